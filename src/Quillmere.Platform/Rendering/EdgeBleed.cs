using System.Runtime.InteropServices;

namespace Quillmere.Platform;

/// <summary>
/// Gives fully transparent pixels next to visible ones the colour of their visible neighbours (alpha stays 0).
/// Bilinear filtering mixes neighbours' colours, and transparent pixels are usually black, which would otherwise
/// draw dark seams around every shape.
/// </summary>
public static class EdgeBleed
{
    public static unsafe void Apply(Span<byte> rgba, int width, int height, int passes = 2)
    {
        int count = width * height;
        // Scratch in native memory, freed at once: textures are prepared on several threads at once, and a pool
        // would keep a set of these, as large as the largest picture, for every core long after the start.
        var filled = (bool*)NativeMemory.Alloc((nuint)count, sizeof(bool));
        var next = (int*)NativeMemory.Alloc((nuint)count, sizeof(int));
        try { Run(rgba, width, height, passes, new Span<bool>(filled, count), new Span<int>(next, count)); }
        finally
        {
            NativeMemory.Free(filled);
            NativeMemory.Free(next);
        }
    }

    private static void Run(Span<byte> rgba, int width, int height, int passes, Span<bool> filled, Span<int> next)
    {
        for (int i = 0; i < filled.Length; i++) filled[i] = rgba[i * 4 + 3] > 0;
        for (int pass = 0; pass < passes; pass++)
        {
            int nextCount = 0;
            for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = y * width + x;
                if (filled[i]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                // Left, right, above, below.
                for (int k = 0; k < 4; k++)
                {
                    int j = k switch
                    {
                        0 => x > 0 ? i - 1 : -1,
                        1 => x < width - 1 ? i + 1 : -1,
                        2 => y > 0 ? i - width : -1,
                        _ => y < height - 1 ? i + width : -1,
                    };
                    if (j < 0 || !filled[j]) continue;
                    r += rgba[j * 4]; g += rgba[j * 4 + 1]; b += rgba[j * 4 + 2]; n++;
                }
                if (n == 0) continue;
                rgba[i * 4] = (byte)(r / n); rgba[i * 4 + 1] = (byte)(g / n); rgba[i * 4 + 2] = (byte)(b / n);
                next[nextCount++] = i;
            }
            if (nextCount == 0) break;
            for (int k = 0; k < nextCount; k++) filled[next[k]] = true;
        }
    }
}
