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
    /// is then trimmed to what it holds; pictures of <see cref="Sprite.CoverageOnly"/> keep textures of their own. Sprites that all fit one page get the width that wastes least. Sets each packed sprite's <see cref="Sprite.Page"/>. With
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
            .Where(s => !s.Streamed && !s.CoverageOnly && s.Page == null && s.Width + 2 * padding <= pageSize && s.Height + 2 * padding <= pageSize)
            .Distinct(ReferenceEqualityComparer.Instance).Cast<Sprite>()
            .OrderByDescending(s => s.Height).ThenByDescending(s => s.Width).ThenBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        if (solid != null) order.Insert(0, solid); // first, so on the first page
        if (TightestSinglePage(order, pageSize, padding) is { } single)
        {
            // All fit one page: the narrowest width that holds them in the least area, as a page packed into a
            // square's full width ends as tall as its tallest sprite however little sits beside it.
            var page = new AtlasPage(firstIndex, padding, swappable);
            for (int i = 0; i < order.Count; i++)
            {
                order[i].Page = page;
                order[i].PageX = single.X[i] + padding;
                order[i].PageY = single.Y[i] + padding;
                page.Add(order[i]);
            }
            if (solid != null) page.Solid = solid;
            page.Width = RoundUp(single.Width);
            page.Height = RoundUp(single.Height);
            return [page];
        }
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

    private sealed record Layout(int[] X, int[] Y, int Width, int Height);

    /// <summary>Widths tried for a single page, in steps of this many pixels.</summary>
    private const int WidthStep = 128;

    /// <summary>Where each sprite goes on one page, for the page width from the widest sprite up to
    /// <paramref name="pageSize"/> that takes the least area; null when they do not all fit one page.</summary>
    private static Layout? TightestSinglePage(List<Sprite> order, int pageSize, int padding)
    {
        if (order.Count == 0) return null;
        int widest = order.Max(s => s.Width + 2 * padding);
        Layout? best = null;
        long bestArea = long.MaxValue;
        for (int width = Math.Min(pageSize, (widest + WidthStep - 1) / WidthStep * WidthStep); ; width = Math.Min(pageSize, width + WidthStep))
        {
            var sky = new Skyline(width, pageSize);
            var x = new int[order.Count];
            var y = new int[order.Count];
            bool fits = true;
            for (int i = 0; i < order.Count && fits; i++)
                fits = sky.TryPlace(order[i].Width + 2 * padding, order[i].Height + 2 * padding, out x[i], out y[i]);
            long area = (long)RoundUp(sky.UsedWidth) * RoundUp(sky.UsedHeight);
            if (fits && area < bestArea) (best, bestArea) = (new Layout(x, y, sky.UsedWidth, sky.UsedHeight), area);
            if (width == pageSize) return best;
        }
    }

    private static Sprite SolidWhite()
    {
        const int side = 4;
        var rgba = new byte[side * side * 4];
        Array.Fill(rgba, (byte)255);
        return new Sprite("atlas solid", side, side, rgba);
    }
}
