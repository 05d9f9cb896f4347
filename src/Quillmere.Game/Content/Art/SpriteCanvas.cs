using System.Numerics;
using System.Runtime.InteropServices;
using Quillmere.Game;
using Quillmere.Platform;
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>Rasterises one drawing into a sprite: unpremultiplied RGBA, row 0 at the top, as the desktop uploads it.</summary>
internal static class SpriteCanvas
{
    /// <summary>Screen pixels a world unit takes in play when the play area is 1080 pixels tall: a full-HD screen in
    /// fullscreen, the largest most players show it at. The default window (960 tall) draws it a little smaller.</summary>
    public const float PlayAreaHeight = 1080f;

    public static readonly float PlayPixelsPerUnit = PlayAreaHeight / (2 * SceneBuilder.ViewHalfHeight);

    /// <summary>A drawing laid out in <paramref name="width"/> × <paramref name="height"/> pixels at
    /// <paramref name="pixelsPerUnit"/>, rasterised at <paramref name="resolution"/> times that many pixels. The
    /// sprite keeps the world size of the full-sized one, so a smaller picture stands exactly where it would.
    /// <paramref name="resolutionY"/>, when given, is the factor down the picture, <paramref name="resolution"/>
    /// then only across it.</summary>
    public static Sprite Render(string name, int width, int height, Action<SKCanvas> draw,
        float pixelsPerUnit = 100f, Vector2? pivot = null, float resolution = 1f, float? resolutionY = null)
    {
        int w = Side(width, resolution), h = Side(height, resolutionY ?? resolution);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var surface = SKSurface.Create(info)
            ?? throw new InvalidOperationException($"sprite {name}: cannot create a {w}x{h} surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        if (w != width || h != height) canvas.Scale((float)w / width, (float)h / height);
        draw(canvas);
        canvas.Flush();
        var rgba = new byte[w * h * 4];
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            if (!surface.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0))
                throw new InvalidOperationException($"sprite {name}: reading the pixels failed");
        }
        finally { handle.Free(); }
        if (w == width && h == height) return new Sprite(name, w, h, rgba, pixelsPerUnit, pivot);
        return new Sprite(name, w, h, rgba, pixelsPerUnit * w / width, pivot, new Vector2(width / pixelsPerUnit, height / pixelsPerUnit));
    }

    /// <summary>Never fewer pixels than asked for: rounding up keeps at least the detail the factor names.</summary>
    private static int Side(int pixels, float resolution) => Math.Max(1, (int)MathF.Ceiling(pixels * resolution - 1e-3f));

    /// <summary>A world sprite rasterised at the size play draws it, not larger: the camera shows it at
    /// <see cref="PlayPixelsPerUnit"/>, so pixels beyond that would only be filtered away.</summary>
    public static Sprite RenderAsDrawn(string name, int width, int height, Action<SKCanvas> draw,
        float pixelsPerUnit = 100f, Vector2? pivot = null) =>
        Render(name, width, height, draw, pixelsPerUnit, pivot, MathF.Min(1f, PlayPixelsPerUnit / pixelsPerUnit));
}
