/*
 * Holds the drawing code for the white glyphs and the table that names them. UiArt.Build walks All
 * and renders each entry on a Size by Size canvas, using the name as the sprite's name. Every
 * method draws in fixed coordinates around the centre (32, 32) and shares the small Fill, Line and
 * RoundedPoly helpers, which supply the white colour and the usual pen width. Holes are real
 * transparency, cut from the path or cleared from the canvas, so whatever lies behind a glyph
 * shows through.
 */
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>White interface glyphs on a 64 px square, drawn with a fat round pen so they read at a glance.</summary>
internal static class UiIcons
{
    public const int Size = 64;
    const float Thick = 7f;
    static readonly SKColor W = SKColors.White;

    /// <summary>
    /// A new glyph needs an entry here to be rendered at all. The entries hold delegates, so
    /// nothing is drawn when the class is initialised.
    /// </summary>
    public static readonly (string Name, Action<SKCanvas> Draw)[] All =
    [
        ("icon_pause", Pause), ("icon_play", Play), ("icon_restart", Restart), ("icon_next", Next), ("icon_home", Home),
        ("icon_settings", Settings), ("icon_sound", Sound), ("icon_music", Music), ("icon_vibrate", Vibrate),
        ("icon_off_slash", OffSlash), ("icon_stats", Stats), ("icon_credits", Credits), ("icon_leaderboard", Leaderboard),
        ("icon_achievements", Achievements), ("icon_share", Share), ("icon_rate", Rate), ("icon_chooser", Chooser),
        ("icon_close", Close), ("icon_back", Back), ("icon_no_internet", NoInternet), ("icon_video", Video),
    ];

    static void Fill(SKCanvas c, SKPath p) => Ink.Fill(c, p, W);
    static void Fill(SKCanvas c, SKPathBuilder p) => Ink.Fill(c, p, W);
    static void Line(SKCanvas c, float x0, float y0, float x1, float y1, float w = Thick) => Ink.Line(c, x0, y0, x1, y1, W, w);

    /// <summary>
    /// Points go in order round the outline, and r softens the corners. The caller disposes the
    /// returned path.
    /// </summary>
    static SKPath RoundedPoly(float r, params SKPoint[] pts) => Shapes.Rounded(Shapes.Polygon(pts), r);

    /// <summary>A film camera: a rounded body with a play mark cut out, and its lens to the right.</summary>
    static void Video(SKCanvas c)
    {
        using var body = Shapes.RoundRect(4, 16, 40, 32, 7);
        using var lens = RoundedPoly(3, new(42, 28), new(60, 18), new(60, 46), new(42, 36));
        using var mark = RoundedPoly(2, new(17, 23), new(32, 32), new(17, 41));
        c.Save();
        Fill(c, body);
        // Clear sets the covered pixels to transparent whatever the paint's colour, so it has to
        // follow the body. The lens is filled afterwards and overlaps the body by 2 px.
        using (var cut = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true }) c.DrawPath(mark, cut);
        c.Restore();
        Fill(c, lens);
    }

    static void Pause(SKCanvas c)
    {
        using var a = Shapes.RoundRect(16, 12, 12, 40, 5); Fill(c, a);
        using var b = Shapes.RoundRect(36, 12, 12, 40, 5); Fill(c, b);
    }

    static void Play(SKCanvas c)
    {
        using var t = RoundedPoly(6, new(18, 10), new(52, 32), new(18, 54)); Fill(c, t);
    }

    static void Restart(SKCanvas c)
    {
        using var pen = Ink.Pen(W, Thick);
        // Angles start at three o'clock and grow clockwise. The arc runs from -60 to 230 degrees,
        // leaving a 70 degree gap at the top, and the arrowhead sits over its starting end near
        // (42, 15).
        c.DrawArc(new SKRect(12, 12, 52, 52), -60, 290, false, pen);
        using var head = RoundedPoly(2, new(36, 4), new(52, 14), new(36, 24)); Fill(c, head);
    }

    static void Next(SKCanvas c)
    {
        // The shaft stops 10 px short of the tip, where the head is still wider than the pen, so
        // its round end stays hidden.
        Line(c, 10, 32, 46, 32);
        using var head = RoundedPoly(3, new(34, 14), new(56, 32), new(34, 50)); Fill(c, head);
    }

    static void Back(SKCanvas c)
    {
        // The exact mirror of Next: every x is 64 minus the one there.
        Line(c, 18, 32, 54, 32);
        using var head = RoundedPoly(3, new(30, 14), new(8, 32), new(30, 50)); Fill(c, head);
    }

    static void Home(SKCanvas c)
    {
        using var roof = RoundedPoly(4, new(6, 32), new(32, 8), new(58, 32)); Fill(c, roof);
        // The walls start 4 px above the roof's base so no gap shows between them. The door is cut
        // from the walls alone and reaches their lower edge, leaving an open doorway.
        using var house = Shapes.RoundRect(14, 28, 36, 28, 4);
        using var door = Shapes.RoundRect(27, 38, 10, 18, 3);
        using var shape = Shapes.Cut(house, door);
        Fill(c, shape);
    }

    static void Settings(SKCanvas c)
    {
        using var gear = new SKPathBuilder();
        gear.AddCircle(32, 32, 18);
        for (var i = 0; i < 8; i++)
        {
            // The tooth is built above the origin, from 13 to 27 px out. Its inner end lies within
            // the 18 px disc, so 9 px stick out once the two are merged.
            using var tooth = Shapes.RoundRect(-5.5f, -27, 11, 14, 3);
            // Rotation comes first, then the move to the centre. The other way round, the teeth
            // would swing about the canvas corner.
            var m = SKMatrix.CreateRotationDegrees(i * 45).PostConcat(SKMatrix.CreateTranslation(32, 32));
            tooth.Transform(m);
            gear.AddPath(tooth);
        }
        using var hole = Shapes.Circle(32, 32, 8);
        // The teeth and disc become one solid before the hole is cut, so overlapping contours
        // cannot disturb the cut.
        using var solid = Shapes.Simplified(gear);
        using var shape = Shapes.Cut(solid, hole);
        Fill(c, shape);
    }

    static void Sound(SKCanvas c)
    {
        using var speaker = RoundedPoly(3, new(8, 24), new(18, 24), new(32, 12), new(32, 52), new(18, 40), new(8, 40)); Fill(c, speaker);
        using var pen = Ink.Pen(W, 5.5f);
        // Both arcs cover 50 degrees above and below three o'clock, so the waves open to the
        // right.
        c.DrawArc(new SKRect(24, 20, 48, 44), -50, 100, false, pen);
        c.DrawArc(new SKRect(20, 10, 58, 54), -50, 100, false, pen);
    }

    static void Music(SKCanvas c)
    {
        Ink.Oval(c, 18, 48, 9, 7, W);
        Ink.Oval(c, 44, 42, 9, 7, W);
        Line(c, 25, 46, 25, 14, 5.5f);
        Line(c, 51, 40, 51, 8, 5.5f);
        // The beam climbs 6 px to the right, as the note heads do, and covers the tops of both
        // stems.
        using var beam = Shapes.Polygon(new(22, 10), new(54, 4), new(54, 14), new(22, 20)); Fill(c, beam);
    }

    static void Vibrate(SKCanvas c)
    {
        using var phone = Shapes.RoundRect(21, 8, 22, 48, 6);
        Ink.Stroke(c, phone, W, 5.5f);
        Ink.Dot(c, 32, 48, 2.8f, W);
        foreach (var side in new[] { -1f, 1f })
        {
            // The sign mirrors the zigzag: x goes between 12 and 7 on the left, and between 52 and
            // 57 on the right.
            float x = 32 + side * 20;
            using var zig = new SKPathBuilder();
            zig.MoveTo(x, 18); zig.LineTo(x + side * 5, 25); zig.LineTo(x, 32); zig.LineTo(x + side * 5, 39); zig.LineTo(x, 46);
            Ink.Stroke(c, zig, W, 4.5f);
        }
    }

    static void OffSlash(SKCanvas c) => Line(c, 10, 10, 54, 54, 8f);

    static void Stats(SKCanvas c)
    {
        float[] heights = [18, 30, 44];
        for (var i = 0; i < 3; i++)
        {
            // The top is 54 minus the height, so the bars share a base at y 54. The line below
            // covers 56 to 60, leaving a 2 px gap.
            using var bar = Shapes.RoundRect(10 + i * 16, 54 - heights[i], 12, heights[i], 3); Fill(c, bar);
        }
        Line(c, 6, 58, 58, 58, 4f);
    }

    static void Credits(SKCanvas c)
    {
        // Two friends side by side.
        Ink.Dot(c, 22, 20, 9, W);
        using (var body = new SKPathBuilder())
        {
            // The upper half of the oval, closed into a flat base at y 48. The second figure is
            // smaller, but its oval has the same middle height, so both bases line up.
            body.AddArc(new SKRect(6, 32, 38, 64), 180, 180); body.Close();
            Fill(c, body);
        }
        Ink.Dot(c, 44, 22, 8, W);
        using var body2 = new SKPathBuilder();
        body2.AddArc(new SKRect(30, 34, 58, 62), 180, 180); body2.Close();
        Fill(c, body2);
    }

    static void Leaderboard(SKCanvas c)
    {
        using var podium = new SKPathBuilder();
        // Neighbouring steps overlap by 1 px, so the merged podium shows no seam.
        podium.AddRoundRect(new SKRect(6, 36, 24, 56), 3, 3);
        podium.AddRoundRect(new SKRect(23, 26, 41, 56), 3, 3);
        podium.AddRoundRect(new SKRect(40, 42, 58, 56), 3, 3);
        using var shape = Shapes.Simplified(podium);
        Fill(c, shape);
        using var star = Shapes.Star(32, 13, 10, 4.5f, 5); Fill(c, star);
    }

    static void Achievements(SKCanvas c)
    {
        using var cup = new SKPathBuilder();
        cup.MoveTo(16, 8); cup.LineTo(48, 8); cup.LineTo(46, 26);
        cup.QuadTo(44, 38, 32, 40); cup.QuadTo(20, 38, 18, 26); cup.Close();
        Fill(c, cup);
        using var pen = Ink.Pen(W, 4.5f);
        // Sweeping 180 degrees from the bottom gives the left half of the oval; the next arc
        // starts at the top and gives the right half.
        c.DrawArc(new SKRect(6, 12, 22, 30), 90, 180, false, pen);
        c.DrawArc(new SKRect(42, 12, 58, 30), -90, 180, false, pen);
        Line(c, 32, 40, 32, 48, 6f);
        using var foot = Shapes.RoundRect(20, 48, 24, 8, 3); Fill(c, foot);
    }

    static void Share(SKCanvas c)
    {
        Line(c, 18, 32, 46, 16, 4.5f);
        Line(c, 18, 32, 46, 48, 4.5f);
        Ink.Dot(c, 18, 32, 9, W);
        Ink.Dot(c, 46, 15, 9, W);
        Ink.Dot(c, 46, 49, 9, W);
    }

    static void Rate(SKCanvas c)
    {
        using var star = Shapes.Rounded(Shapes.Star(32, 34, 28, 12, 5), 3); Fill(c, star);
    }

    static void Chooser(SKCanvas c)
    {
        // A little quill head: spikes on top of a round face.
        using var head = new SKPathBuilder();
        head.AddCircle(32, 36, 20);
        for (var i = 0; i < 5; i++)
        {
            // Spikes stand 9 px apart but are 12 px wide, so they overlap at the base. Their tips
            // alternate between y 6 and 10.
            var x = 14 + i * 9;
            head.AddPoly([new SKPoint(x - 6, 26), new SKPoint(x, 6 + (i % 2) * 4), new SKPoint(x + 6, 26)], true);
        }
        using var solid = Shapes.Simplified(head);
        using var face = new SKPathBuilder();
        face.AddCircle(26, 36, 3.2f); face.AddCircle(38, 36, 3.2f);
        using (var smile = new SKPathBuilder())
        {
            smile.MoveTo(24, 45); smile.QuadTo(32, 51, 40, 45);
            using var line = smile.Detach();
            using var pen = Ink.Pen(W, 3.5f);
            // An open curve has no area to subtract, so the smile is first turned into the shape a
            // 3.5 px pen would leave. It then joins the eyes in one path, and a single cut makes
            // all three holes.
            using var smileArea = Shapes.Outlined(line, pen);
            face.AddPath(smileArea);
        }
        using var holes = face.Detach();
        using var shape = Shapes.Cut(solid, holes);
        Fill(c, shape);
    }

    static void Close(SKCanvas c)
    {
        Line(c, 16, 16, 48, 48, 8f);
        Line(c, 48, 16, 16, 48, 8f);
    }

    static void NoInternet(SKCanvas c)
    {
        using var pen = Ink.Pen(W, 6f);
        // Both arcs are centred on (32, 40), with radii 26 and 16, and cover the top quarter from
        // 225 to 315 degrees. The slash is drawn last, across everything.
        c.DrawArc(new SKRect(6, 14, 58, 66), 225, 90, false, pen);
        c.DrawArc(new SKRect(16, 24, 48, 56), 225, 90, false, pen);
        Ink.Dot(c, 32, 48, 5, W);
        Line(c, 10, 56, 54, 8, 6f);
    }
}
