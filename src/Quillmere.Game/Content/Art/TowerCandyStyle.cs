/*
 * Paints the pillar as a pastel candy stick, filling in the abstract steps of TowerStyle.
 * PaintPillar clips to Silhouette, then runs PaintColumnDetail over the shaded column and
 * PaintCapDetail over the finished cap, so neither has to trim what it draws. PaintCrown is not
 * part of that sequence: its icing gets no clip from here and may hang below the cap. Positions
 * derive from the TowerFrame, with y growing downwards from the cap's top.
 */
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>Pastel candy stick with a frosted, sprinkled cap.</summary>
internal sealed class TowerCandyStyle : TowerStyle
{
    public override TowerPalette Normal => new(
        Ink.Hex(0xFFF3F6), Ink.Hex(0xFBD9E4), Ink.Hex(0xD492B3), Ink.Hex(0xFFE6EE),
        Ink.Hex(0xF3A9C6), Ink.Hex(0xF48DB5), Ink.Hex(0xB6638D));

    public override SKPath Silhouette(TowerFrame f)
    {
        var cap = Shapes.RoundRect(f.CapLeft, 0.5f, f.CapWidth, f.CapHeight + 1.5f, 20);
        // The column starts 12 px above the cap's lower edge, so the union is one outline without
        // a gap. It ends at Height + 10, which puts its rounded bottom corners below the frame.
        var column = Shapes.RoundRect(f.ColumnLeft + 4, f.CapHeight - 10, f.ColumnWidth - 8, f.Height - f.CapHeight + 20, 10);
        return Shapes.Union(cap, column);
    }

    protected override void PaintColumnDetail(SKCanvas c, TowerFrame f, TowerPalette p)
    {
        // Diagonal candy stripes, then the cylinder's light again on top so they wrap round.
        using var stripe = Ink.Solid(p.Accent.WithAlpha(215));
        // A band's right end sits 36 px higher than its left, so the loop runs past the bottom to
        // catch bands that show there on the right alone.
        for (var y = f.CapHeight - 40; y < f.Height + 40; y += 52)
        {
            using var band = Shapes.Polygon(new SKPoint(f.ColumnLeft, y), new SKPoint(f.ColumnRight, y - 36),
                new SKPoint(f.ColumnRight, y - 16), new SKPoint(f.ColumnLeft, y + 20));
            c.DrawPath(band, stripe);
        }
        using (var light = Ink.Shaded(Ink.Horizontal(f.ColumnLeft, f.ColumnRight,
                   SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0),
                   p.Dark.WithAlpha(0), p.Dark.WithAlpha(120))))
            c.DrawRect(f.ColumnLeft, f.CapHeight, f.ColumnWidth, f.Height, light);
    }

    protected override void PaintCapDetail(SKCanvas c, TowerFrame f, TowerPalette p)
    {
        // Little white pearls round the rim.
        for (var x = f.CapLeft + 14; x < f.CapRight - 8; x += 16)
            Ink.Dot(c, x, f.CapHeight * 0.8f, 3.2f, SKColors.White.WithAlpha(220));
    }

    public override void PaintCrown(SKCanvas c, TowerFrame f)
    {
        using var icing = new SKPathBuilder();
        icing.AddRoundRect(new SKRect(f.CapLeft + 1, 0.5f, f.CapRight - 1, 20), 16, 16);
        // Paired by index with the lengths below, so both arrays must stay equally long. A drip
        // ends at 16 + length: the fourth reaches y 44.
        float[] drips = [0.1f, 0.27f, 0.45f, 0.63f, 0.8f, 0.93f];
        float[] lengths = [12f, 24f, 14f, 28f, 16f, 10f];
        for (var i = 0; i < drips.Length; i++)
        {
            var x = f.CapLeft + f.CapWidth * drips[i];
            icing.AddRoundRect(new SKRect(x - 7, 8, x + 7, 16 + lengths[i]), 7, 7);
        }
        using var shape = Shapes.Simplified(icing);
        Ink.Shape(c, shape, Ink.Vertical(0, 40, Ink.Hex(0xFFFFFF), Ink.Hex(0xFFF0F5)), 2.5f, Ink.Hex(0xC2739A));
        Ink.Shine(c, f.CapLeft + f.CapWidth * 0.3f, 6, 22, 3, 0.8f, 0);
        SKColor[] colors = [Ink.Hex(0x7CC8F2), Ink.Hex(0xFFD45C), Ink.Hex(0x8EDB8A), Ink.Hex(0xC79BF2), Ink.Hex(0xFF8FA3)];
        // The fixed seed gives the same scatter on every call. Adding or reordering draws from it
        // moves the later sprinkles.
        var rng = new Random(3);
        for (var i = 0; i < 11; i++)
        {
            var x = f.CapLeft + 10 + i * (f.CapWidth - 20) / 10;
            var y = 6 + (float)rng.NextDouble() * 9;
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(rng.Next(-70, 70));
            using var sprinkle = Ink.Solid(colors[i % colors.Length]);
            c.DrawRoundRect(-4, -1.5f, 8, 3, 1.5f, 1.5f, sprinkle);
            c.Restore();
        }
    }
}
