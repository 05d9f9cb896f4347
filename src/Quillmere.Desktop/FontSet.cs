using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>The interface fonts, regular and bold, loaded once at a size large enough to stay crisp when scaled.
/// Finding, reading and rasterising them needs no window, so it runs on a worker while the window opens;
/// only the upload of the two atlases is left for the main thread.</summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int LoadSize = 64;
    /// <summary>Pixels around each glyph in the atlas, as raylib's own loader leaves.</summary>
    private const int GlyphPadding = 4;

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

    /// <summary>One font rasterised into an atlas image, not yet a texture; or why not.</summary>
    public sealed class Prepared
    {
        public string? Path;
        public string? Problem;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;
    }

    /// <summary>Starts finding and rasterising both fonts on a worker.</summary>
    public static Task<(Prepared Regular, Prepared? Bold)> Prepare() => Task.Run(() =>
    {
        var regular = Rasterise(FontLocator.Find(bold: false));
        var boldPath = FontLocator.Find(bold: true);
        var bold = boldPath != null ? Rasterise(boldPath) : null;
        StartTrace.Note("fonts rasterised");
        return (regular, bold);
    });

    /// <summary>Needs the window: fonts become textures.</summary>
    public static FontSet Load(GameLog log) => Load(Prepare().GetAwaiter().GetResult(), log);

    public static FontSet Load((Prepared Regular, Prepared? Bold) prepared, GameLog log)
    {
        var (regular, rs) = Upload(prepared.Regular, log);
        var (bold, bs) = prepared.Bold != null ? Upload(prepared.Bold, log) : (regular, rs);
        return new FontSet(regular, rs, bold, bs);
    }

    private static Prepared Rasterise(string? path)
    {
        var p = new Prepared { Path = path };
        if (path == null) { p.Problem = "no DejaVu Sans font found, using the built-in font"; return p; }
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            p.Problem = $"font {path} could not be loaded ({e.Message}), using the built-in font";
            return p;
        }
        var codepoints = Codepoints.Interface;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            p.Glyphs = Raylib.LoadFontData(data, file.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        if (p.Glyphs == null) { p.Problem = $"font {path} could not be loaded, using the built-in font"; return p; }
        p.Count = codepoints.Length;
        Rectangle* recs = null;
        p.Atlas = Raylib.GenImageFontAtlas(p.Glyphs, &recs, p.Count, LoadSize, GlyphPadding, 0);
        p.Recs = recs;
        TrimToGlyphs(ref p.Atlas, recs, p.Count);
        KeepCoverageOnly(ref p.Atlas);
        // Text is drawn from the atlas alone (never into images), so the glyphs' own pictures go.
        for (int i = 0; i < p.Count; i++)
        {
            Raylib.UnloadImage(p.Glyphs[i].Image);
            p.Glyphs[i].Image = default;
        }
        // Mipmaps keep small text smooth when the 64 px glyphs are scaled far down. Made here on the CPU: the
        // software renderer would make them on the main thread, and slowly.
        fixed (Image* atlas = &p.Atlas) Raylib.ImageMipmaps(atlas);
        return p;
    }

    /// <summary>Rows of the atlas kept whole for the mipmaps: each of the levels that small text uses averages
    /// the same glyph rows whether the atlas below is trimmed or not.</summary>
    private const int TrimStep = 64;

    /// <summary>raylib makes the atlas a power of two tall, and the glyphs fill about half of it: the empty rows
    /// below them go, a megabyte a font on the GPU with the mipmaps.</summary>
    private static void TrimToGlyphs(ref Image atlas, Rectangle* recs, int count)
    {
        int used = 0;
        for (int i = 0; i < count; i++) used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + GlyphPadding);
        int height = (used + TrimStep - 1) / TrimStep * TrimStep;
        if (height >= atlas.Height) return;
        fixed (Image* image = &atlas) Raylib.ImageCrop(image, new Rectangle(0, 0, atlas.Width, height));
    }

    /// <summary>raylib's atlas is gray and alpha, its gray always white: only the alpha is kept, one byte a pixel,
    /// and the texture reads it as white with that alpha (<see cref="CoverageTexture"/>). Half the memory, the
    /// same pixels on screen.</summary>
    private static void KeepCoverageOnly(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return;
        int n = atlas.Width * atlas.Height;
        var grayAlpha = (byte*)atlas.Data;
        var alpha = (byte*)Raylib.MemAlloc((uint)n);
        CoverageTexture.TakeAlpha(grayAlpha, alpha, n, bytesPerPixel: 2);
        Raylib.MemFree(grayAlpha);
        atlas.Data = alpha;
        atlas.Format = PixelFormat.UncompressedGrayscale;
    }

    private static (Font, float) Upload(Prepared p, GameLog log)
    {
        if (p.Glyphs != null)
        {
            var font = new Font
            {
                BaseSize = LoadSize, GlyphCount = p.Count, GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(p.Atlas), Recs = p.Recs, Glyphs = p.Glyphs,
            };
            Raylib.UnloadImage(p.Atlas);
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                if (font.Texture.Format == PixelFormat.UncompressedGrayscale) CoverageTexture.ReadAsWhite(font.Texture);
                return (font, 0f);
            }
            Raylib.UnloadFont(font);
            p.Problem = $"font {p.Path} could not be loaded, using the built-in font";
        }
        log.Error(p.Problem!);
        return (Raylib.GetFontDefault(), 0.1f);
    }

    public void Dispose()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        if (Regular.Texture.Id != defaultId) Raylib.UnloadFont(Regular);
        if (Bold.Texture.Id != defaultId && Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
    }
}
