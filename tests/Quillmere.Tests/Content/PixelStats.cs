/*
 * Measures sprites for the art tests by reading their bytes directly, four to a pixel in the order
 * red, green, blue, alpha, row after row. Some methods look at a single pixel and others count or
 * average over a row or the whole picture, with an alpha threshold deciding which pixels count.
 */
using Quillmere.Platform;

namespace Quillmere.Tests.Content;

/// <summary>Measurements on a sprite's pixels (row 0 is the top of the picture).</summary>
public static class PixelStats
{
    public static byte Alpha(Sprite s, int x, int y) => s.Rgba[(y * s.Width + x) * 4 + 3];

    public static (byte R, byte G, byte B, byte A) Pixel(Sprite s, int x, int y)
    {
        // In a sprite 10 wide, pixel (3, 2) starts at byte (2 * 10 + 3) * 4 = 92, with its alpha
        // at 95.
        var i = (y * s.Width + x) * 4;
        return (s.Rgba[i], s.Rgba[i + 1], s.Rgba[i + 2], s.Rgba[i + 3]);
    }

    public static double OpaqueFraction(Sprite s, byte threshold = 200)
    {
        var n = 0;
        for (var i = 3; i < s.Rgba.Length; i += 4) if (s.Rgba[i] >= threshold) n++;
        return n / (double)(s.Width * s.Height);
    }

    /// <summary>Mean colour of the pixels that are mostly opaque.</summary>
    public static (double R, double G, double B) MeanColour(Sprite s)
    {
        double r = 0, g = 0, b = 0; var n = 0;
        for (var i = 0; i < s.Rgba.Length; i += 4)
        {
            // Each pixel that passes weighs the same, whether its alpha is 128 or 255.
            if (s.Rgba[i + 3] < 128) continue;
            r += s.Rgba[i]; g += s.Rgba[i + 1]; b += s.Rgba[i + 2]; n++;
        }
        // A picture with no such pixel gives black, not a division by zero.
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    public static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>Number of mostly opaque pixels along one row.</summary>
    public static int RowCoverage(Sprite s, int y, byte threshold = 128)
    {
        var n = 0;
        for (var x = 0; x < s.Width; x++) if (Alpha(s, x, y) >= threshold) n++;
        return n;
    }

    public static double Luminance(Sprite s, int x, int y)
    {
        var (r, g, b, a) = Pixel(s, x, y);
        // Scaling by alpha gives the brightness over black: white at alpha 51 yields 51.
        return (0.2126 * r + 0.7152 * g + 0.0722 * b) * a / 255.0;
    }
}
