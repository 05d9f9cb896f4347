/*
 * Checks the pillar art of the three tower styles, whose layers are separate sprites named by
 * style and layer. The layers must line up when drawn over one another, so canvas, pivot and
 * outline are compared first. The other tests measure colours, cap and column widths and the
 * crown's extent through PixelStats, in pixels or converted to world units.
 */
using System.Numerics;
using Quillmere.Content;

namespace Quillmere.Tests.Content;

public class TowerArtTests
{
    static ArtLibrary Art => ArtLibrary.Shared;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Pillar_layers_share_canvas_pivot_and_silhouette(int style)
    {
        var gray = Art.Get($"tower{style}_gray");
        // The start layer is held to the shared pivot only and left out of the size and outline
        // checks below: its column is wider, 2.1 units against 1.2 in the cap test.
        foreach (var layer in new[] { "white", "orange", "crown", "start" })
            Assert.Equal(new Vector2(0.5f, 1f), Art.Get($"tower{style}_{layer}").Pivot);
        Assert.Equal(new Vector2(0.5f, 1f), gray.Pivot);
        foreach (var layer in new[] { "white", "orange", "crown" })
        {
            var other = Art.Get($"tower{style}_{layer}");
            Assert.Equal((gray.Width, gray.Height, gray.PixelsPerUnit), (other.Width, other.Height, other.PixelsPerUnit));
        }
        foreach (var layer in new[] { "white", "orange" })
        {
            var other = Art.Get($"tower{style}_{layer}");
            var worst = 0;
            // Starting at 3 and moving by 4 visits just the alpha bytes. One index serves both
            // sprites because the loop above has already proved their sizes equal.
            for (var i = 3; i < gray.Rgba.Length; i += 4) worst = Math.Max(worst, Math.Abs(gray.Rgba[i] - other.Rgba[i]));
            Assert.True(worst <= 2, $"tower{style}_{layer} outline differs from the gray one by alpha {worst}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void White_flash_is_pure_white_and_orange_is_warm(int style)
    {
        var white = Art.Get($"tower{style}_white");
        // Fully transparent pixels are passed over, as their colour never shows.
        for (var i = 0; i < white.Rgba.Length; i += 4)
            if (white.Rgba[i + 3] > 0)
                Assert.True(white.Rgba[i] == 255 && white.Rgba[i + 1] == 255 && white.Rgba[i + 2] == 255);
        var (r, g, b) = PixelStats.MeanColour(Art.Get($"tower{style}_orange"));
        // Warm means red above green above blue, each by more than 25 levels on average; the
        // distance below also keeps orange apart from gray.
        Assert.True(r > g + 25 && g > b + 25, $"orange pillar averages ({r:F0}, {g:F0}, {b:F0})");
        var gray = PixelStats.MeanColour(Art.Get($"tower{style}_gray"));
        Assert.True(PixelStats.Distance(gray, (r, g, b)) > 40);
    }

    [Theory]
    [InlineData("tower0_gray", 1.6f, 1.2f)]
    [InlineData("tower1_gray", 1.6f, 1.2f)]
    [InlineData("tower2_gray", 1.6f, 1.2f)]
    [InlineData("tower0_start", 2.6f, 2.1f)]
    [InlineData("tower2_start", 2.6f, 2.1f)]
    public void Cap_sits_on_the_top_row_and_is_wider_than_the_column(string name, float capWidth, float columnWidth)
    {
        var s = Art.Get(name);
        // The node is the pivot on row 0: the cap's surface must start right there, in the middle.
        Assert.True(PixelStats.Alpha(s, s.Width / 2, 1) > 128, "the cap does not reach the top row");
        // A row's pixel count divided by the pixels per unit is a width in units. The cap is
        // measured 0.2 units down and the column 4 units down; at 64 pixels per unit those are
        // rows 12 and 256.
        var cap = PixelStats.RowCoverage(s, (int)(0.2f * s.PixelsPerUnit)) / s.PixelsPerUnit;
        var column = PixelStats.RowCoverage(s, (int)(4f * s.PixelsPerUnit)) / s.PixelsPerUnit;
        Assert.InRange(cap, capWidth - 0.12f, capWidth + 0.05f);
        Assert.InRange(column, columnWidth - 0.15f, columnWidth + 0.05f);
        // The column still runs at the bottom of the canvas, 9 units down.
        Assert.True(PixelStats.RowCoverage(s, s.Height - 2) > 0.8f * column * s.PixelsPerUnit);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    public void The_three_styles_look_clearly_different(int a, int b)
    {
        // Average colours are compared, so two styles that differ in shape alone would fail.
        var d = PixelStats.Distance(PixelStats.MeanColour(Art.Get($"tower{a}_gray")), PixelStats.MeanColour(Art.Get($"tower{b}_gray")));
        Assert.True(d > 25, $"styles {a} and {b} average too close a colour ({d:F0})");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Crown_decorates_the_cap_and_leaves_the_column_clear(int style)
    {
        var crown = Art.Get($"tower{style}_crown");
        var capRows = 0;
        // Counts how many of the top 50 rows hold at least one mostly opaque pixel.
        for (var y = 0; y < 50; y++) capRows += PixelStats.RowCoverage(crown, y) > 0 ? 1 : 0;
        Assert.True(capRows > 10, "the crown draws nothing on the cap");
        // A threshold of 1 makes even the faintest trace on the column fail; every tenth row from
        // 120 down is sampled.
        for (var y = 120; y < crown.Height; y += 10) Assert.Equal(0, PixelStats.RowCoverage(crown, y, 1));
    }
}
