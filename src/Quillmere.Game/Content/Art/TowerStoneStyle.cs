/*
 * Paints the pillar as courses of slate under a mossy slab, through the steps TowerStyle defines.
 * PaintPillar calls the column and cap details inside the Silhouette clip; PaintCrown is called on
 * its own and draws moss and flowers without it. The block pattern follows from the frame and a
 * row counter, while the specks come from a seeded generator, so a given frame gives the same
 * stones each time.
 */
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>Lavender slate blocks with a mossy cap.</summary>
internal sealed class TowerStoneStyle : TowerStyle
{
    public override TowerPalette Normal => new(
        Ink.Hex(0xC3BEDA), Ink.Hex(0x9C96B9), Ink.Hex(0x625C85), Ink.Hex(0xD6D2E8),
        Ink.Hex(0x928BB0), Ink.Hex(0x7C7699), Ink.Hex(0x564F7C));

    public override SKPath Silhouette(TowerFrame f)
    {
        var cap = Shapes.RoundRect(f.CapLeft, 0.5f, f.CapWidth, f.CapHeight - 0.5f, 11);
        // Tucked 10 px under the cap, which hides the column's top corners, and carried 10 px
        // below the frame, which hides the bottom ones.
        var column = Shapes.RoundRect(f.ColumnLeft, f.CapHeight - 10, f.ColumnWidth, f.Height - f.CapHeight + 20, 4);
        return Shapes.Union(cap, column);
    }

    protected override void PaintColumnDetail(SKCanvas c, TowerFrame f, TowerPalette p)
    {
        const float course = 46f;
        // Seeded so the chips repeat from call to call. Three numbers are used per chip, in the
        // order x, y, radius; another draw in between would shift every later chip.
        var rng = new Random(7);
        var row = 0;
        // Here y is the bottom edge of a course, and the joints and chips fill the 46 px above it.
        // A last course cut off by the foot gets neither.
        for (var y = f.CapHeight + course; y < f.Height; y += course, row++)
        {
            Ink.Line(c, f.ColumnLeft, y, f.ColumnRight, y, p.Line.WithAlpha(170), 2.5f);
            Ink.Line(c, f.ColumnLeft + 4, y + 3, f.ColumnRight - 4, y + 3, p.Light.WithAlpha(90), 1.5f);
            // Even rows have one joint in the middle, odd rows two near the sides, so joints never
            // line up from one row to the next.
            float[] joints = row % 2 == 0 ? [0.5f] : [0.22f, 0.78f];
            foreach (var j in joints)
            {
                var x = f.ColumnLeft + f.ColumnWidth * j;
                Ink.Line(c, x, y - course + 2, x, y - 2, p.Line.WithAlpha(150), 2.5f);
            }
            // A few chips and speckles so the blocks do not look stamped.
            for (var k = 0; k < 3; k++)
                Ink.Dot(c, f.ColumnLeft + 8 + (float)rng.NextDouble() * (f.ColumnWidth - 16),
                    y - course + 8 + (float)rng.NextDouble() * (course - 16), 1.5f + (float)rng.NextDouble() * 1.5f,
                    p.Dark.WithAlpha(90));
        }
    }

    protected override void PaintCapDetail(SKCanvas c, TowerFrame f, TowerPalette p)
    {
        // Three joints, at a quarter, half and three quarters. The fourth step would land on the
        // cap's right edge, and the 10 px margin stops it.
        for (var x = f.CapLeft + f.CapWidth / 4; x < f.CapRight - 10; x += f.CapWidth / 4)
            Ink.Line(c, x, f.CapHeight * 0.62f, x, f.CapHeight - 3, p.Line.WithAlpha(120), 2f);
    }

    public override void PaintCrown(SKCanvas c, TowerFrame f)
    {
        // Moss draped over the slab, dripping a little down its side.
        using var moss = new SKPathBuilder();
        // Needs a cap at least 18 px wide, as bumps is a divisor. A 160 px cap gives 8 bumps and a
        // step of 17.5, so nine circles run from 10 px inside the left edge to 10 px inside the
        // right.
        var bumps = (int)(f.CapWidth / 18);
        var step = (f.CapWidth - 20) / bumps;
        for (var i = 0; i <= bumps; i++)
            moss.AddCircle(f.CapLeft + 10 + i * step, 11, i % 2 == 0 ? 9.5f : 8f);
        // This bar ties the circles and the drips together, so the merged moss gets one continuous
        // outline.
        moss.AddRoundRect(new SKRect(f.CapLeft + 2, 6, f.CapRight - 2, 22), 9, 9);
        float[] drips = [0.12f, 0.36f, 0.58f, 0.86f];
        float[] lengths = [14f, 22f, 10f, 18f];
        for (var i = 0; i < drips.Length; i++)
        {
            var x = f.CapLeft + f.CapWidth * drips[i];
            moss.AddRoundRect(new SKRect(x - 6, 10, x + 6, 22 + lengths[i]), 6, 6);
        }
        using var shape = Shapes.Simplified(moss);
        Ink.Shape(c, shape, Ink.Vertical(0, 40, Ink.Hex(0xA6E08A), Ink.Hex(0x56A565), Ink.Hex(0x3E8455)), 2.5f, Ink.Hex(0x26503F));
        Ink.Inside(c, shape, () =>
        {
            // Reuses bumps and step so that each highlight lands on its own circle, 2 px left of
            // the centre and 4 px above it.
            for (var i = 0; i <= bumps; i++) Ink.Shine(c, f.CapLeft + 8 + i * step, 7, 5, 2.5f, 0.55f, 0);
        });
        // Tiny flowers in the moss.
        (float X, SKColor Col)[] flowers = [(0.2f, Ink.Hex(0xFFF4FA)), (0.48f, Ink.Hex(0xFFB3CF)), (0.74f, Ink.Hex(0xFFF4FA))];
        foreach (var (fx, col) in flowers)
        {
            var x = f.CapLeft + f.CapWidth * fx;
            for (var k = 0; k < 5; k++)
            {
                // Five petals 72 degrees apart on a 3.6 px ring. The yellow centre is drawn after
                // them to cover where they meet.
                var a = k * MathF.Tau / 5;
                Ink.Dot(c, x + 3.6f * MathF.Cos(a), 10 + 3.6f * MathF.Sin(a), 2.8f, col);
            }
            Ink.Dot(c, x, 10, 2.2f, Ink.Hex(0xFFD45C));
        }
    }
}
