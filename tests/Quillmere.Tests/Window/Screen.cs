using SkiaSharp;

namespace Quillmere.Tests.Window;

/// <summary>A saved screenshot, with the letterboxed play area worked out from its size.</summary>
internal sealed class Screen : IDisposable
{
    private readonly SKBitmap _bitmap;
    public int Width => _bitmap.Width;
    public int Height => _bitmap.Height;
    /// <summary>The 9:16 play area: as large as fits, centred.</summary>
    public float AreaX, AreaY, AreaW, AreaH;

    public Screen(string png) : this(Load(png)) { }

    private Screen(SKBitmap bitmap)
    {
        _bitmap = bitmap;
        float w = Width, h = Height;
        if (w / h > 9f / 16f) { AreaH = h; AreaW = h * 9f / 16f; }
        else { AreaW = w; AreaH = w * 16f / 9f; }
        AreaX = (w - AreaW) / 2; AreaY = (h - AreaH) / 2;
    }

    private static SKBitmap Load(string png)
    {
        Assert.True(File.Exists(png), $"no screenshot at {png}");
        return SKBitmap.Decode(png) ?? throw new Xunit.Sdk.XunitException($"{png} is not a readable image");
    }

    /// <summary>A copy that outlives this one, to compare a later capture with.</summary>
    public Screen Copy() => new(_bitmap.Copy());

    public SKColor At(int x, int y) => _bitmap.GetPixel(x, y);

    /// <summary>The pixel at a point of the 540x960 reference play area (y down).</summary>
    public SKColor AtReference(float x, float y) =>
        At((int)(AreaX + x / 540f * AreaW), (int)(AreaY + y / 960f * AreaH));

    /// <summary>Pixels inside a reference-area rectangle that pass a test.</summary>
    public int CountInReference(float x, float y, float w, float h, Func<SKColor, bool> test)
    {
        int x0 = (int)(AreaX + x / 540f * AreaW), x1 = (int)(AreaX + (x + w) / 540f * AreaW);
        int y0 = (int)(AreaY + y / 960f * AreaH), y1 = (int)(AreaY + (y + h) / 960f * AreaH);
        int n = 0;
        for (int py = y0; py < y1; py++)
        for (int px = x0; px < x1; px++)
            if (test(At(px, py))) n++;
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<uint>();
        for (int y = 0; y < Height; y += 2)
        for (int x = 0; x < Width; x += 2)
            set.Add((uint)At(x, y));
        return set.Count;
    }

    public static bool Near(SKColor a, SKColor b, int tolerance = 12) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    public void Dispose() => _bitmap.Dispose();
}
