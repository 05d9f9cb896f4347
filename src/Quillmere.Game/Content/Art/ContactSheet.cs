/*
 * Lays sprites out left to right and top to bottom in a grid of captioned cells, and encodes the
 * grid as one PNG. The sheet's size follows from the cell constants and the sprite count; each
 * pass of the loop then paints a checkerboard, the sprite over it and the caption below. Pixels
 * are read from each sprite's Rgba, so those bytes must still be held when the sheet is drawn.
 */
using Quillmere.Platform;
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>A labelled grid of sprites, each fitted into its cell on a dusk-coloured checkerboard, for reviewing the art.</summary>
public static class ContactSheet
{
    const int Cell = 150, Label = 22, Gap = 8;

    public static byte[] RenderPng(IReadOnlyList<Sprite> sprites, int columns = 8)
    {
        if (columns < 1) throw new ArgumentOutOfRangeException(nameof(columns));
        // Rounds up, so 17 sprites in 8 columns give 24 / 8 = 3 rows and a 1272 by 548 sheet; an
        // empty list still gets one blank row.
        var rows = Math.Max(1, (sprites.Count + columns - 1) / columns);
        int width = Gap + columns * (Cell + Gap), height = Gap + rows * (Cell + Label + Gap);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(Ink.Hex(0x2B2440));
        using var font = new SKFont(ArtFonts.Bold, 12f);
        using var text = Ink.Solid(Ink.Hex(0xEDE8FF));
        using var dark = Ink.Solid(Ink.Hex(0x463D63));
        using var light = Ink.Solid(Ink.Hex(0x564C76));
        using var sampled = new SKPaint { IsAntialias = true };
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            float x = Gap + i % columns * (Cell + Gap), y = Gap + i / columns * (Cell + Label + Gap);
            const int square = 15;
            for (var cy = 0; cy < Cell / square; cy++)
            for (var cx = 0; cx < Cell / square; cx++)
                c.DrawRect(x + cx * square, y + cy * square, square, square, (cx + cy) % 2 == 0 ? dark : light);
            using (var image = ToImage(s))
            {
                // Capped at 1, so small sprites are never enlarged; a 300x150 one scales by 0.48
                // to 144x72, leaving 3 pixels at each side.
                var scale = Math.Min(1f, Math.Min((Cell - 6f) / s.Width, (Cell - 6f) / s.Height));
                float w = s.Width * scale, h = s.Height * scale;
                var dest = SKRect.Create(x + (Cell - w) / 2, y + (Cell - h) / 2, w, h);
                c.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampled);
            }
            var caption = $"{s.Name} {s.Width}x{s.Height}";
            while (caption.Length > 4 && font.MeasureText(caption) > Cell) caption = caption[..^1];
            c.DrawText(caption, x + Cell / 2f, y + Cell + 15, SKTextAlign.Center, font, text);
        }
        using var snapshot = surface.Snapshot();
        using var png = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    static SKImage ToImage(Sprite s)
    {
        // The bytes carry straight alpha, unlike the premultiplied sheet; declaring them
        // premultiplied would draw translucent edges too bright.
        var info = new SKImageInfo(s.Width, s.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(s.Rgba);
        return SKImage.FromPixels(info, data, info.RowBytes);
    }
}
