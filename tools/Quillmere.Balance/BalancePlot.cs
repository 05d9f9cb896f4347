/*
 * Draws the level summaries onto an in-memory surface and writes it out as a PNG. Save paints in
 * layers, grid first, then axes, bars and legend, so later shapes cover earlier ones. Bar does the
 * rectangles for both chart and legend, taking the bottom edge and growing upwards, which suits
 * stacking.
 */
using SkiaSharp;

namespace Quillmere.Balance;

/// <summary>The difficulty curve as a picture: completion rate per level as bars, deaths by cause stacked beside them.</summary>
public static class BalancePlot
{
    /// <summary>
    /// In pixels. The margin on each side leaves a plot area of 788 by 368, with its bottom edge at
    /// y = 424.
    /// </summary>
    private const int Width = 900, Height = 480, Margin = 56;

    public static void Save(IReadOnlyList<LevelSummary> levels, string path)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xFA, 0xF7, 0xF0));
        using var axis = new SKPaint { Color = new SKColor(0x44, 0x44, 0x44), StrokeWidth = 2, IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(0xDD, 0xDD, 0xDD), StrokeWidth = 1 };
        using var font = new SKFont(SKTypeface.Default, 14);
        using var text = new SKPaint { Color = new SKColor(0x33, 0x33, 0x33), IsAntialias = true };
        float plotW = Width - 2 * Margin, plotH = Height - 2 * Margin, bottom = Height - Margin;

        // Y grows downwards, so heights are subtracted from the bottom: the 50% line (i = 2) lies
        // at 424 - 184 = 240.
        for (int i = 0; i <= 4; i++)
        {
            float y = bottom - plotH * i / 4f;
            canvas.DrawLine(Margin, y, Width - Margin, y, grid);
            canvas.DrawText($"{i * 25}%", 8, y + 5, SKTextAlign.Left, font, text);
        }
        canvas.DrawLine(Margin, bottom, Width - Margin, bottom, axis);
        canvas.DrawLine(Margin, Margin, Margin, bottom, axis);
        canvas.DrawText("share of all runs per level", Margin, Margin - 24, SKTextAlign.Left, font, text);

        // The order is a contract: completed comes first, then the causes in the order of the
        // causes array below, and the legend names follow the same order. Reorder all three
        // together.
        var colours = new[] { new SKColor(0x4C, 0xAF, 0x50), new SKColor(0x42, 0x7A, 0xC4), new SKColor(0x8D, 0x6E, 0x63), new SKColor(0xE5, 0x73, 0x73) };
        // Twenty levels get 39.4 pixels each: a gap of about 6, two bars of 13 with 2 between
        // them, and the rest empty. The zero check avoids dividing by an empty list.
        float slot = levels.Count == 0 ? plotW : plotW / levels.Count;
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            float x = Margin + i * slot + slot * 0.15f, w = slot * 0.33f;
            Bar(canvas, x, bottom, w, (float)l.CompletionRate * plotH, colours[0]);
            float y = bottom;
            int[] causes = { l.Gap, l.Rock, l.Fall };
            for (int c = 0; c < causes.Length; c++)
            {
                // Multiplying by the float plotH first keeps this out of integer division: 5
                // deaths in 50 runs give 36.8 pixels. Timed-out runs have no segment, so the two
                // columns together can stay below 100%.
                float h = l.Runs == 0 ? 0 : plotH * causes[c] / l.Runs;
                Bar(canvas, x + w + 2, y, w, h, colours[c + 1]);
                // The next cause starts where this one ended.
                y -= h;
            }
            canvas.DrawText(l.Level.ToString(), x + w * 0.6f, bottom + 20, SKTextAlign.Left, font, text);
        }
        canvas.DrawText("level", Width / 2f - 16, Height - 10, SKTextAlign.Left, font, text);
        string[] names = { "completed", "gap", "rock", "fall" };
        for (int k = 0; k < names.Length; k++)
        {
            float lx = Width - Margin - 4 * 100 + k * 100;
            Bar(canvas, lx, Margin - 20, 12, 12, colours[k]);
            canvas.DrawText(names[k], lx + 16, Margin - 22, SKTextAlign.Left, font, text);
        }

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    private static void Bar(SKCanvas canvas, float x, float bottom, float w, float h, SKColor colour)
    {
        // A cause with no deaths leaves no mark.
        if (h <= 0) return;
        using var fill = new SKPaint { Color = colour, IsAntialias = true };
        canvas.DrawRect(x, bottom - h, w, h, fill);
    }
}
