/*
 * Draws the small pictures that effects are made of, each by a method that paints one canvas in
 * pixel coordinates with y down. Build pairs each method with a name and a canvas size and hands
 * them to SpriteCanvas.Render; the coordinates inside a method are fixed numbers that assume that
 * size, so the two must change together. The methods share no state and paint from back to front:
 * glows and soft shapes first, then bodies, then outlines, highlights and whatever hides a join.
 * Several pictures are plain white or nearly so, because a tint multiplies the pixels and can only
 * darken them.
 */
using System.Numerics;
using Quillmere.Platform;
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>Particles and frames of the jump, landing, pick-up, death and celebration effects; light-coloured, so tints show.</summary>
internal static class EffectArt
{
    /// <summary>
    /// An iterator: a picture is drawn when the caller reaches it, and a second enumeration would
    /// draw it again, so ArtLibrary.Draw keeps the results in a list. The names are lookup keys and
    /// must be unique across the whole library, whose constructor throws on a repeat.
    /// </summary>
    public static IEnumerable<Sprite> Build()
    {
        yield return SpriteCanvas.Render("puff", 64, 64, Puff);
        yield return SpriteCanvas.Render("spark", 32, 32, Spark);
        yield return SpriteCanvas.Render("ring", 128, 128, Ring);
        yield return SpriteCanvas.Render("star_burst", 128, 128, StarBurst);
        yield return SpriteCanvas.Render("egg_splash", 96, 80, EggSplash);
        yield return SpriteCanvas.Render("egg_shell", 40, 32, EggShell);
        yield return SpriteCanvas.Render("rock_shard", 32, 32, RockShard);
        yield return SpriteCanvas.Render("feather", 48, 48, Feather);
        yield return SpriteCanvas.Render("butterfly", 56, 48, Butterfly);
        yield return SpriteCanvas.Render("flower", 48, 48, Flower);
        yield return SpriteCanvas.Render("parachute", 120, 140, Parachute);
        yield return SpriteCanvas.Render("angel_egg", 72, 88, AngelEgg);
        yield return SpriteCanvas.Render("confetti", 16, 24, Confetti);
        yield return SpriteCanvas.Render("skin_burst", 128, 128, SkinBurst);
        yield return SpriteCanvas.Render("power_glow", 128, 128, PowerGlow);
        // Pivot at the bottom: the streak trails upwards from the diving character.
        yield return SpriteCanvas.Render("dash_trail", 48, 160, DashTrail, 100f, new Vector2(0.5f, 0f));
        yield return SpriteCanvas.Render("speed_line", 150, 12, SpeedLine);
    }

    static void Puff(SKCanvas c)
    {
        foreach (var (x, y, r) in new[] { (24f, 36f, 20f), (40f, 34f, 22f), (32f, 24f, 20f) })
        {
            // The gradient's centre sits up and left of the circle's. The lower right edge is
            // 1.42r from it, past the 1.3r where the colour has faded out, while the upper left
            // edge is only 0.58r away and stays bright.
            using var s = Ink.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.3f, SKColors.White, Ink.Hex(0xF2EEFF, 230), Ink.Hex(0xE4DDF5, 0));
            using var p = Ink.Shaded(s);
            c.DrawCircle(x, y, r, p);
        }
    }

    static void Spark(SKCanvas c)
    {
        // The glow's radius is half the canvas, so it ends at the border; the sparkle drawn over
        // it stops 2 pixels short.
        Ink.Glow(c, 16, 16, 16, Ink.Hex(0xFFF3B0), 0.7f);
        using var s = Shapes.Sparkle(16, 16, 14, 0.14f);
        Ink.Fill(c, s, SKColors.White);
    }

    static void Ring(SKCanvas c)
    {
        // Both circles have radius 52. The wide blurred one goes down first, so the 5 pixel one on
        // top keeps a sharp edge inside the haze.
        using var soft = Ink.Pen(SKColors.White.WithAlpha(120), 14);
        soft.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
        c.DrawCircle(64, 64, 52, soft);
        using var crisp = Ink.Pen(SKColors.White, 5);
        c.DrawCircle(64, 64, 52, crisp);
    }

    static void StarBurst(SKCanvas c)
    {
        Ink.Glow(c, 64, 64, 64, Ink.Hex(0xFFF2C0), 0.6f);
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays 30 degrees apart, alternately long and short. Ray 0 has its tip at (124,
            // 64) and its base corners at (64, 71) and (64, 57), since side is the ray's direction
            // turned a quarter and scaled to half the base width.
            var a = i * MathF.Tau / 12;
            var len = i % 2 == 0 ? 60f : 40f;
            var w = i % 2 == 0 ? 7f : 5f;
            var tip = new SKPoint(64 + len * MathF.Cos(a), 64 + len * MathF.Sin(a));
            var side = new SKPoint(-MathF.Sin(a) * w, MathF.Cos(a) * w);
            using var ray = Shapes.Polygon(new SKPoint(64 + side.X, 64 + side.Y), tip, new SKPoint(64 - side.X, 64 - side.Y));
            Ink.Fill(c, ray, Ink.Radial(64, 64, len, SKColors.White, Ink.Hex(0xFFE68A, 200)));
        }
        // Drawn after the rays to cover the middle, where their bases overlap.
        using var star = Shapes.Star(64, 64, 22, 10, 5);
        Ink.Shape(c, star, Ink.Radial(64, 60, 22, SKColors.White, Ink.Hex(0xFFE07A)), 2.5f, Ink.Hex(0xC98A2E));
    }

    static void EggSplash(SKCanvas c)
    {
        // The oval and its five lobes go into one path, so they are filled and outlined together
        // as a single splat. The loose drops further down are shaped one by one and keep their own
        // outlines.
        using var white = new SKPathBuilder();
        white.AddOval(new SKRect(16, 26, 80, 66));
        foreach (var (x, y, r) in new[] { (20f, 40f, 12f), (74f, 42f, 12f), (48f, 26f, 12f), (34f, 60f, 10f), (64f, 60f, 10f) })
            white.AddCircle(x, y, r);
        using var splat = Shapes.Simplified(white);
        Ink.Shape(c, splat, Ink.Vertical(14, 70, Ink.Hex(0xFFFFFF), Ink.Hex(0xEEE8F5)), 2.5f, Ink.Hex(0x9C8FB8));
        foreach (var (x, y, r) in new[] { (8f, 20f, 4f), (88f, 24f, 3.5f), (84f, 70f, 3f), (10f, 68f, 3f), (50f, 8f, 3.5f) })
        {
            using var drop = Shapes.Circle(x, y, r);
            Ink.Shape(c, drop, SKColors.White, 1.5f, Ink.Hex(0x9C8FB8));
        }
        using var yolk = Shapes.Circle(48, 44, 15);
        Ink.Shape(c, yolk, Ink.Radial(44, 40, 18, Ink.Hex(0xFFE27A), Ink.Hex(0xFFB830)), 2.5f, Ink.Hex(0xC8781E));
        Ink.Shine(c, 43, 38, 5, 3, 0.9f);
    }

    static void EggShell(SKCanvas c)
    {
        using var shell = new SKPathBuilder();
        shell.MoveTo(4, 10);
        // The broken edge: x moves 5.3 a step while y alternates between 4 and 11, ending at
        // (35.8, 11), from where the two curves run round the bottom and back to the start.
        for (var i = 1; i <= 6; i++) shell.LineTo(4 + i * 5.3f, i % 2 == 1 ? 4 : 11);
        shell.QuadTo(38, 26, 22, 29);
        shell.QuadTo(4, 28, 4, 10);
        shell.Close();
        Ink.Shape(c, shell, Ink.Vertical(4, 30, Ink.Hex(0xFFFFFF), Ink.Hex(0xE8E2F2)), 2.5f);
        Ink.Shine(c, 14, 17, 5, 2.5f, 0.8f);
    }

    static void RockShard(SKCanvas c)
    {
        using var shard = Shapes.Rounded(Shapes.Polygon(new(5, 20), new(14, 4), new(28, 10), new(24, 27), new(10, 28)), 3);
        Ink.Shape(c, shard, Ink.Linear(new SKPoint(6, 4), new SKPoint(26, 28), Ink.Hex(0xB8AFCB), Ink.Hex(0x675F82)), 2.5f);
        Ink.Line(c, 14, 8, 10, 18, SKColors.White.WithAlpha(110), 2);
    }

    static void Feather(SKCanvas c)
    {
        using var vane = Shapes.Leaf(8, 42, 42, 6, 9, 0.3f);
        Ink.Shape(c, vane, Ink.Linear(new SKPoint(8, 42), new SKPoint(42, 6), Ink.Hex(0xF1ECFF), SKColors.White), 2f, Ink.Hex(0xA89CC8));
        Ink.Inside(c, vane, () =>
        {
            for (var i = 1; i < 6; i++)
            {
                // Walks the vane's axis from (8, 42) to (42, 6) in sixths, leaving out both ends.
                // At i = 3 the barb starts at (25, 24) and runs up and left to (19, 16).
                float t = i / 6f, x = 8 + 34 * t, y = 42 - 36 * t;
                Ink.Line(c, x, y, x - 6, y - 8, Ink.Hex(0xC6BCE2, 160), 1.2f);
            }
        });
        // The quill passes within a pixel of the barbs' starting points, so drawing it last hides
        // their ends; it also sticks out below the vane as a bare stem.
        Ink.Line(c, 4, 46, 40, 8, Ink.Hex(0xA89CC8), 2f);
    }

    static void Butterfly(SKCanvas c)
    {
        foreach (var flip in new[] { -1f, 1f })
        {
            c.Save();
            // The origin moves to the butterfly's middle before the scale, so a flip of -1 mirrors
            // the right wing pair into the left one. Without the Save and Restore the second pass
            // would build on the first one's transform.
            c.Translate(28, 24);
            c.Scale(flip, 1);
            using var upper = Shapes.Oval(12, -8, 13, 11);
            Ink.Shape(c, upper, Ink.Radial(12, -8, 14, Ink.Hex(0xFFD0F0), Ink.Hex(0xD77FE0)), 2.5f);
            using var lower = Shapes.Oval(9, 10, 9, 8);
            Ink.Shape(c, lower, Ink.Radial(9, 10, 10, Ink.Hex(0xC8E6FF), Ink.Hex(0x8AAEF0)), 2.5f);
            Ink.Dot(c, 14, -9, 3.5f, SKColors.White.WithAlpha(220));
            Ink.Dot(c, 9, 11, 2.5f, SKColors.White.WithAlpha(200));
            c.Restore();
        }
        // Comes after both wing pairs, as it covers the strip down the middle where they meet.
        using var body = Shapes.RoundRect(25.5f, 12, 5, 26, 2.5f);
        Ink.Fill(c, body, Ink.Outline);
        Ink.Line(c, 27, 13, 22, 5, Ink.Outline, 1.5f);
        Ink.Line(c, 29, 13, 34, 5, Ink.Outline, 1.5f);
    }

    static void Flower(SKCanvas c)
    {
        for (var k = 0; k < 5; k++)
        {
            c.Save();
            // Each petal is drawn pointing straight up from the origin, so the origin must be the
            // flower's centre before the turn. Five turns of 72 degrees close the circle, and the
            // heart then covers the petals' inner ends.
            c.Translate(24, 24);
            c.RotateDegrees(k * 72);
            using var petal = Shapes.Oval(0, -11, 8, 11);
            Ink.Shape(c, petal, Ink.Vertical(-22, 0, Ink.Hex(0xFFD3E6), Ink.Hex(0xFF8FBA)), 2f);
            c.Restore();
        }
        using var heart = Shapes.Circle(24, 24, 6.5f);
        Ink.Shape(c, heart, Ink.Radial(22, 22, 8, Ink.Hex(0xFFF1A0), Ink.Hex(0xFFC43C)), 2f);
    }

    static void Parachute(SKCanvas c)
    {
        // The rim lies at top + ry, the middle height of the arc's oval, so the half oval ends
        // exactly on it; change one of the three and the others must follow.
        const float cx = 60, top = 8, rx = 54, ry = 44, rim = 52;
        var line = Ink.Hex(0x5A4A7A);
        // Five cords from x = 8, 34, 60, 86 and 112 on the rim down to one point at (60, 132).
        // They are drawn first so the canopy overlaps their upper ends.
        for (var i = 0; i <= 4; i++)
            Ink.Line(c, cx - rx + 2 + i * (rx - 2) / 2, rim, cx, 132, line, 2.2f);
        using var canopy = new SKPathBuilder();
        // Starts at the left end of the rim and sweeps clockwise over the top to the right end,
        // which is why the hem below counts down from 4, right to left.
        canopy.AddArc(new SKRect(cx - rx, top, cx + rx, top + ry * 2), 180, 180);
        for (var i = 4; i >= 0; i--)
        {
            // Scalloped hem between the panels.
            var x0 = cx - rx + i * rx / 2;
            // The control point is midway between two panel joints and 8 below the rim, so the hem
            // sags 4 pixels there. For i = 3 the curve runs from x = 114 to 87 with its control at
            // 100.5.
            if (i < 4) canopy.QuadTo(x0 + rx / 4, rim + 8, x0, rim);
            else canopy.LineTo(x0, rim);
        }
        canopy.Close();
        Ink.Fill(c, canopy, Ink.Hex(0xFFF4EC));
        Ink.Inside(c, canopy, () =>
        {
            // The second and fourth stripes repeat the cream already filled in, so only the red
            // and yellow ones change the canopy's colour.
            SKColor[] stripes = [Ink.Hex(0xFF8E8E), Ink.Hex(0xFFF4EC), Ink.Hex(0xFFC75F), Ink.Hex(0xFFF4EC)];
            for (var i = 0; i < 4; i++)
            {
                using var wedge = Shapes.Polygon(new SKPoint(cx, top - 20), new SKPoint(cx - rx - 10 + i * (rx + 5) / 2, rim + 12),
                    new SKPoint(cx - rx - 10 + (i + 1) * (rx + 5) / 2, rim + 12));
                Ink.Fill(c, wedge, stripes[i]);
            }
            Ink.Shine(c, cx - 20, top + 16, 18, 7, 0.6f);
        });
        // Stroked last, so the stripes cannot paint over the outline.
        Ink.Stroke(c, canopy, Ink.Outline, 3);
    }

    static void AngelEgg(SKCanvas c)
    {
        Ink.Glow(c, 36, 48, 36, Ink.Hex(0xFFF6D8), 0.7f);
        using var egg = Shapes.Egg(36, 10, 52, 72);
        Ink.Shape(c, egg, Ink.Radial(28, 30, 56, SKColors.White, Ink.Hex(0xF3EEFF), Ink.Hex(0xD6CCEE)), 3f);
        // Peaceful closed eyes and a little smile.
        using var eyes = new SKPathBuilder();
        eyes.MoveTo(22, 50); eyes.QuadTo(26, 54, 30, 50);
        eyes.MoveTo(42, 50); eyes.QuadTo(46, 54, 50, 50);
        eyes.MoveTo(32, 60); eyes.QuadTo(36, 64, 40, 60);
        Ink.Stroke(c, eyes, Ink.Outline, 2.4f);
        Ink.Oval(c, 20, 58, 5, 3, Ink.Hex(0xFF9FBA, 150));
        Ink.Oval(c, 52, 58, 5, 3, Ink.Hex(0xFF9FBA, 150));
        Ink.Shine(c, 26, 26, 7, 4, 0.9f, -40);
    }

    static void Confetti(SKCanvas c)
    {
        using var piece = Shapes.RoundRect(2, 2, 12, 20, 3);
        Ink.Fill(c, piece, Ink.Horizontal(2, 14, SKColors.White, Ink.Hex(0xE6E0F2)));
        Ink.Line(c, 5, 5, 5, 18, SKColors.White, 1.5f);
    }

    static void SkinBurst(SKCanvas c)
    {
        Ink.Glow(c, 64, 64, 64, Ink.Hex(0xFFFFFF), 0.7f);
        SKColor[] tints = [Ink.Hex(0xFFE27A), Ink.Hex(0xFFB3D9), Ink.Hex(0xB3E4FF), Ink.Hex(0xC8F5B0)];
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            // Eight stars on a circle of radius 46, each turned 20 more than the one before. With
            // four tints, stars i and i + 4 share one and face each other across the centre.
            using var s = Shapes.Star(64 + 46 * MathF.Cos(a), 64 + 46 * MathF.Sin(a), 10, 4.5f, 5, i * 20);
            Ink.Shape(c, s, tints[i % tints.Length], 2f);
        }
        for (var i = 0; i < 8; i++)
        {
            // The half step puts each dot in the gap between two stars, on a smaller circle of
            // radius 30.
            var a = (i + 0.5f) * MathF.Tau / 8;
            Ink.Dot(c, 64 + 30 * MathF.Cos(a), 64 + 30 * MathF.Sin(a), 3.5f, SKColors.White);
        }
    }

    static void PowerGlow(SKCanvas c)
    {
        var warm = Ink.Hex(0xFFF6C0);
        // Built directly because the stops are uneven: alpha is 235 at about 19 pixels out, 90 at
        // about 42 and 0 at 64, the circle's own radius, so no rim shows. The last stop keeps the
        // warm colour at zero alpha, so the fade does not darken.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 64,
            [SKColors.White, warm.WithAlpha(235), warm.WithAlpha(90), warm.WithAlpha(0)], [0f, 0.3f, 0.65f, 1f], SKShaderTileMode.Clamp);
        using var p = Ink.Shaded(shader);
        c.DrawCircle(64, 64, 64, p);
    }

    static void DashTrail(SKCanvas c)
    {
        using var streak = new SKPathBuilder();
        // A point at the top widening downwards, as the pivot and the bright end are at the
        // bottom. The curve with its control at y = 166 only reaches 158, so it stays on the 160
        // pixel canvas.
        streak.MoveTo(24, 0);
        streak.QuadTo(40, 100, 38, 150);
        streak.QuadTo(24, 166, 10, 150);
        streak.QuadTo(8, 100, 24, 0);
        streak.Close();
        Ink.Fill(c, streak, Ink.Vertical(0, 160, SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(110), SKColors.White));
        // A narrower streak over the first, starting 40 pixels lower, which makes the middle of
        // the trail brighter near the character.
        using var core = Shapes.RoundRect(20, 40, 8, 116, 4);
        Ink.Fill(c, core, Ink.Vertical(40, 160, SKColors.White.WithAlpha(0), SKColors.White));
    }

    /// <summary>A thin streak of air, bright at its head on the right and fading to nothing behind.</summary>
    static void SpeedLine(SKCanvas c)
    {
        using var streak = new SKPathBuilder();
        // Runs from the tail's point along the upper edge, round the blunt head and back along the
        // lower edge, mirrored about y = 6. The head's curve reaches x = 148, just inside the 150
        // pixel canvas.
        streak.MoveTo(0, 6);
        streak.QuadTo(90, 2.5f, 146, 4);
        streak.QuadTo(150, 6, 146, 8);
        streak.QuadTo(90, 9.5f, 0, 6);
        streak.Close();
        // Alpha reaches 150 at x = 90 and climbs to full at the right edge, so the tail fades over
        // more than half the length.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(150, 0),
            [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(150), SKColors.White], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
        Ink.Fill(c, streak, shader);
    }
}
