using Quillmere.Content;
using Quillmere.Platform;
using Xunit.Abstractions;

namespace Quillmere.Tests.Content;

public class SkyArtTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("sky_night", true)]
    [InlineData("sky_day", false)]
    public void A_sky_drawn_from_its_bands_looks_as_the_whole_sky_drawn_at_every_pixel(string name, bool night)
    {
        var sky = ArtLibrary.Shared.Get(name);
        var whole = SkyArt.Whole(night);
        Assert.Equal((whole.Width, whole.Height, whole.WorldSize, whole.Pivot), (sky.Width, sky.Height, sky.WorldSize, sky.Pivot));
        Assert.Throws<InvalidOperationException>(() => sky.Rgba);

        // The bands lie top to bottom, edge to edge, each across the whole width.
        var rows = new List<(Sprite Band, int Top, int Bottom)>();
        float at = 0f;
        foreach (var band in sky.Layers!)
        {
            var (x, y, w, h) = sky.LayerRect(band);
            Assert.Equal((0f, 1f), (x, w));
            Assert.Equal(at, y, 5);
            rows.Add((band, (int)MathF.Round(y * whole.Height), (int)MathF.Round((y + h) * whole.Height)));
            at = y + h;
        }
        Assert.Equal(1f, at, 5);

        // Every pixel of the whole sky against its band, filtered there as the texture is drawn: a band at every
        // pixel matches exactly, a smooth one within a few levels.
        foreach (var (band, top, bottom) in rows)
        {
            int worst = 0;
            for (int y = top; y < bottom; y++)
            for (int x = 0; x < whole.Width; x++)
            for (int c = 0; c < 4; c++)
            {
                float bx = (x + 0.5f) * band.Width / whole.Width - 0.5f, by = (y - top + 0.5f) * band.Height / (bottom - top) - 0.5f;
                worst = Math.Max(worst, Math.Abs(Bilinear(band, bx, by, c) - whole.Rgba[(y * whole.Width + x) * 4 + c]));
            }
            bool sharp = band.Width == whole.Width && band.Height == bottom - top;
            output.WriteLine($"{band.Name}: {band.Width}x{band.Height} for rows {top}-{bottom}, worst difference {worst}");
            Assert.True(worst <= (sharp ? 0 : 4), $"{band.Name} differs from the whole sky by {worst} levels");
        }
    }

    /// <summary>A channel of the sprite at a point in pixel coordinates, between pixel centres, clamped at the edges.</summary>
    private static int Bilinear(Sprite s, float x, float y, int channel)
    {
        x = Math.Clamp(x, 0, s.Width - 1);
        y = Math.Clamp(y, 0, s.Height - 1);
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, s.Width - 1), y1 = Math.Min(y0 + 1, s.Height - 1);
        float fx = x - x0, fy = y - y0;
        float P(int px, int py) => s.Rgba[(py * s.Width + px) * 4 + channel];
        return (int)MathF.Round((P(x0, y0) * (1 - fx) + P(x1, y0) * fx) * (1 - fy) + (P(x0, y1) * (1 - fx) + P(x1, y1) * fx) * fy);
    }
}
