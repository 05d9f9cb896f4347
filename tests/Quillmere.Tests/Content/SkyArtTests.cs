using Quillmere.Content;
using Quillmere.Platform;
using Xunit.Abstractions;

namespace Quillmere.Tests.Content;

public class SkyArtTests(ITestOutputHelper output)
{
    [Theory]
    // The night's light is a quarter of the pixels (4 levels at most), and its stars lie over its haze instead of
    // under it: a star in a band of haze is a few levels less pink.
    [InlineData("sky_night", true, 9)]
    [InlineData("sky_day", false, 0)]
    public void A_sky_drawn_from_its_layers_looks_as_the_whole_sky_drawn_at_every_pixel(string name, bool night, int tolerance)
    {
        var sky = ArtLibrary.Shared.Get(name);
        var whole = SkyArt.Whole(night);
        Assert.Equal((whole.Width, whole.Height, whole.WorldSize, whole.Pivot), (sky.Width, sky.Height, sky.WorldSize, sky.Pivot));
        Assert.Throws<InvalidOperationException>(() => sky.Rgba);

        // Every pixel of the whole sky against the layers drawn over one another there, each filtered as its texture
        // is drawn (bilinear, clamped at its edges) and tinted: the layers must cover the sky and land on their parts.
        var layers = sky.Layers!;
        var rects = layers.Select(l => sky.LayerRect(l)).ToArray();
        int worst = 0;
        for (int y = 0; y < whole.Height; y++)
        for (int x = 0; x < whole.Width; x++)
        {
            float u = (x + 0.5f) / whole.Width, v = (y + 0.5f) / whole.Height;
            float r = 0, g = 0, b = 0;
            bool covered = false;
            for (int k = 0; k < layers.Count; k++)
            {
                var (lx, ly, lw, lh) = rects[k];
                if (u < lx || u >= lx + lw || v < ly || v >= ly + lh) continue;
                var l = layers[k];
                float px = (u - lx) / lw * l.Width - 0.5f, py = (v - ly) / lh * l.Height - 0.5f;
                float a = Bilinear(l, px, py, 3) / 255f;
                var tint = sky.LayerTints![k];
                r = r * (1 - a) + Bilinear(l, px, py, 0) * tint.R * a;
                g = g * (1 - a) + Bilinear(l, px, py, 1) * tint.G * a;
                b = b * (1 - a) + Bilinear(l, px, py, 2) * tint.B * a;
                covered |= a >= 0.999f;
            }
            Assert.True(covered, $"{name}: nothing opaque at ({x},{y})");
            int i = (y * whole.Width + x) * 4;
            int d = Math.Max(Math.Abs((int)MathF.Round(r) - whole.Rgba[i]),
                Math.Max(Math.Abs((int)MathF.Round(g) - whole.Rgba[i + 1]), Math.Abs((int)MathF.Round(b) - whole.Rgba[i + 2])));
            worst = Math.Max(worst, d);
        }
        output.WriteLine($"{name}: worst difference {worst}");
        Assert.True(worst <= tolerance, $"{name} drawn from its layers differs from the whole sky by {worst} levels");
    }

    [Fact]
    public void The_stars_are_white_coverage_drawn_in_their_colour_and_kept_out_of_the_atlas()
    {
        var sky = ArtLibrary.Shared.Get("sky_night");
        int k = sky.Layers!.ToList().FindIndex(l => l.Name == "sky_night_stars");
        var stars = sky.Layers![k];
        Assert.True(stars.CoverageOnly);
        Assert.Null(stars.Page);
        for (int i = 0; i < stars.Rgba.Length; i += 4)
            if (stars.Rgba[i + 3] > 0) Assert.Equal((255, 255, 255), (stars.Rgba[i], stars.Rgba[i + 1], stars.Rgba[i + 2]));
        Assert.True(PixelStats.OpaqueFraction(stars, 60) > 0.0005, "no stars");
        Assert.NotEqual(Color.White, sky.LayerTints![k]);
    }

    /// <summary>A channel of the sprite at a point in pixel coordinates, between pixel centres, clamped at the edges.</summary>
    private static float Bilinear(Sprite s, float x, float y, int channel)
    {
        x = Math.Clamp(x, 0, s.Width - 1);
        y = Math.Clamp(y, 0, s.Height - 1);
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, s.Width - 1), y1 = Math.Min(y0 + 1, s.Height - 1);
        float fx = x - x0, fy = y - y0;
        float P(int px, int py) => s.Rgba[(py * s.Width + px) * 4 + channel];
        return (P(x0, y0) * (1 - fx) + P(x1, y0) * fx) * (1 - fy) + (P(x0, y1) * (1 - fx) + P(x1, y1) * fx) * fy;
    }
}
