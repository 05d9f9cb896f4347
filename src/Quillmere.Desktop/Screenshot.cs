using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

internal static class Screenshot
{
    /// <summary>The play area of the frame just drawn, as RGBA pixels. Call after EndDrawing.</summary>
    public static unsafe SharingService.Frame? Grab(PlayArea area)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0) return null;
            // The window may have bars around the play area; the picture is the game alone.
            var crop = new Rectangle(MathF.Round(area.X), MathF.Round(area.Y), MathF.Round(area.Width), MathF.Round(area.Height));
            crop.Width = MathF.Min(crop.Width, image.Width - crop.X);
            crop.Height = MathF.Min(crop.Height, image.Height - crop.Y);
            if (crop.Width >= 1 && crop.Height >= 1) Raylib.ImageCrop(ref image, crop);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new SharingService.Frame(image.Width, image.Height, bytes);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Saves what the window shows as a PNG at exactly this path. Call after EndDrawing.</summary>
    public static bool Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, path); }
        finally { Raylib.UnloadImage(image); }
    }
}
