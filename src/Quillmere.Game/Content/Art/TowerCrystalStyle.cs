/*
 * Paints the pillar as faceted ice, supplying the palette, outline and details that TowerStyle
 * asks for. During PaintPillar the column facets go on before the dusk and cap shadow, and the cap
 * creases after the cap's two faces; both are trimmed by the clip made from Silhouette. PaintCrown
 * is a separate call without that clip, which lets its icicles hang past the cap's lower edge.
 * There is no randomness here, so equal frames give equal pictures.
 */
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>Faceted ice crystal with frost and icicles on its cap.</summary>
internal sealed class TowerCrystalStyle : TowerStyle
{
    public override TowerPalette Normal => new(
        Ink.Hex(0xE2F7FF), Ink.Hex(0xA8DCF2), Ink.Hex(0x5F98CC), Ink.Hex(0xEDFBFF),
        Ink.Hex(0x88C5E6), Ink.Hex(0xC9EEFF), Ink.Hex(0x4F80B5));

    public override SKPath Silhouette(TowerFrame f)
    {
        const float chamfer = 12;
        var cap = Shapes.Polygon(
            new SKPoint(f.CapLeft + chamfer, 0.5f), new SKPoint(f.CapRight - chamfer, 0.5f),
            new SKPoint(f.CapRight, chamfer), new SKPoint(f.CapRight, f.CapHeight - 8),
            new SKPoint(f.CapRight - 8, f.CapHeight), new SKPoint(f.CapLeft + 8, f.CapHeight),
            new SKPoint(f.CapLeft, f.CapHeight - 8), new SKPoint(f.CapLeft, chamfer));
        // The column begins 6 px inside the cap, so the two polygons overlap and join, then widens
        // to full width 14 px below it. Its bottom edge lies 10 px under the frame, which keeps
        // PaintPillar's 6 px inner outline from drawing a line across the foot.
        var column = Shapes.Polygon(
            new SKPoint(f.ColumnLeft + 4, f.CapHeight - 6), new SKPoint(f.ColumnRight - 4, f.CapHeight - 6),
            new SKPoint(f.ColumnRight, f.CapHeight + 14), new SKPoint(f.ColumnRight, f.Height + 10),
            new SKPoint(f.ColumnLeft, f.Height + 10), new SKPoint(f.ColumnLeft, f.CapHeight + 14));
        return Shapes.Union(cap, column);
    }

    protected override void PaintColumnDetail(SKCanvas c, TowerFrame f, TowerPalette p)
    {
        // The two facet edges, at 30% and 72% of the width. The strip left of a is lightened, the
        // strip right of b darkened, and the middle keeps the base shading. The rectangles run
        // past the bottom and rely on the caller's clip.
        float a = f.ColumnLeft + f.ColumnWidth * 0.3f, b = f.ColumnLeft + f.ColumnWidth * 0.72f;
        using (var left = Ink.Solid(SKColors.White.WithAlpha(70))) c.DrawRect(f.ColumnLeft, f.CapHeight, a - f.ColumnLeft, f.Height, left);
        using (var right = Ink.Solid(p.Dark.WithAlpha(70))) c.DrawRect(b, f.CapHeight, f.ColumnRight - b, f.Height, right);
        Ink.Line(c, a, f.CapHeight, a, f.Height, p.Line.WithAlpha(110), 2f);
        Ink.Line(c, b, f.CapHeight, b, f.Height, p.Line.WithAlpha(110), 2f);
        // Light glancing through the ice.
        using var streak = Ink.Solid(SKColors.White.WithAlpha(85));
        // Two parallel streaks per step, both rising 50 px to the right: one 14 px thick, then a 5
        // px one after a 10 px gap.
        for (var y = f.CapHeight + 70; y < f.Height; y += 150)
        {
            using var band = Shapes.Polygon(new SKPoint(f.ColumnLeft, y + 30), new SKPoint(f.ColumnRight, y - 20),
                new SKPoint(f.ColumnRight, y - 6), new SKPoint(f.ColumnLeft, y + 44));
            c.DrawPath(band, streak);
            using var thin = Shapes.Polygon(new SKPoint(f.ColumnLeft, y + 54), new SKPoint(f.ColumnRight, y + 4),
                new SKPoint(f.ColumnRight, y + 9), new SKPoint(f.ColumnLeft, y + 59));
            c.DrawPath(thin, streak);
        }
        // Ends 200 px above the foot, so a short column gets no twinkles. At 22% of the width they
        // stay on the bright left facet.
        for (var y = f.CapHeight + 40; y < f.Height - 200; y += 210)
        {
            using var twinkle = Shapes.Sparkle(f.ColumnLeft + f.ColumnWidth * 0.22f, y, 7);
            Ink.Fill(c, twinkle, SKColors.White.WithAlpha(220));
        }
    }

    protected override void PaintCapDetail(SKCanvas c, TowerFrame f, TowerPalette p)
    {
        // Starts at 0.58 of the cap's height, the line where PaintCap changes from top face to
        // side, so the crease runs down the side face only.
        Ink.Line(c, f.CapLeft + 30, f.CapHeight * 0.58f, f.CapLeft + 16, f.CapHeight - 2, p.Line.WithAlpha(120), 2f);
        Ink.Line(c, f.CapRight - 30, f.CapHeight * 0.58f, f.CapRight - 16, f.CapHeight - 2, p.Line.WithAlpha(120), 2f);
    }

    /// <summary>
    /// Paint order matters: icicles first, then the frost, then sparkles on the frost. The line
    /// colour is the same as the palette's last entry.
    /// </summary>
    public override void PaintCrown(SKCanvas c, TowerFrame f)
    {
        // Icicles under the rim, frost along the top.
        var line = Ink.Hex(0x4F80B5);
        for (var x = f.CapLeft + 14; x < f.CapRight - 8; x += 18)
        {
            var len = 12 + (int)(x * 7) % 14;
            using var icicle = Shapes.Polygon(new SKPoint(x - 5, f.CapHeight - 4), new SKPoint(x + 5, f.CapHeight - 4),
                new SKPoint(x, f.CapHeight - 4 + len));
            Ink.Shape(c, icicle, Ink.Horizontal(x - 5, x + 5, Ink.Hex(0xFFFFFF), Ink.Hex(0xBFE8FA)), 2f, line);
        }
        using var frost = new SKPathBuilder();
        frost.AddRoundRect(new SKRect(f.CapLeft + 10, 0.5f, f.CapRight - 10, 12), 6, 6);
        // The circles reach y 16, 4 px below the bar, and stand 22 px apart, so the merged frost
        // has a scalloped lower edge. The gradient below ends at the same y 16.
        for (var x = f.CapLeft + 16; x < f.CapRight - 12; x += 22) frost.AddCircle(x, 10, 6);
        using var shape = Shapes.Simplified(frost);
        Ink.Shape(c, shape, Ink.Vertical(0, 16, Ink.Hex(0xFFFFFF), Ink.Hex(0xDDF4FF)), 2f, line);
        foreach (var fx in new[] { 0.22f, 0.64f, 0.88f })
        {
            using var s = Shapes.Sparkle(f.CapLeft + f.CapWidth * fx, 7, 6);
            Ink.Fill(c, s, Ink.Hex(0x9FDCFF));
        }
    }
}
