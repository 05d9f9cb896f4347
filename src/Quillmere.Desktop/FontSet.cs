using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>The interface fonts, regular and bold, loaded once at a size large enough to stay crisp when scaled.</summary>
internal sealed class FontSet : IDisposable
{
    public const int LoadSize = 64;

    public Font Regular { get; }
    public Font Bold { get; }
    /// <summary>Extra gap between glyphs per pixel of font size: raylib's own font needs some, TrueType none.</summary>
    public float RegularSpacing { get; }
    public float BoldSpacing { get; }

    private FontSet(Font regular, float regularSpacing, Font bold, float boldSpacing)
    {
        Regular = regular; RegularSpacing = regularSpacing; Bold = bold; BoldSpacing = boldSpacing;
    }

    public Font Get(bool bold, out float spacingPerSize)
    {
        spacingPerSize = bold ? BoldSpacing : RegularSpacing;
        return bold ? Bold : Regular;
    }

    /// <summary>Needs the window: fonts become textures.</summary>
    public static FontSet Load(GameLog log)
    {
        var (regular, rs) = LoadOne(FontLocator.Find(bold: false), log);
        var boldPath = FontLocator.Find(bold: true);
        var (bold, bs) = boldPath != null ? LoadOne(boldPath, log) : (regular, rs);
        return new FontSet(regular, rs, bold, bs);
    }

    private static (Font, float) LoadOne(string? path, GameLog log)
    {
        if (path != null)
        {
            var codepoints = Codepoints.Interface;
            var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                // Mipmaps keep small text smooth when the 64 px glyphs are scaled far down.
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, 0f);
            }
            log.Error($"font {path} could not be loaded, using the built-in font");
        }
        else log.Error("no DejaVu Sans font found, using the built-in font");
        return (Raylib.GetFontDefault(), 0.1f);
    }

    public void Dispose()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        if (Regular.Texture.Id != defaultId) Raylib.UnloadFont(Regular);
        if (Bold.Texture.Id != defaultId && Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
    }
}
