/*
 * Decodes a whole picture from memory in one call, returning either a sprite or null with the
 * reason in error.
 */
using SkiaSharp;

namespace Quillmere.Platform;

/// <summary>PNG or JPEG bytes into a sprite of unpremultiplied RGBA, refusing pictures too large to hold.</summary>
public static class ImageDecoding
{
    public static Sprite? Decode(byte[] bytes, string name, out string? error)
    {
        error = null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null) { error = "not a picture the game can read"; return null; }
        var info = codec.Info;
        // The size comes from the header, so an oversized picture is refused before its pixels are
        // allocated; at 4096 a side they take 64 MiB.
        if (info.Width <= 0 || info.Height <= 0 || info.Width > WebLimits.MaxImageSide || info.Height > WebLimits.MaxImageSide)
        {
            error = $"picture of {info.Width}x{info.Height} is larger than {WebLimits.MaxImageSide} a side";
            return null;
        }
        var want = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[want.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var result = codec.GetPixels(want, (IntPtr)p);
                // Input that ends early is accepted, so a truncated file still gives a sprite,
                // with whatever the codec managed to fill in.
                if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput)
                {
                    error = "picture could not be decoded: " + result;
                    return null;
                }
            }
        }
        return new Sprite(name, info.Width, info.Height, pixels, 100f, new System.Numerics.Vector2(0, 0));
    }
}
