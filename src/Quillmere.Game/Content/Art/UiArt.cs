/*
 * Draws the interface sprites: the glyphs listed in UiIcons, then a small gem, a pointing hand,
 * the two meter layers, a dot and the logo. Build pairs each name and size with a drawing method
 * and passes them through Render to SpriteCanvas, at one scale for the whole set. The drawing
 * methods keep no state and use fixed coordinates, so a canvas size in Build and the numbers in
 * its method must change together.
 */
using Quillmere.Platform;
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>
/// Interface pieces, sized in screen pixels of the 540 x 960 layout (one pixel per unit). The glyphs are
/// near-white so the screens can tint them; panels and buttons are drawn as rounded shapes, not pictures.
/// </summary>
internal static class UiArt
{
    const float Screen = 1f;

    /// <summary>
    /// An iterator: a sprite is drawn when the caller reaches it, and walking the result a second
    /// time draws everything again.
    /// </summary>
    public static IEnumerable<Sprite> Build()
    {
        foreach (var (name, draw) in UiIcons.All) yield return Render(name, UiIcons.Size, UiIcons.Size, draw);
        // Shrinks the gem's 56 px drawing space to this 48 px canvas, so a point at 28 lands on
        // 24.
        yield return Render("icon_gem_small", 48, 48, c => { c.Scale(48f / 56f); ItemArt.DrawGem(c); });
        yield return Render("hand", 110, 130, Hand);
        yield return Render("meter_frame", 300, 36, MeterFrame);
        yield return Render("meter_fill", 300, 36, MeterFill);
        yield return Render("dot", 18, 18, c => { Ink.Dot(c, 9, 9, 8, SKColors.White); });
        yield return Render("logo", 460, 170, Logo);
    }

    static Sprite Render(string name, int w, int h, Action<SKCanvas> draw) => SpriteCanvas.Render(name, w, h, draw, Screen);

    static void Hand(SKCanvas c)
    {
        var line = Ink.Hex(0x5A4A7A);
        // The fingers and palm are merged first so that the outline goes round the whole hand; the
        // two creases are then added by hand between the folded fingers. The cuff comes later
        // because it covers the palm's last 4 px.
        using var hand = new SKPathBuilder();
        hand.AddRoundRect(new SKRect(38, 6, 60, 80), 11, 11);          // pointing finger
        hand.AddRoundRect(new SKRect(28, 56, 96, 112), 22, 22);       // palm
        hand.AddRoundRect(new SKRect(58, 46, 78, 78), 10, 10);         // folded fingers
        hand.AddRoundRect(new SKRect(74, 52, 94, 82), 10, 10);
        hand.AddRoundRect(new SKRect(12, 62, 40, 82), 10, 10);         // thumb
        using var shape = Shapes.Simplified(hand);
        Ink.Shape(c, shape, Ink.Vertical(6, 112, SKColors.White, Ink.Hex(0xEDE8F8)), 4f, line);
        Ink.Line(c, 64, 58, 64, 70, line.WithAlpha(150), 2.5f);
        Ink.Line(c, 80, 62, 80, 74, line.WithAlpha(150), 2.5f);
        using var cuff = Shapes.RoundRect(34, 108, 60, 18, 7);
        Ink.Shape(c, cuff, Ink.Hex(0xCFC6EA), 4f, line);
        Ink.Shine(c, 46, 18, 4, 8, 0.9f, 0);
    }

    static void MeterFrame(SKCanvas c)
    {
        // The 4 px stroke is centred on this edge, 2 px in, so it reaches the canvas border
        // exactly and is not cut off.
        using var track = Shapes.RoundRect(2, 2, 296, 32, 16);
        Ink.Fill(c, track, Ink.Vertical(2, 34, Ink.Hex(0x1C1636, 150), Ink.Hex(0x3A2E60, 120)));
        Ink.Stroke(c, track, SKColors.White, 4);
    }

    static void MeterFill(SKCanvas c)
    {
        // Uses the same canvas size as the frame, so both can be placed at one position. The 6 px
        // inset clears the frame's stroke, which ends at 4, by 2 px.
        using var bar = Shapes.RoundRect(6, 6, 288, 24, 12);
        Ink.Fill(c, bar, Ink.Vertical(6, 30, Ink.Hex(0xC6F58A), Ink.Hex(0x6FCB5E), Ink.Hex(0x3F9C55)));
        using var gloss = Shapes.RoundRect(14, 9, 272, 7, 3.5f);
        Ink.Fill(c, gloss, SKColors.White.WithAlpha(150));
    }

    static void Logo(SKCanvas c)
    {
        const string title = "Quillmere";
        using var font = new SKFont(ArtFonts.Bold, 100f) { Subpixel = true };
        var width = font.MeasureText(title);
        // Scales the font so the title comes out about 420 px wide: a width of 500 at size 100
        // would give size 84. It is measured again because centring needs the real width at the
        // new size.
        font.Size = 100f * 420f / width;
        width = font.MeasureText(title);
        float x = (460 - width) / 2, baseline = 118;
        using var path = font.GetTextPath(title, new SKPoint(x, baseline));
        using (var shadow = Ink.Pen(Ink.Hex(0x1C1636, 120), 16))
        {
            c.Save(); c.Translate(0, 8);
            c.DrawPath(path, shadow);
            c.Restore();
        }
        // Half of this stroke falls inside the letters and is covered by the fill that follows,
        // leaving a 7 px border. Filling first would thin the letters.
        Ink.Stroke(c, path, Ink.Hex(0x3B2A5E), 14);
        var bounds = path.Bounds;
        Ink.Fill(c, path, Ink.Vertical(bounds.Top, bounds.Bottom, Ink.Hex(0xFFF3B8), Ink.Hex(0xFFC46B), Ink.Hex(0xFF8A8A)));
        Ink.Inside(c, path, () =>
        {
            using var gloss = Ink.Shaded(Ink.Vertical(bounds.Top, bounds.MidY, SKColors.White.WithAlpha(170), SKColors.White.WithAlpha(0)));
            // Stops at 42% of the height, before the gradient has faded out at the middle, so the
            // gloss ends in a faint edge.
            c.DrawRect(bounds.Left, bounds.Top, bounds.Width, bounds.Height * 0.42f, gloss);
        });
        // A leaf tucked on the Q and a twinkle over the last letter.
        using (var leaf = Shapes.Leaf(x + 30, bounds.Top + 6, x + 74, bounds.Top - 22, 10, 0.2f))
            Ink.Shape(c, leaf, Ink.Linear(new SKPoint(x + 30, bounds.Top), new SKPoint(x + 74, bounds.Top - 22), Ink.Hex(0x62C25C), Ink.Hex(0xB6EE7A)), 3.5f, Ink.Hex(0x24563E));
        using var twinkle = Shapes.Sparkle(bounds.Right - 6, bounds.Top - 8, 14);
        Ink.Shape(c, twinkle, Ink.Hex(0xFFF6C8), 3, Ink.Hex(0x3B2A5E));
    }
}
