using Raylib_cs;

namespace Quillmere.Desktop;

internal static class Screenshot
{
    /// <summary>Saves what the window shows as a PNG at exactly this path. Call after EndDrawing.</summary>
    public static bool Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, path); }
        finally { Raylib.UnloadImage(image); }
    }
}
