namespace Quillmere.Desktop;

/// <summary>
/// Gives fully transparent pixels next to visible ones the colour of their visible neighbours (alpha stays 0).
/// Bilinear filtering mixes neighbours' colours, and transparent pixels are usually black, which would otherwise
/// draw dark seams around every shape.
/// </summary>
internal static class EdgeBleed
{
    public static void Apply(byte[] rgba, int width, int height, int passes = 2)
    {
        var filled = new bool[width * height];
        for (int i = 0; i < filled.Length; i++) filled[i] = rgba[i * 4 + 3] > 0;
        var next = new List<int>();
        for (int pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = y * width + x;
                if (filled[i]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                void Take(int j)
                {
                    if (!filled[j]) return;
                    r += rgba[j * 4]; g += rgba[j * 4 + 1]; b += rgba[j * 4 + 2]; n++;
                }
                if (x > 0) Take(i - 1);
                if (x < width - 1) Take(i + 1);
                if (y > 0) Take(i - width);
                if (y < height - 1) Take(i + width);
                if (n == 0) continue;
                rgba[i * 4] = (byte)(r / n); rgba[i * 4 + 1] = (byte)(g / n); rgba[i * 4 + 2] = (byte)(b / n);
                next.Add(i);
            }
            if (next.Count == 0) break;
            foreach (int i in next) filled[i] = true;
        }
    }
}
