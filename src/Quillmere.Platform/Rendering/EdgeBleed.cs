using System.Buffers;

namespace Quillmere.Platform;

/// <summary>
/// Gives fully transparent pixels next to visible ones the colour of their visible neighbours (alpha stays 0).
/// Bilinear filtering mixes neighbours' colours, and transparent pixels are usually black, which would otherwise
/// draw dark seams around every shape.
/// </summary>
public static class EdgeBleed
{
    public static void Apply(Span<byte> rgba, int width, int height, int passes = 2)
    {
        int count = width * height;
        // Scratch from the shared pools: textures are prepared on several threads at once, and often.
        var filledBuffer = ArrayPool<bool>.Shared.Rent(count);
        var nextBuffer = ArrayPool<int>.Shared.Rent(count);
        try { Run(rgba, width, height, passes, filledBuffer.AsSpan(0, count), nextBuffer); }
        finally
        {
            ArrayPool<bool>.Shared.Return(filledBuffer);
            ArrayPool<int>.Shared.Return(nextBuffer);
        }
    }

    private static void Run(Span<byte> rgba, int width, int height, int passes, Span<bool> filled, int[] next)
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
