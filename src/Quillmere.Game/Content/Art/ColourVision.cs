using Quillmere.Platform;

namespace Quillmere.Content;

/// <summary>How a sprite looks to a player without full colour vision, to check that no two items differ by colour
/// alone. The dichromat matrices are the usual full-severity ones, applied in linear light.</summary>
public static class ColourVision
{
    public enum Kind { Grayscale, Deuteranopia, Protanopia }

    private static readonly float[] Deutan = { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f };
    private static readonly float[] Protan = { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f };

    public static Sprite Simulate(Sprite s, Kind kind)
    {
        var src = s.Rgba;
        var dst = new byte[src.Length];
        for (int i = 0; i < src.Length; i += 4)
        {
            var (r, g, b) = Simulate(src[i], src[i + 1], src[i + 2], kind);
            dst[i] = r; dst[i + 1] = g; dst[i + 2] = b; dst[i + 3] = src[i + 3];
        }
        return new Sprite($"{s.Name} ({kind})", s.Width, s.Height, dst, s.PixelsPerUnit, s.Pivot, s.WorldSize);
    }

    public static (byte r, byte g, byte b) Simulate(byte r8, byte g8, byte b8, Kind kind)
    {
        float r = ToLinear(r8), g = ToLinear(g8), b = ToLinear(b8);
        if (kind == Kind.Grayscale)
        {
            byte y = ToSrgb(0.2126f * r + 0.7152f * g + 0.0722f * b);
            return (y, y, y);
        }
        var m = kind == Kind.Deuteranopia ? Deutan : Protan;
        return (ToSrgb(m[0] * r + m[1] * g + m[2] * b), ToSrgb(m[3] * r + m[4] * g + m[5] * b), ToSrgb(m[6] * r + m[7] * g + m[8] * b));
    }

    private static float ToLinear(byte c)
    {
        float v = c / 255f;
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    private static byte ToSrgb(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        float s = v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(v, 1f / 2.4f) - 0.055f;
        return (byte)MathF.Round(s * 255f);
    }

    /// <summary>
    /// How different two sprites look: both are fitted into the same small grid over a mid-grey ground and compared
    /// pixel by pixel where either shows, so a different shape, pattern or shade all count. 0 is identical.
    /// </summary>
    public static float Difference(Sprite a, Sprite b)
    {
        const int grid = 40;
        float sum = 0;
        int shown = 0;
        for (int y = 0; y < grid; y++)
        for (int x = 0; x < grid; x++)
        {
            var (ar, ag, ab, aa) = Sample(a, x, y, grid);
            var (br, bg, bb, ba) = Sample(b, x, y, grid);
            if (aa < 0.5f && ba < 0.5f) continue;
            shown++;
            sum += MathF.Sqrt((ar - br) * (ar - br) + (ag - bg) * (ag - bg) + (ab - bb) * (ab - bb));
        }
        return shown == 0 ? 0 : sum / shown / (255f * MathF.Sqrt(3));
    }

    // The sprite's pixel under one grid cell, over grey, the sprite fitted and centred keeping its proportions.
    private static (float r, float g, float b, float a) Sample(Sprite s, int gx, int gy, int grid)
    {
        float scale = Math.Max(s.Width, s.Height) / (float)grid;
        float ox = (grid * scale - s.Width) / 2, oy = (grid * scale - s.Height) / 2;
        int px = (int)((gx + 0.5f) * scale - ox), py = (int)((gy + 0.5f) * scale - oy);
        const float grey = 128;
        if (px < 0 || py < 0 || px >= s.Width || py >= s.Height) return (grey, grey, grey, 0);
        int i = (py * s.Width + px) * 4;
        float alpha = s.Rgba[i + 3] / 255f;
        return (s.Rgba[i] * alpha + grey * (1 - alpha), s.Rgba[i + 1] * alpha + grey * (1 - alpha), s.Rgba[i + 2] * alpha + grey * (1 - alpha), alpha);
    }
}
