/*
 * Paints the gem, three eggs, three rocks and the leaf, and renders them to named sprites, plus a
 * badge icon made from the leaf. A Drawing pairs a canvas size with a paint action, so the same
 * picture can be rendered at full size or shrunk into an icon. The paint methods mostly follow one
 * order: fill the silhouette, add detail clipped to it, then stroke the outline over the clipped
 * edges. They work in fixed coordinates that fit the sizes in their Drawing, so the two must
 * change together.
 */
using Quillmere.Platform;
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>
/// The items that ride on the platforms and their pick-up icons. The eggs differ by pattern as well as colour
/// (red zigzag band, blue dots, green stars), so no player has to tell them apart by colour alone.
/// </summary>
internal static class ItemArt
{
    /// <summary>
    /// Picks the cream pattern in DrawEgg; a new value needs a case there, or the egg comes out
    /// plain.
    /// </summary>
    public enum EggMark { Zigzag, Dots, Stars }

    /// <summary>
    /// Width and Height are the space that Draw paints in; Icon also uses them to work out its
    /// scale.
    /// </summary>
    readonly record struct Drawing(int Width, int Height, Action<SKCanvas> Draw);

    static readonly Drawing Gem = new(56, 56, DrawGem);
    /// <summary>
    /// The colours are the body and its shaded edge; DrawEgg mixes the lit tone from the first of
    /// them.
    /// </summary>
    static readonly Drawing EggRed = new(48, 58, c => DrawEgg(c, Ink.Hex(0xF0575C), Ink.Hex(0xB8303F), EggMark.Zigzag));
    static readonly Drawing EggBlue = new(48, 58, c => DrawEgg(c, Ink.Hex(0x56A6F0), Ink.Hex(0x2D6CC0), EggMark.Dots));
    static readonly Drawing EggGreen = new(48, 58, c => DrawEgg(c, Ink.Hex(0x62CC74), Ink.Hex(0x2F9152), EggMark.Stars));
    static readonly Drawing Leaf = new(68, 40, DrawLeaf);
    /// <summary>
    /// The position in this array becomes the number in the sprite's name, and each entry passes
    /// its own index as the variant, so reordering needs both kept in step.
    /// </summary>
    static readonly Drawing[] Rocks =
    [
        new(60, 52, c => DrawRock(c, [new(6, 46), new(10, 22), new(26, 8), new(44, 10), new(55, 28), new(54, 46)], 0)),
        new(60, 52, c => DrawRock(c, [new(4, 46), new(14, 16), new(32, 6), new(50, 18), new(56, 46)], 1)),
        new(60, 52, c => DrawRock(c, [new(8, 46), new(6, 30), new(18, 14), new(36, 6), new(52, 16), new(56, 34), new(50, 46)], 2)),
    ];

    /// <summary>
    /// Lazy: each sprite is rendered as the caller reaches it.
    /// </summary>
    public static IEnumerable<Sprite> Build()
    {
        yield return Render("gem", Gem);
        yield return Render("egg_red", EggRed);
        yield return Render("egg_blue", EggBlue);
        yield return Render("egg_green", EggGreen);
        for (var i = 0; i < Rocks.Length; i++) yield return Render($"rock{i}", Rocks[i]);
        yield return Render("leaf", Leaf);
        yield return Icon("icon_leaf", Leaf, Ink.Hex(0xC8F7A0));
    }

    static Sprite Render(string name, Drawing d) => SpriteCanvas.Render(name, d.Width, d.Height, d.Draw);

    /// <summary>The item, slightly smaller, on a soft glowing badge, so it reads well as it rises over the character.</summary>
    static Sprite Icon(string name, Drawing d, SKColor glow) => SpriteCanvas.Render(name, 52, 52, c =>
    {
        Ink.Glow(c, 26, 26, 26, glow, 0.85f);
        using (var ring = Shapes.Circle(26, 26, 22)) Ink.Stroke(c, ring, SKColors.White.WithAlpha(170), 2.5f);
        // Fits the longer side to 38 units of the 52 wide badge. The 68 by 40 leaf gets a scale of
        // about 0.56 and becomes 38 by 22.
        var scale = 38f / Math.Max(d.Width, d.Height);
        c.Save();
        // The offset is worked out from the scaled size and applied before scaling, so the item's
        // middle lands on (26, 26); for the leaf that is a shift of about 7 and 14.8.
        c.Translate(26 - d.Width * scale / 2, 26 - d.Height * scale / 2);
        c.Scale(scale);
        d.Draw(c);
        c.Restore();
    });

    public static void DrawGem(SKCanvas c)
    {
        // A cut gem: a crown of three facets over a pointed pavilion.
        SKPoint tl = new(14, 12), tr = new(42, 12), l = new(4, 24), r = new(52, 24), b = new(28, 52);
        // These two points split the widest line, y 24, and are shared by the upper and lower
        // facets; moving one reshapes every facet that meets there.
        SKPoint ml = new(20, 24), mr = new(36, 24);
        var outline = Ink.Hex(0x4A1F5C);
        using var whole = Shapes.Polygon(tl, tr, r, b, l);
        Ink.Glow(c, 28, 30, 28, Ink.Hex(0xFF9CE6, 120), 0.6f);
        // A full fill under the facets, so the soft edges where they meet show gem colour and not
        // the background.
        Ink.Fill(c, whole, Ink.Hex(0xD55CD6));
        void Facet(SKColor col, params SKPoint[] pts)
        {
            using var f = Shapes.Polygon(pts);
            Ink.Fill(c, f, col);
        }
        // Three facets above y 24 and three below cover the whole outline without overlapping. The
        // lower ones darken from left to right, which sets the light on the left.
        Facet(Ink.Hex(0xF7A6F0), tl, ml, l);
        Facet(Ink.Hex(0xFFD2F8), tl, tr, mr, ml);
        Facet(Ink.Hex(0xE77DE3), tr, r, mr);
        Facet(Ink.Hex(0xE983E6), l, ml, b);
        Facet(Ink.Hex(0xC14EC9), ml, mr, b);
        Facet(Ink.Hex(0x9E36B0), mr, r, b);
        // Half-transparent lines over the facet edges, drawn before the rounded outline so that it
        // covers their ends.
        using var pen = Ink.Pen(outline.WithAlpha(150), 1.5f);
        c.DrawLine(l, r, pen);
        c.DrawLine(ml, b, pen);
        c.DrawLine(mr, b, pen);
        c.DrawLine(tl, ml, pen);
        c.DrawLine(tr, mr, pen);
        using var rounded = Shapes.Rounded(Shapes.Polygon(tl, tr, r, b, l), 2);
        Ink.Stroke(c, rounded, outline, 3f);
        // Drawn last and not clipped, so the sparkle can stick out past the top right corner.
        using var glint = Shapes.Sparkle(44, 9, 7);
        Ink.Fill(c, glint, SKColors.White);
        Ink.Shine(c, 24, 16, 6, 2.5f, 0.9f, 0);
    }

    /// <summary>
    /// The egg is laid out for a 48 by 58 canvas; x, y and scale place a copy inside a larger
    /// picture. The shift comes before the scaling, so x and y are in the caller's units.
    /// </summary>
    public static void DrawEgg(SKCanvas c, SKColor main, SKColor dark, EggMark mark, float x = 0, float y = 0, float scale = 1)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(scale);
        using var egg = Shapes.Egg(24, 3, 38, 52);
        // The lit centre is the main colour mixed 35 per cent towards white, placed up and to the
        // left.
        Ink.Fill(c, egg, Ink.Radial(18, 18, 40, Ink.Mix(main, SKColors.White, 0.35f), main, dark));
        var cream = Ink.Hex(0xFFF6E6);
        Ink.Inside(c, egg, () =>
        {
            switch (mark)
            {
                case EggMark.Zigzag:
                    // Two broad bands: the pattern has to carry the egg where its red reads as the green one's olive.
                    foreach (float top in new[] { 17f, 34f })
                    {
                        using var band = new SKPathBuilder();
                        band.MoveTo(0, top + 4);
                        // Runs left to right along the upper edge, then back along the lower edge
                        // 8 further down. Nine points 6 apart span the full 48, and the clip trims
                        // the ends to the egg. For top 17 the upper edge swings between 17 and 24,
                        // the lower between 25 and 32.
                        for (var i = 0; i <= 8; i++) band.LineTo(i * 6, top + (i % 2 == 0 ? 0 : 7));
                        for (var i = 8; i >= 0; i--) band.LineTo(i * 6, top + (i % 2 == 0 ? 0 : 7) + 8);
                        band.Close();
                        Ink.Fill(c, band, cream);
                    }
                    break;
                case EggMark.Dots:
                    foreach (var (dx, dy, r) in new[] { (16f, 22f, 4.2f), (31f, 28f, 3.6f), (20f, 39f, 3.8f), (33f, 44f, 3f), (12f, 34f, 2.6f), (26f, 14f, 2.6f) })
                        Ink.Dot(c, dx, dy, r, cream);
                    break;
                case EggMark.Stars:
                    // The third number is a base size, not the final one: 6.5 is passed on as
                    // about 8.8 and 3.9.
                    foreach (var (sx, sy, r) in new[] { (17f, 25f, 6.5f), (32f, 35f, 6f), (19f, 44f, 4.5f), (29f, 15f, 3.8f) })
                    {
                        // Large stars: seen in grey, the green and blue eggs are told apart by how much cream shows.
                        using var s = Shapes.Star(sx, sy, r * 1.35f, r * 0.6f, 5);
                        Ink.Fill(c, s, cream);
                    }
                    break;
            }
            // Laid over the pattern as well as the shell, so the cream darkens towards the bottom
            // too.
            Ink.Oval(c, 30, 48, 16, 8, dark.WithAlpha(80));
        });
        Ink.Stroke(c, egg, Ink.Outline, 3f);
        Ink.Shine(c, 16, 14, 5.5f, 3f, 0.9f, -50);
        c.Restore();
    }

    /// <summary>
    /// The variant moves the start of the crack and adds moss for 2; the silhouette comes entirely
    /// from the outline points.
    /// </summary>
    static void DrawRock(SKCanvas c, SKPoint[] outline, int variant)
    {
        using var rock = Shapes.Rounded(Shapes.Polygon(outline), 6);
        Ink.Fill(c, rock, Ink.Radial(20, 14, 50, Ink.Hex(0xB2A9C4), Ink.Hex(0x857C9C), Ink.Hex(0x564F6E)));
        Ink.Inside(c, rock, () =>
        {
            // A lit top facet and a crack or two; the third one wears a little moss.
            using var facet = Shapes.Rounded(Shapes.Polygon(new(10, 26), new(24, 10), new(40, 12), new(30, 24)), 4);
            // The same facet is used for every rock, and the clip trims whatever falls outside
            // that rock's outline.
            Ink.Fill(c, facet, SKColors.White.WithAlpha(60));
            using var crack = new SKPathBuilder();
            // The crack starts at y 20, 23 or 26 for variants 0, 1 and 2, then follows the same
            // points.
            crack.MoveTo(36, 20 + variant * 3); crack.LineTo(40, 30); crack.LineTo(35, 36); crack.LineTo(39, 46);
            Ink.Stroke(c, crack, Ink.Hex(0x443D5A, 200), 2f);
            if (variant == 2)
            {
                using var moss = new SKPathBuilder();
                // The circles are centred near the rock's top edge, so the clip cuts away their
                // upper parts and leaves a scalloped patch hanging from the top.
                moss.AddCircle(22, 11, 7); moss.AddCircle(31, 8, 7); moss.AddCircle(40, 11, 6);
                Ink.Fill(c, moss, Ink.Hex(0x6FBF6A));
                Ink.Dot(c, 28, 6, 2.2f, Ink.Hex(0xB8EC9A));
            }
            Ink.Oval(c, 30, 48, 28, 6, Ink.Hex(0x3A3450, 110));
        });
        Ink.Stroke(c, rock, Ink.Outline, 3f);
    }

    static void DrawLeaf(SKCanvas c)
    {
        using var leaf = Shapes.Leaf(6, 30, 64, 18, 11, 0.25f);
        Ink.Fill(c, leaf, Ink.Linear(new SKPoint(10, 8), new SKPoint(50, 38), Ink.Hex(0xB6EE7A), Ink.Hex(0x62C25C), Ink.Hex(0x3A9650)));
        Ink.Inside(c, leaf, () =>
        {
            using var rib = new SKPathBuilder();
            // Follows the leaf from near its base to near its tip, and the clip keeps the round
            // pen inside the edge.
            rib.MoveTo(8, 29); rib.QuadTo(34, 20, 62, 18.5f);
            Ink.Stroke(c, rib, Ink.Hex(0xE4FFC2, 200), 2.2f);
            for (var i = 1; i <= 4; i++)
            {
                var t = i / 5f;
                // The veins start on a straight line from (8, 29) to (62, 19), which stays within
                // about two units of the curved rib. For i = 1 the start is (18.8, 27); if the rib
                // is reshaped, change these numbers too.
                float x = 8 + 54 * t, y = 29 - 10 * t;
                Ink.Line(c, x, y, x + 9, y - 9, Ink.Hex(0xE4FFC2, 150), 1.6f);
                Ink.Line(c, x, y, x + 8, y + 6, Ink.Hex(0xE4FFC2, 120), 1.6f);
            }
        });
        Ink.Stroke(c, leaf, Ink.Hex(0x24563E), 3f);
        // The stalk starts at the leaf's base and runs outwards, so it has to be drawn outside the
        // clip.
        Ink.Line(c, 6, 30, 2, 36, Ink.Hex(0x24563E), 3f);
        Ink.Inside(c, leaf, () => Ink.Shine(c, 30, 17, 9, 3, 0.55f, -10));
    }
}
