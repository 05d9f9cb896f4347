/*
 * Paints six scenery sprites in code: three foreground pieces and three distant ones. Build pairs
 * each painter with a canvas size and a fade start, and Misty wraps the painter in the fade before
 * SpriteCanvas rasterises it. Painters work in layout pixels with y growing downwards, and they
 * repeat their canvas size as literal numbers, so a size changed in Build must be changed in the
 * painter too. Mound draws a hill and hands back a crest function, which its callers use to plant
 * tufts, flowers and mushrooms on the slope. Later strokes cover earlier ones, so the drawing
 * order is part of the design.
 */
using Quillmere.Platform;
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>
/// Scenery scattered along the tower: dusky foreground mounds in front of the pillars and pale, far-off
/// trees and rocks behind them (the decorator fades those further).
/// </summary>
internal static class SceneryArt
{
    /// <summary>
    /// Rim tints the mound's crest, the tips of grass blades and the edges of bushes, so changing
    /// it shifts the light on all three.
    /// </summary>
    static readonly SKColor Ground = Ink.Hex(0x3A3468), GroundDeep = Ink.Hex(0x241F48), Rim = Ink.Hex(0xE9A6C0);
    static readonly SKColor FarLight = Ink.Hex(0x9A93CC), FarDark = Ink.Hex(0x6A63A4);

    /// <summary>
    /// The iterator is lazy: a sprite is drawn only when the caller reaches it.
    /// </summary>
    public static IEnumerable<Sprite> Build()
    {
        // Nothing stands under the pieces, so their feet melt into the evening mist.
        yield return Misty("hill_front0", 280, 140, 0.55f, GrassyMound);
        yield return Misty("hill_front1", 240, 130, 0.6f, Bushes);
        yield return Misty("hill_front2", 220, 130, 0.62f, Mushrooms);
        yield return Misty("hill_back0", 240, 340, 0.72f, Pines);
        yield return Misty("hill_back1", 220, 320, 0.72f, RoundTrees);
        yield return Misty("hill_back2", 260, 300, 0.7f, RockSpire);
    }

    /// <summary>
    /// The fade gets the layout size, not the raster size, because Render has already scaled the
    /// canvas when it rasterises at fewer pixels.
    /// </summary>
    static Sprite Misty(string name, int w, int h, float fadeFrom, Action<SKCanvas> draw) =>
        SpriteCanvas.RenderAsDrawn(name, w, h, c => Ink.FadingDown(c, w, h, fadeFrom, () => draw(c)));

    static void Pebble(SKCanvas c, float x, float y, float r)
    {
        using var p = Shapes.Oval(x, y, r * 1.3f, r);
        Ink.Shape(c, p, Ink.Vertical(y - r, y + r, Ink.Hex(0x8C84B8), Ink.Hex(0x5E5790)), 2f);
    }

    /// <summary>
    /// Cubic curve point: t = 0 gives a and t = 1 gives d. Here c is a control point, not the
    /// canvas.
    /// </summary>
    static SKPoint Bezier(SKPoint a, SKPoint b, SKPoint c, SKPoint d, float t)
    {
        float u = 1 - t;
        return new SKPoint(u * u * u * a.X + 3 * u * u * t * b.X + 3 * u * t * t * c.X + t * t * t * d.X,
            u * u * u * a.Y + 3 * u * u * t * b.Y + 3 * u * t * t * c.Y + t * t * t * d.Y);
    }

    /// <summary>A soft hill across the whole width; returns the height of its crest at any x, to stand things on.</summary>
    static Func<float, float> Mound(SKCanvas c, float w, float h, float top)
    {
        // Two curves meet at p3. The handles p2 and q1 lie on nearly the same slope through it,
        // which keeps the join from showing as a kink. The curve is only pulled towards p2, so the
        // crest stays slightly below top.
        SKPoint p0 = new(0, h), p1 = new(w * 0.15f, top + 20), p2 = new(w * 0.35f, top), p3 = new(w * 0.55f, top + 6);
        SKPoint q1 = new(w * 0.78f, top + 12), q2 = new(w * 0.92f, top + 40), q3 = new(w, h);
        using var b = new SKPathBuilder();
        b.MoveTo(p0);
        b.CubicTo(p1, p2, p3);
        b.CubicTo(q1, q2, q3);
        b.Close();
        using var mound = b.Detach();
        Ink.Fill(c, mound, Ink.Vertical(top, h, Ink.Mix(Ground, Rim, 0.22f), Ground, GroundDeep));
        Ink.Inside(c, mound, () =>
        {
            // Rim light from the glowing horizon.
            c.Save(); c.Translate(0, 4);
            // Moved down 4 and 5 wide, the light covers 1.5 to 6.5 pixels below a level edge,
            // starting where the inner half of the 3 pixel outline ends.
            using var pen = Ink.Pen(Rim.WithAlpha(150), 5);
            c.DrawPath(mound, pen);
            c.Restore();
        });
        Ink.Stroke(c, mound, Ink.Outline, 3);
        return x =>
        {
            // Picks the curve that spans x. With w = 280 the split is near 154, so x = 100 uses
            // the first and x = 206 the second.
            var (a, b1, c1, d) = x <= p3.X ? (p0, p1, p2, p3) : (p3, q1, q2, q3);
            float lo = 0, hi = 1;
            // Halving works because the control points' X values increase, so X grows with t.
            // Twenty rounds narrow t to about a millionth. An x outside the hill ends at its
            // nearer foot, at about h.
            for (var i = 0; i < 20; i++)
            {
                var mid = (lo + hi) / 2;
                if (Bezier(a, b1, c1, d, mid).X < x) lo = mid; else hi = mid;
            }
            return Bezier(a, b1, c1, d, lo).Y;
        };
    }

    /// <summary>A clump of curved grass blades.</summary>
    static void Tuft(SKCanvas c, float x, float y, float s, SKColor color)
    {
        (float Lean, float Height)[] blades = [(-9, 14), (-4, 20), (1, 24), (6, 18), (10, 13)];
        foreach (var (lean, height) in blades)
        {
            using var b = new SKPathBuilder();
            // The tip leans further than the root, so the blades fan out. At x = 100 and s = 1,
            // the blade (-9, 14) is rooted at 95.5 and ends at 87.3, 14 pixels up.
            float bx = x + lean * 0.5f * s, tipX = x + lean * 1.3f * s, tipY = y - height * s;
            b.MoveTo(bx - 2.6f * s, y);
            b.QuadTo(bx - 1.5f * s, y - height * 0.6f * s, tipX, tipY);
            b.QuadTo(bx + 1.5f * s, y - height * 0.55f * s, bx + 2.6f * s, y);
            b.Close();
            Ink.Shape(c, b, Ink.Vertical(tipY, y, Ink.Mix(color, Rim, 0.35f), color), 1.6f);
        }
    }

    static void Bloom(SKCanvas c, float x, float y, float r, SKColor petal)
    {
        Ink.Line(c, x, y + r, x, y + r * 3.5f, Ink.Hex(0x4E8A6A), 2);
        Ink.Glow(c, x, y, r * 3, petal.WithAlpha(120), 0.6f);
        for (var k = 0; k < 5; k++)
        {
            // Starting at minus a quarter turn puts the first petal at the top. Neighbouring
            // centres are about 1.18 r apart and petals are 0.75 r in radius, so they overlap, and
            // the centre dot covers the gap left in the middle.
            var a = k * MathF.Tau / 5 - MathF.PI / 2;
            Ink.Dot(c, x + r * MathF.Cos(a), y + r * MathF.Sin(a), r * 0.75f, petal);
        }
        Ink.Dot(c, x, y, r * 0.55f, Ink.Hex(0xFFE27A));
    }

    static readonly SKColor Grass = Ink.Hex(0x4B5E8E);

    static void GrassyMound(SKCanvas c)
    {
        var crest = Mound(c, 280, 140, 40);
        Pebble(c, 120, crest(120) + 34, 6);
        Pebble(c, 206, crest(206) + 30, 4.5f);
        foreach (var (x, s) in new[] { (38f, 0.9f), (100f, 1.1f), (168f, 1f), (236f, 0.9f) })
            Tuft(c, x, crest(x) + 5, s, Grass);
        // A stalk ends 3.5 r below the flower's centre. Here 4.5 * 3.5 - 12 = 3.75, so it is
        // rooted just under the crest; change the radius and the lift together.
        Bloom(c, 70, crest(70) - 12, 4.5f, Ink.Hex(0xFFB3CF));
        Bloom(c, 138, crest(138) - 14, 5, Ink.Hex(0xFFF0F8));
        Bloom(c, 205, crest(205) - 10, 4, Ink.Hex(0xFFD27A));
    }

    static void Bushes(SKCanvas c)
    {
        (float X, float Y, float R)[] blobs = [(62, 84, 42), (186, 88, 40), (124, 66, 52)];
        // The middle bush comes last and overlaps both side ones.
        foreach (var (x, y, r) in blobs)
        {
            using var bush = Shapes.Circle(x, y, r);
            Ink.Shape(c, bush, Ink.Radial(x - r * 0.3f, y - r * 0.5f, r * 1.4f, Ink.Hex(0x557FA0), Ink.Hex(0x31507A), Ink.Hex(0x22385C)));
            Ink.Inside(c, bush, () =>
            {
                using var pen = Ink.Pen(Rim.WithAlpha(130), 4);
                // Angles run clockwise from the right, so 200 to 310 lights the upper left and
                // passes over the top.
                c.DrawArc(new SKRect(x - r + 4, y - r + 4, x + r - 4, y + r - 4), 200, 110, false, pen);
                Ink.Shine(c, x - r * 0.35f, y - r * 0.5f, r * 0.3f, r * 0.15f, 0.18f);
            });
        }
        foreach (var (x, y) in new[] { (100f, 50f), (142f, 38f), (120f, 76f), (180f, 72f), (52f, 70f), (206f, 92f) })
        {
            Ink.Dot(c, x, y, 4, Ink.Hex(0xFF7FA0));
            Ink.Dot(c, x - 1.2f, y - 1.2f, 1.3f, SKColors.White.WithAlpha(200));
        }
        Tuft(c, 30, 118, 1f, Grass);
        Tuft(c, 150, 122, 1.1f, Grass);
        Tuft(c, 214, 120, 0.9f, Grass);
    }

    static void Mushrooms(SKCanvas c)
    {
        var crest = Mound(c, 220, 130, 70);
        Shroom(c, 84, crest(84) + 14, 30, 48, Ink.Hex(0xFF8FB3));
        Shroom(c, 142, crest(142) + 12, 20, 32, Ink.Hex(0x86D8F0));
        Tuft(c, 42, crest(42) + 6, 0.9f, Grass);
        Tuft(c, 178, crest(178) + 6, 1f, Grass);
    }

    static void Shroom(SKCanvas c, float x, float baseY, float r, float height, SKColor cap)
    {
        using (var stem = Shapes.RoundRect(x - r * 0.3f, baseY - height * 0.65f, r * 0.6f, height * 0.65f, r * 0.25f))
            Ink.Shape(c, stem, Ink.Horizontal(x - r * 0.3f, x + r * 0.3f, Ink.Hex(0xFFF4E6), Ink.Hex(0xD8C8D8)), 2.5f);
        Ink.Glow(c, x, baseY - height * 0.7f, r * 1.8f, cap.WithAlpha(110), 0.5f);
        using var top = new SKPathBuilder();
        // Only the upper half of the oval is kept, and Close draws the flat underside. With r = 30
        // and height = 48 the oval runs from baseY - 54 to baseY - 15, putting the underside at
        // baseY - 34.5.
        top.AddArc(new SKRect(x - r, baseY - height - r * 0.2f, x + r, baseY - height + r * 1.1f), 180, 180);
        top.Close();
        Ink.Shape(c, top, Ink.Vertical(baseY - height, baseY - height + r * 0.5f, Ink.Mix(cap, SKColors.White, 0.3f), cap), 2.5f);
        Ink.Inside(c, top, () =>
        {
            Ink.Dot(c, x - r * 0.4f, baseY - height + r * 0.1f, r * 0.18f, SKColors.White.WithAlpha(230));
            Ink.Dot(c, x + r * 0.35f, baseY - height + r * 0.05f, r * 0.14f, SKColors.White.WithAlpha(230));
            // This spot reaches 0.25 r above baseY - height, but the cap only 0.2 r, hence drawing
            // the spots through Inside.
            Ink.Dot(c, x, baseY - height - r * 0.05f + r * 0.02f - r * 0.1f, r * 0.12f, SKColors.White.WithAlpha(230));
        });
    }

    static void Pine(SKCanvas c, float x, float baseY, float w, float h)
    {
        Ink.Line(c, x, baseY, x, baseY - h * 0.2f, FarDark, w * 0.12f);
        for (var tier = 0; tier < 3; tier++)
        {
            // Tiers go from the bottom up, each 0.26 h higher but 0.42 h tall, so each covers the
            // tip of the one below. For w = 90 the widths are 90, 70.2 and 50.4.
            float tw = w * (1 - tier * 0.22f), ty = baseY - h * 0.15f - tier * h * 0.26f;
            using var t = Shapes.Rounded(Shapes.Polygon(new(x - tw / 2, ty), new(x, ty - h * 0.42f), new(x + tw / 2, ty)), 5);
            Ink.Shape(c, t, Ink.Horizontal(x - tw / 2, x + tw / 2, FarLight, FarDark), 2.5f, Ink.Hex(0x4E4888));
        }
    }

    static void Pines(SKCanvas c)
    {
        Pine(c, 70, 320, 90, 230);
        Pine(c, 170, 325, 110, 300);
        Pine(c, 115, 332, 80, 190);
        // Drawn last to hide the trunks' feet, which stand at different heights.
        using var ground = Shapes.Oval(120, 330, 115, 14);
        Ink.Fill(c, ground, FarDark);
    }

    static void RoundTrees(SKCanvas c)
    {
        // Despite its name, top is the centre of the main crown circle; the crown reaches r above
        // it.
        foreach (var (x, top, r) in new[] { (70f, 150f, 48f), (150f, 90f, 62f) })
        {
            Ink.Line(c, x, top + r * 0.8f, x, 312, Ink.Hex(0x5A5496), 10);
            // Merging the circles gives one outline without a seam between them. Union disposes
            // its inputs, so only the result needs a using.
            using var crown = Shapes.Union(Shapes.Circle(x, top, r), Shapes.Circle(x - r * 0.45f, top + r * 0.45f, r * 0.65f));
            Ink.Shape(c, crown, Ink.Radial(x - r * 0.3f, top - r * 0.4f, r * 1.6f, FarLight, FarDark), 2.5f, Ink.Hex(0x4E4888));
        }
        using var ground = Shapes.Oval(110, 312, 100, 10);
        Ink.Fill(c, ground, FarDark);
    }

    static void RockSpire(SKCanvas c)
    {
        using var rock = Shapes.Rounded(Shapes.Polygon(new(30, 296), new(60, 170), new(96, 112), new(150, 98), new(176, 150),
            new(200, 220), new(236, 296)), 14);
        Ink.Shape(c, rock, Ink.Horizontal(30, 236, FarLight, FarDark), 2.5f, Ink.Hex(0x4E4888));
        Ink.Inside(c, rock, () =>
        {
            Ink.Line(c, 110, 130, 130, 296, Ink.Hex(0x4E4888, 120), 2.5f);
            Ink.Line(c, 70, 200, 100, 230, Ink.Hex(0x4E4888, 110), 2.5f);
        });
        // The rock's edge is at about y = 104 under x = 128, so a base at 110 sinks the trunk
        // slightly into the stone.
        Pine(c, 128, 110, 44, 90);
    }
}
