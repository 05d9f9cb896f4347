using SkiaSharp;

namespace Quillmere.Content;

/// <summary>The colours one pillar is painted in; each style has its own and a warm orange one for after a dash.</summary>
internal readonly record struct TowerPalette(
    SKColor Light, SKColor Mid, SKColor Dark, SKColor CapTop, SKColor CapSide, SKColor Accent, SKColor Line);

/// <summary>Where the parts of one pillar sit on its canvas (pixels, y down; the cap's top is row 0).</summary>
internal readonly record struct TowerFrame(float Width, float Height, float CapWidth, float CapHeight, float ColumnWidth)
{
    public float CapLeft => (Width - CapWidth) / 2;
    public float CapRight => CapLeft + CapWidth;
    public float ColumnLeft => (Width - ColumnWidth) / 2;
    public float ColumnRight => ColumnLeft + ColumnWidth;
    public float Centre => Width / 2;
}

/// <summary>One look of the tower: its pillar outline, how the pillar is painted and the decoration on its cap.</summary>
internal abstract class TowerStyle
{
    public abstract TowerPalette Normal { get; }

    public virtual TowerPalette Warm => new(
        Ink.Hex(0xFFC685), Ink.Hex(0xF7A04E), Ink.Hex(0xC8622E), Ink.Hex(0xFFD9A3),
        Ink.Hex(0xE8823A), Ink.Hex(0xFFE6C2), Ink.Hex(0xA64F26));

    /// <summary>The outline shared by the gray, white and orange pillars, so the overlays line up exactly.</summary>
    public abstract SKPath Silhouette(TowerFrame f);

    protected abstract void PaintColumnDetail(SKCanvas c, TowerFrame f, TowerPalette p);
    protected abstract void PaintCapDetail(SKCanvas c, TowerFrame f, TowerPalette p);
    public abstract void PaintCrown(SKCanvas c, TowerFrame f);

    public void PaintPillar(SKCanvas c, TowerFrame f, TowerPalette p)
    {
        using var outline = Silhouette(f);
        // Paint on a layer that is laid down once through the outline: its edges then get the coverage of the
        // plain white fill, however many strokes lie on top of one another.
        c.Save();
        c.ClipPath(outline, SKClipOperation.Intersect, true);
        c.SaveLayer();
        // Column: lit from the upper left, so a soft cylinder shading across it.
        using (var col = Ink.Shaded(SKShader.CreateLinearGradient(new SKPoint(f.ColumnLeft, 0), new SKPoint(f.ColumnRight, 0),
                   [p.Mid, p.Light, p.Mid, p.Dark], [0f, 0.3f, 0.62f, 1f], SKShaderTileMode.Clamp)))
            c.DrawRect(0, f.CapHeight * 0.5f, f.Width, f.Height, col);
        PaintColumnDetail(c, f, p);
        // Deep down the pillars sink into the dusk.
        var duskColour = Ink.Mix(Ink.Hex(0x2A1E4A), p.Dark, 0.4f);
        using (var dusk = Ink.Shaded(Ink.Vertical(f.CapHeight + 120, f.Height, duskColour.WithAlpha(0), duskColour.WithAlpha(150))))
            c.DrawRect(0, f.CapHeight, f.Width, f.Height, dusk);
        // The cap throws a short shadow on the column.
        using (var shadow = Ink.Shaded(Ink.Vertical(f.CapHeight - 2, f.CapHeight + 20,
                   Ink.Hex(0x2A1E4A, 110), Ink.Hex(0x2A1E4A, 0))))
            c.DrawRect(0, f.CapHeight - 2, f.Width, 24, shadow);
        PaintCap(c, f, p);
        // Inner outline: half of a wide stroke, the other half is cut away with the outside.
        Ink.Stroke(c, outline, Ink.Outline, 6f);
        Ink.Line(c, f.ColumnLeft, f.CapHeight, f.ColumnRight, f.CapHeight, Ink.Outline.WithAlpha(200), 2.5f);
        c.Restore();
        c.Restore();
    }

    public void PaintFlash(SKCanvas c, TowerFrame f)
    {
        // Through the same antialiased clip as the painted pillar, so the edges match to the pixel.
        using var outline = Silhouette(f);
        c.Save();
        c.ClipPath(outline, SKClipOperation.Intersect, true);
        c.DrawColor(SKColors.White, SKBlendMode.SrcOver);
        c.Restore();
    }

    void PaintCap(SKCanvas c, TowerFrame f, TowerPalette p)
    {
        var top = f.CapHeight * 0.58f;
        using (var side = Ink.Shaded(Ink.Vertical(top, f.CapHeight, p.CapSide, Ink.Mix(p.CapSide, p.Dark, 0.45f))))
            c.DrawRect(f.CapLeft - 4, top - 4, f.CapWidth + 8, f.CapHeight - top + 4, side);
        using (var face = Ink.Shaded(Ink.Vertical(0, top, Ink.Mix(p.CapTop, SKColors.White, 0.35f), p.CapTop)))
            c.DrawRect(f.CapLeft - 4, 0, f.CapWidth + 8, top, face);
        Ink.Line(c, f.CapLeft, top, f.CapRight, top, p.Line.WithAlpha(170), 2f);
        Ink.Line(c, f.CapLeft + 12, 6, f.CapRight - 12, 6, SKColors.White.WithAlpha(150), 3f);
        PaintCapDetail(c, f, p);
    }
}
