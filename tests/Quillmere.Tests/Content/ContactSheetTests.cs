/*
 * Renders library sprites to a PNG contact sheet, decodes it again and checks its size against the
 * grid. Cells advance 158 pixels across and 180 down after an 8-pixel margin, so a change to the
 * layout must change these numbers too.
 */
using Quillmere.Content;
using SkiaSharp;
using Xunit.Abstractions;

namespace Quillmere.Tests.Content;

public class ContactSheetTests(ITestOutputHelper output)
{
    [Fact]
    public void Contact_sheet_of_all_sprites_is_written_and_decodes()
    {
        var sprites = ArtLibrary.Shared.All;
        var png = ContactSheet.RenderPng(sprites);
        var folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "contact-sheet.png");
        File.WriteAllBytes(path, png);
        output.WriteLine($"contact sheet: {path}");

        using var bitmap = SKBitmap.Decode(path);
        Assert.NotNull(bitmap);
        // Adding 7 before dividing rounds up, so a partly filled last row still counts: 9 sprites
        // need 2 rows.
        var rows = (sprites.Count + 7) / 8;
        Assert.Equal(8 + 8 * 158, bitmap.Width);
        Assert.Equal(8 + rows * 180, bitmap.Height);
        // The first cell shows the first sprite (a pillar): its middle is not the bare checkerboard.
        var cellMiddle = bitmap.GetPixel(8 + 75, 8 + 75);
        // This point lies inside the 8-pixel margin, so no sprite can cover it.
        var background = bitmap.GetPixel(2, 2);
        Assert.NotEqual(background, cellMiddle);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(12)]
    public void Column_count_sets_the_sheet_width(int columns)
    {
        var few = ArtLibrary.Shared.All.Take(5).ToList();
        using var bitmap = SKBitmap.Decode(ContactSheet.RenderPng(few, columns));
        Assert.Equal(8 + columns * 158, bitmap.Width);
        // Five sprites take 5 rows in one column (908 pixels high), 2 rows in three columns and 1
        // row in twelve, where the width still counts the empty columns.
        Assert.Equal(8 + (few.Count + columns - 1) / columns * 180, bitmap.Height);
    }

    [Fact]
    public void Zero_columns_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ContactSheet.RenderPng(ArtLibrary.Shared.All, 0));
    }
}
