/*
 * Draws the four playable characters and their crown as vector pictures and renders each to a
 * named sprite. Build passes one drawing method per sprite to SpriteCanvas, which supplies the
 * canvas, and the methods share only the small face and foot helpers and the Ink and Shapes
 * toolkits. Each picture is painted back to front, so the order of calls decides what overlaps
 * what: far limbs come before the body, and face details and near limbs after it. Coordinates are
 * literal canvas units with y growing downwards, so a part that moves usually needs its neighbours
 * moved with it.
 */
using System.Numerics;
using Quillmere.Platform;
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>The playable characters, all the same round size and facing right, and the crown worn above them.</summary>
internal static class HeroArt
{
    /// <summary>
    /// The character methods use literal coordinates and never read this, so changing it does not
    /// rescale their drawings.
    /// </summary>
    const int Size = 100;

    /// <summary>
    /// An iterator, so nothing is drawn until the caller enumerates, and enumerating again renders
    /// again.
    /// </summary>
    public static IEnumerable<Sprite> Build()
    {
        // The heroes go through KeepMask with the crown seat's alpha threshold; the crown itself
        // does not.
        yield return SpriteCanvas.Render("hero0", Size, Size, Hedgehog).KeepMask(Game.CrownSeat.SolidAlpha);
        yield return SpriteCanvas.Render("hero1", Size, Size, FoxKit).KeepMask(Game.CrownSeat.SolidAlpha);
        yield return SpriteCanvas.Render("hero2", Size, Size, PenguinChick).KeepMask(Game.CrownSeat.SolidAlpha);
        yield return SpriteCanvas.Render("hero3", Size, Size, Frog).KeepMask(Game.CrownSeat.SolidAlpha);
        // Pivot at the crown's base, so it can be set straight onto the head.
        yield return SpriteCanvas.Render("hero_crown", 52, 40, c => Crown(c, 52, 40), 100f, new Vector2(0.5f, 0.05f));
    }

    /// <summary>
    /// Alpha 140 of 255 lets a little over half the pink cover, so the shading of the cheek still
    /// shows through.
    /// </summary>
    static readonly SKColor Blush = Ink.Hex(0xFF7FA0, 140);

    /// <summary>
    /// Everything scales from r and the glints go on last. With r = 5 the dark oval is 4.25 by 5.75
    /// in half-widths, and the large glint has radius 1.9 and sits 1.5 right of and 2.25 above the
    /// centre.
    /// </summary>
    static void Eye(SKCanvas c, float x, float y, float r = 5f)
    {
        Ink.Oval(c, x, y, r * 0.85f, r * 1.15f, Ink.Outline);
        Ink.Dot(c, x + r * 0.3f, y - r * 0.45f, r * 0.38f, SKColors.White);
        Ink.Dot(c, x - r * 0.25f, y + r * 0.45f, r * 0.18f, SKColors.White);
    }

    /// <summary>
    /// The control point lies sag below the midpoint of the two ends, and a quadratic curve reaches
    /// half way to it. The hedgehog's mouth, from (76, 69) to (84, 68) with sag 3, has its control
    /// at (80, 71.5) and passes through (80, 70).
    /// </summary>
    static void Smile(SKCanvas c, float x0, float y0, float x1, float y1, float sag, float width = 2.2f)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(x0, y0);
        p.QuadTo((x0 + x1) / 2, (y0 + y1) / 2 + sag, x1, y1);
        Ink.Stroke(c, p, Ink.Outline, width);
    }

    /// <summary>
    /// Called once before the body for the far foot, which the body then overlaps, and in most
    /// characters again near the end for the foot in front.
    /// </summary>
    static void Foot(SKCanvas c, float x, float y, float rx, float ry, SKColor color)
    {
        using var p = Shapes.Oval(x, y, rx, ry);
        Ink.Shape(c, p, color, 2.5f);
    }

    static void Hedgehog(SKCanvas c)
    {
        float cx = 44, cy = 54;
        Foot(c, 34, 89, 8, 5, Ink.Hex(0x7A4A43));
        // Quills swept back over the top and the back; a smooth round belly in front.
        const int spikes = 11;
        // Angles are in degrees with y pointing down, so 305 is up and to the right and 125 is
        // down and to the left. Counting down between them passes over the top and the back and
        // leaves the face side free.
        const float from = 305, to = 125, outer = 42, inner = 31;
        var pts = new List<SKPoint>();
        // 23 points for 11 quills: even k gives a valley on the inner radius, odd k a tip on the
        // outer one, and the run starts and ends on a valley.
        for (var k = 0; k <= spikes * 2; k++)
        {
            // Points are about 8.2 degrees apart, and tips are pushed 6 further so that the quills
            // lean backwards. The first tip lands at 290.8 degrees, almost over the next valley at
            // 288.6.
            var a = (from - (from - to) * k / (spikes * 2f) - (k % 2 == 1 ? 6 : 0)) * MathF.PI / 180;
            var r = k % 2 == 1 ? outer : inner;
            pts.Add(new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        // Joining the fan and the belly circle into one path gives a single outline, with no line
        // where the quills meet the body.
        var quills = Shapes.Union(Shapes.Polygon([.. pts]), Shapes.Circle(cx + 2, cy + 2, 33));
        using (quills)
        {
            Ink.Shape(c, quills, Ink.Radial(cx + 6, cy + 4, 44, Ink.Hex(0xB07A5E), Ink.Hex(0x8A5A4E), Ink.Hex(0x5E3A48)));
            Ink.Inside(c, quills, () =>
            {
                // Odd k only, so there is one light streak for each quill.
                for (var k = 1; k < spikes * 2; k += 2)
                {
                    // Must stay the same formula as for the tips above, or the streaks drift off
                    // their quills.
                    var a = (from - (from - to) * k / (spikes * 2f) - 6) * MathF.PI / 180;
                    Ink.Line(c, cx + 18 * MathF.Cos(a), cy + 18 * MathF.Sin(a), cx + 36 * MathF.Cos(a), cy + 36 * MathF.Sin(a),
                        Ink.Hex(0xD9A27E, 170), 2f);
                }
            });
        }
        // Ear peeking over the quills.
        using (var ear = Shapes.Circle(63, 30, 7)) Ink.Shape(c, ear, Ink.Hex(0xF6D2B0));
        Ink.Dot(c, 63, 30, 3.5f, Ink.Hex(0xF29AA8));
        // Head and snout are merged before drawing, so the outline runs round both without
        // crossing the cheek.
        var face = Shapes.Union(Shapes.Oval(60, 60, 23, 22), Shapes.Oval(78, 62, 13, 9));
        using (face)
        {
            Ink.Shape(c, face, Ink.Radial(58, 52, 34, Ink.Hex(0xFFF1DC), Ink.Hex(0xF4CFA4), Ink.Hex(0xE3AE82)));
        }
        Ink.Shine(c, 58, 47, 10, 5, 0.5f);
        // Centred at x 90, close to the snout's right end at 91, so the nose sticks out past the
        // face.
        using (var nose = Shapes.Circle(90, 60, 5.2f)) Ink.Shape(c, nose, Ink.Hex(0x3E2A45), 2f);
        Ink.Dot(c, 88.6f, 58.2f, 1.7f, SKColors.White);
        Eye(c, 68, 50);
        Ink.Oval(c, 71, 66, 6, 3.5f, Blush);
        Smile(c, 76, 69, 84, 68, 3);
        Foot(c, 56, 90, 8.5f, 5, Ink.Hex(0x7A4A43));
        using (var hand = Shapes.Oval(63, 79, 6, 4.2f)) Ink.Shape(c, hand, Ink.Hex(0xF1C69C), 2.2f);
    }

    static void FoxKit(SKCanvas c)
    {
        // Ink.Shape disposes the shader it is given, so this one serves the body alone; another
        // shape needs a shader of its own, as the front ear has.
        var orange = Ink.Radial(48, 44, 46, Ink.Hex(0xFFB566), Ink.Hex(0xF48A3C), Ink.Hex(0xD2602B));
        // Big bushy tail behind, white tipped.
        using (var tail = Shapes.Leaf(36, 70, 4, 34, 13, 0.2f))
        {
            Ink.Fill(c, tail, Ink.Linear(new SKPoint(36, 70), new SKPoint(4, 34), Ink.Hex(0xE8742F), Ink.Hex(0xFF9F4A)));
            // The white tip is a dot clipped to the tail and painted before the outline, which is
            // why the tail is filled and stroked in separate steps.
            Ink.Inside(c, tail, () => Ink.Dot(c, 6, 36, 11, Ink.Hex(0xFFF6EC)));
            Ink.Stroke(c, tail, Ink.Outline, 3);
        }
        Foot(c, 38, 89, 8, 5, Ink.Hex(0x6B3A3A));
        // The far ear is drawn before the body and both its base corners lie inside the body
        // circle, so the body hides the join. The near ear comes after the body and overlaps it.
        using (var back = Shapes.Rounded(Shapes.Polygon(new(34, 34), new(40, 8), new(56, 26)), 4))
            Ink.Shape(c, back, Ink.Hex(0xD86A2E));
        using (var body = Shapes.Circle(52, 57, 32)) Ink.Shape(c, body, orange);
        using (var front = Shapes.Rounded(Shapes.Polygon(new(56, 30), new(70, 6), new(78, 32)), 4))
        {
            Ink.Shape(c, front, Ink.Vertical(6, 32, Ink.Hex(0xFFB566), Ink.Hex(0xF48A3C)));
        }
        using (var inner = Shapes.Rounded(Shapes.Polygon(new(63, 28), new(70, 14), new(73, 29)), 2))
            Ink.Fill(c, inner, Ink.Hex(0x5A3040));
        var muzzle = Shapes.Union(Shapes.Oval(66, 70, 20, 15), Shapes.Oval(80, 62, 13, 9));
        // The gradient runs from y 52 to 86, just beyond the muzzle's own span of 53 to 85; keep
        // them in step if the muzzle moves.
        using (muzzle) Ink.Shape(c, muzzle, Ink.Vertical(52, 86, Ink.Hex(0xFFFAF2), Ink.Hex(0xF3E2D2)));
        Ink.Shine(c, 44, 38, 12, 6, 0.45f);
        using (var nose = Shapes.Oval(92, 60, 4.8f, 4.2f)) Ink.Shape(c, nose, Ink.Hex(0x3E2A45), 2f);
        Ink.Dot(c, 91, 58.5f, 1.5f, SKColors.White);
        Eye(c, 70, 48);
        Ink.Oval(c, 72, 64, 6, 3.5f, Blush);
        Smile(c, 80, 70, 88, 68, 3);
        Foot(c, 58, 90, 8.5f, 5, Ink.Hex(0x6B3A3A));
    }

    static void PenguinChick(SKCanvas c)
    {
        Foot(c, 40, 90, 9, 5, Ink.Hex(0xF59A3C));
        using (var flipperBack = Shapes.Oval(0, 0, 8, 15))
        {
            // The oval is built round the origin and turned there, then moved into place. Rotating
            // before translating would swing it round the canvas corner instead. The negative
            // angle sends the lower end out to the right.
            c.Save(); c.Translate(70, 66); c.RotateDegrees(-30);
            Ink.Shape(c, flipperBack, Ink.Hex(0x2C3563));
            c.Restore();
        }
        using (var body = Shapes.Oval(50, 56, 34, 36))
            Ink.Shape(c, body, Ink.Radial(44, 40, 50, Ink.Hex(0x6A7DB8), Ink.Hex(0x46558E), Ink.Hex(0x2C3563)));
        // Downy tuft on the crown of the head.
        using (var tuft = new SKPathBuilder())
        {
            // Two tips with a notch at (52, 21) between them. The base at y 24 lies inside the
            // body, whose edge is near y 21 there, so no gap shows.
            tuft.MoveTo(40, 24); tuft.QuadTo(38, 10, 48, 8); tuft.QuadTo(46, 16, 52, 21);
            tuft.QuadTo(54, 8, 62, 10); tuft.QuadTo(56, 16, 58, 24); tuft.Close();
            Ink.Shape(c, tuft, Ink.Hex(0x46558E), 2.5f);
        }
        // Face patch and belly as one white shape; its span of y 32 to 90 is also the range of the
        // gradient.
        var mask = Shapes.Union(Shapes.Oval(63, 50, 22, 18), Shapes.Oval(58, 72, 24, 18));
        using (mask) Ink.Shape(c, mask, Ink.Vertical(32, 90, Ink.Hex(0xFFFFFF), Ink.Hex(0xE6E3F5)), 2.5f);
        Ink.Shine(c, 40, 34, 12, 6, 0.45f);
        using (var flipper = Shapes.Oval(0, 0, 8, 16))
        {
            // Drawn after the body and the white front, so this flipper lies over them; the
            // positive angle sends its lower end out to the left.
            c.Save(); c.Translate(30, 64); c.RotateDegrees(20);
            Ink.Shape(c, flipper, Ink.Hex(0x36427A));
            c.Restore();
        }
        using (var beak = Shapes.Rounded(Shapes.Polygon(new(80, 49), new(96, 55), new(80, 61)), 3))
            Ink.Shape(c, beak, Ink.Vertical(49, 61, Ink.Hex(0xFFC15C), Ink.Hex(0xF58A2E)), 2.5f);
        Eye(c, 70, 47);
        Ink.Oval(c, 73, 60, 6, 3.5f, Blush);
        Foot(c, 60, 91, 9, 5, Ink.Hex(0xF59A3C));
    }

    static void Frog(SKCanvas c)
    {
        var green = Ink.Radial(46, 46, 52, Ink.Hex(0xA6E67E), Ink.Hex(0x6FC765), Ink.Hex(0x3F9657));
        Foot(c, 22, 86, 11, 6, Ink.Hex(0x4FA85A));
        // The two circles are the bumps that hold the eyes, merged with the body so that one
        // outline goes round everything.
        var body = Shapes.Union(Shapes.Oval(50, 62, 40, 28), Shapes.Circle(38, 36, 13));
        body = Shapes.Union(body, Shapes.Circle(66, 33, 14));
        using (body)
        {
            Ink.Shape(c, body, green);
            // The clip edge runs down the middle of the outline already drawn, so the pale belly
            // covers the inner half of it along the bottom.
            Ink.Inside(c, body, () =>
            {
                Ink.Oval(c, 58, 80, 28, 13, Ink.Hex(0xE9F7B8));
                Ink.Dot(c, 22, 58, 4.5f, Ink.Hex(0x3F9657, 160));
                Ink.Dot(c, 32, 50, 3, Ink.Hex(0x3F9657, 160));
                Ink.Dot(c, 28, 70, 3.5f, Ink.Hex(0x3F9657, 160));
            });
        }
        Ink.Shine(c, 40, 50, 14, 6, 0.4f);
        // Each eyeball sits one unit above the centre of its bump in the body, so the two sets of
        // numbers must move together.
        foreach (var (x, y, r) in new[] { (38f, 35f, 8.5f), (66f, 32f, 9.5f) })
        {
            using var eyeball = Shapes.Circle(x, y, r);
            Ink.Shape(c, eyeball, SKColors.White, 2.5f);
            // The pupil is shifted right by 0.3 of the eyeball's radius, so the frog looks the way
            // it faces.
            Eye(c, x + r * 0.3f, y + 0.5f, r * 0.55f);
        }
        Smile(c, 62, 58, 90, 56, 9, 2.6f);
        Ink.Oval(c, 77, 69, 5.5f, 3.2f, Ink.Hex(0xFF9FBF, 190));
        using (var hand = Shapes.Oval(72, 86, 10, 5.5f)) Ink.Shape(c, hand, Ink.Hex(0x5CB862), 2.5f);
    }

    static void Crown(SKCanvas c, float w, float h)
    {
        // Left and right mirror each other about w / 2. The notches are a fixed 16 from the sides,
        // so w must stay well above 32 for the middle point to keep its shape.
        var pts = new SKPoint[]
        {
            new(7, h - 4), new(5, 12), new(16, 22), new(w / 2, 6), new(w - 16, 22), new(w - 5, 12), new(w - 7, h - 4),
        };
        using var crown = Shapes.Rounded(Shapes.Polygon(pts), 3);
        Ink.Shape(c, crown, Ink.Vertical(4, h, Ink.Hex(0xFFF0A0), Ink.Hex(0xFFC93C), Ink.Hex(0xE6962A)), 2.5f, Ink.Hex(0x8A5522));
        using (var band = Shapes.RoundRect(4, h - 13, w - 8, 9, 3)) Ink.Shape(c, band, Ink.Hex(0xF2A93A), 2f, Ink.Hex(0x8A5522));
        // The gems sit at h - 8.5, the middle of the band, which runs from h - 13 to h - 4.
        foreach (var (x, col) in new[] { (14f, 0xFF6B8Bu), (w / 2, 0x6FC8FFu), (w - 14, 0x8EE07Au) })
        {
            using var gem = Shapes.Circle(x, h - 8.5f, 3.2f);
            Ink.Shape(c, gem, Ink.Hex(col), 1.5f, Ink.Hex(0x8A5522));
        }
        // The balls cap the three points. With their outline they come within about one unit of
        // the canvas edge, so larger ones would be cut off.
        foreach (var (x, y) in new[] { (5f, 10f), (w / 2, 5f), (w - 5, 10f) })
        {
            using var ball = Shapes.Circle(x, y, 3.4f);
            Ink.Shape(c, ball, Ink.Hex(0xFFF3B0), 1.5f, Ink.Hex(0x8A5522));
        }
        // The highlight is centred just above the left notch, and the clip keeps it from lighting
        // the gap there.
        Ink.Inside(c, crown, () => Ink.Shine(c, 16, 20, 6, 3, 0.8f));
    }
}
