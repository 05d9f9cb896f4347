namespace Quillmere.Platform;

/// <summary>
/// Packs still sprites into a few large pages, so a host uploads a handful of textures and draws runs of sprites
/// from one texture in one go. Video surfaces and sprites too large for a page keep textures of their own.
/// </summary>
public static class SpriteAtlas
{
    public const int DefaultPageSize = 4096;
    /// <summary>Enough for bilinear filtering, which reaches half a pixel past a sprite's edge, with room to spare.</summary>
    public const int DefaultPadding = 2;

    /// <summary>Places the sprites, tallest first, into pages of at most <paramref name="pageSize"/> square; each page
    /// is then trimmed to what it holds. Sets each packed sprite's <see cref="Sprite.Page"/>. With
    /// <paramref name="solidPatch"/> the first page also gets a patch of opaque white (<see cref="AtlasPage.Solid"/>),
    /// for drawing plain shapes from the same texture as the sprites. The pages are numbered from
    /// <paramref name="firstIndex"/>; <paramref name="swappable"/> marks them <see cref="AtlasPage.Swappable"/>.</summary>
    public static IReadOnlyList<AtlasPage> Pack(IEnumerable<Sprite> sprites, int pageSize = DefaultPageSize,
        int padding = DefaultPadding, bool solidPatch = false, bool swappable = false, int firstIndex = 0)
    {
        var pages = new List<AtlasPage>();
        var skylines = new List<Skyline>();
        var solid = solidPatch ? SolidWhite() : null;
        var order = sprites
            .Where(s => !s.Streamed && s.Page == null && s.Width + 2 * padding <= pageSize && s.Height + 2 * padding <= pageSize)
            .Distinct(ReferenceEqualityComparer.Instance).Cast<Sprite>()
            .OrderByDescending(s => s.Height).ThenByDescending(s => s.Width).ThenBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        if (solid != null) order.Insert(0, solid); // first, so on the first page
        foreach (var s in order)
        {
            int w = s.Width + 2 * padding, h = s.Height + 2 * padding;
            int page = 0, x = 0, y = 0;
            while (page < skylines.Count && !skylines[page].TryPlace(w, h, out x, out y)) page++;
            if (page == skylines.Count)
            {
                skylines.Add(new Skyline(pageSize, pageSize));
                pages.Add(new AtlasPage(firstIndex + page, padding, swappable));
                skylines[page].TryPlace(w, h, out x, out y);
            }
            s.Page = pages[page];
            s.PageX = x + padding;
            s.PageY = y + padding;
            pages[page].Add(s);
        }
        if (solid != null) pages[0].Solid = solid;
        for (int i = 0; i < pages.Count; i++)
        {
            // Whole multiples of four keep rows aligned for the upload.
            pages[i].Width = RoundUp(skylines[i].UsedWidth);
            pages[i].Height = RoundUp(skylines[i].UsedHeight);
        }
        return pages;
    }

    private static int RoundUp(int n) => (n + 3) & ~3;

    private static Sprite SolidWhite()
    {
        const int side = 4;
        var rgba = new byte[side * side * 4];
        Array.Fill(rgba, (byte)255);
        return new Sprite("atlas solid", side, side, rgba);
    }
}
