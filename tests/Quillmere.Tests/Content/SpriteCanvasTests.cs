/*
 * Checks that art rendered at a reduced resolution keeps its size and pivot in the world while
 * using fewer pixels. One test draws a half-filled picture through SpriteCanvas and inspects the
 * result; the other takes finished sprites from the library and compares their pixel size with
 * what play needs.
 */
using System.Numerics;
using Quillmere.Content;
using SkiaSharp;

namespace Quillmere.Tests.Content;

public class SpriteCanvasTests
{
    [Theory]
    [InlineData(168, 920, 100f, 0.64f, 108, 589)]
    [InlineData(240, 340, 100f, 0.64f, 154, 218)]
    [InlineData(540, 960, 60f, 0.25f, 135, 240)]
    [InlineData(100, 100, 100f, 1f, 100, 100)]
    [InlineData(3, 3, 100f, 0.1f, 1, 1)]
    public void A_drawing_at_fewer_pixels_fills_its_picture_and_keeps_its_place_in_the_world(
        int width, int height, float ppu, float resolution, int pixelsWide, int pixelsTall)
    {
        var pivot = new Vector2(0.5f, 1f);
        // The left half of the layout, in the layout's own pixels.
        var s = SpriteCanvas.Render("half", width, height, c =>
        {
            using var p = new SKPaint { Color = SKColors.White };
            c.DrawRect(0, 0, width / 2f, height, p);
        }, ppu, pivot, resolution);
        // Part pixels become whole ones: 168 * 0.64 = 107.52 gives 108, and 3 * 0.1 = 0.3 still
        // gives 1.
        Assert.Equal((pixelsWide, pixelsTall), (s.Width, s.Height));
        Assert.Equal(new Vector2(width / ppu, height / ppu), s.WorldSize);
        Assert.Equal(pivot, s.Pivot);
        // The density follows the rounded width, 100 * 108 / 168 = 64.29 and not 64, so the sprite
        // still spans 1.68 units.
        Assert.Equal(ppu * pixelsWide / width, s.PixelsPerUnit, 3);
        // A picture one pixel wide has no separate left and right halves to sample.
        if (pixelsWide < 4) return;
        for (int y = 0; y < s.Height; y += Math.Max(1, s.Height / 7))
        {
            Assert.Equal(255, PixelStats.Alpha(s, s.Width / 4, y));
            Assert.Equal(0, PixelStats.Alpha(s, s.Width * 3 / 4, y));
            // The edge of the half may fall inside a pixel, hence one pixel of leeway.
            Assert.InRange(PixelStats.RowCoverage(s, y), s.Width / 2 - 1, s.Width / 2 + 1);
        }
    }

    [Theory]
    [InlineData("tower0_gray")]
    [InlineData("tower1_start")]
    [InlineData("hill_back0")]
    [InlineData("hill_front2")]
    public void World_art_is_drawn_at_the_detail_play_shows_it_at(string name)
    {
        var s = ArtLibrary.Shared.Get(name);
        // Play's camera puts this many screen pixels on a unit on a full-HD screen in fullscreen: a texel for each,
        // and less than one more along a side.
        float wide = s.WorldSize.X * SpriteCanvas.PlayPixelsPerUnit, tall = s.WorldSize.Y * SpriteCanvas.PlayPixelsPerUnit;
        Assert.InRange(s.Width, wide - 0.01f, wide + 1f);
        Assert.InRange(s.Height, tall - 0.01f, tall + 1f);
    }
}
