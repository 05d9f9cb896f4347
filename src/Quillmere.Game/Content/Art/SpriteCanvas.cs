using System.Numerics;
using System.Runtime.InteropServices;
using Quillmere.Platform;
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>Rasterises one drawing into a sprite: unpremultiplied RGBA, row 0 at the top, as the desktop uploads it.</summary>
internal static class SpriteCanvas
{
    public static Sprite Render(string name, int width, int height, Action<SKCanvas> draw,
        float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var surface = SKSurface.Create(info)
            ?? throw new InvalidOperationException($"sprite {name}: cannot create a {width}x{height} surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        var rgba = new byte[width * height * 4];
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            if (!surface.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0))
                throw new InvalidOperationException($"sprite {name}: reading the pixels failed");
        }
        finally { handle.Free(); }
        return new Sprite(name, width, height, rgba, pixelsPerUnit, pivot);
    }
}
