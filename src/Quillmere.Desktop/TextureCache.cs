using System.Runtime.InteropServices;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>Where a sprite's pixels are on the GPU: a texture and the top-left of the sprite in it.</summary>
internal readonly struct SpriteTexture(Texture2D texture, float x, float y)
{
    public readonly Texture2D Texture = texture;
    public readonly float X = x, Y = y;
}

/// <summary>
/// GPU textures of the scene's sprites. A sprite packed into an atlas page is drawn from that page's texture,
/// uploaded once, the first time one of its sprites is drawn, and kept: runs of such sprites then go to the GPU
/// in one batch. A swappable page (one tower style) goes off the GPU once none of its sprites has been drawn for
/// a few seconds, and is inflated again from the pixels it keeps deflated when one is. Any other sprite (a video
/// frame, a downloaded picture) gets a texture of its own, uploaded again when its pixels change and freed when it
/// has not been drawn for a while. A sprite whose pixels are only for uploading lets them go once a texture holds
/// them, and that texture is kept for good.
/// </summary>
internal sealed unsafe class TextureCache(bool useAtlas = true, GameLog? log = null) : IDisposable
{
    private const int EvictAfterFrames = 600;
    /// <summary>A swappable page not drawn for this long leaves the GPU; looked at every <see cref="PageCheckFrames"/>.</summary>
    private const int PageIdleFrames = 300, PageCheckFrames = 60;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<Sprite, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private sealed class PageTexture(AtlasPage page, Texture2D texture)
    {
        public readonly AtlasPage Page = page;
        public readonly Texture2D Texture = texture;
        public long LastUsed;
    }

    // A game has a handful of pages: a list searched by reference beats a dictionary.
    private readonly List<PageTexture> _pages = new();
    private readonly List<AtlasPage> _failedPages = new();
    /// <summary>raylib's own texture for plain shapes, while a page stands in for it.</summary>
    private (Texture2D Texture, Rectangle Source)? _shapes;
    private readonly List<Sprite> _stale = new();
    private readonly List<Sprite> _fresh = new();
    private IntPtr[] _freshPixels = Array.Empty<IntPtr>();
    private long _frame;

    public int Count => _entries.Count + _pages.Count;

    /// <summary>Uploads what a frame needs that is not on the GPU yet: atlas pages, then the other sprites, whose
    /// edges are prepared on several cores first. The first frame meets most of the art at once.</summary>
    public void Prepare(RenderList list)
    {
        _fresh.Clear();
        Collect(list.World);
        Collect(list.Ui);
        if (_fresh.Count == 0) return;
        if (_freshPixels.Length < _fresh.Count) _freshPixels = new IntPtr[_fresh.Count * 2];
        if (_fresh.Count == 1) _freshPixels[0] = (IntPtr)PixelsForUpload(_fresh[0]);
        else Parallel.For(0, _fresh.Count, i => _freshPixels[i] = (IntPtr)PixelsForUpload(_fresh[i]));
        for (int i = 0; i < _fresh.Count; i++)
        {
            var sprite = _fresh[i];
            byte* pixels = (byte*)_freshPixels[i];
            _entries.Add(sprite, new Entry { Texture = Upload(sprite, pixels), Version = sprite.Version, LastUsed = _frame });
            Release(sprite, pixels);
            LetGo(sprite);
            _freshPixels[i] = IntPtr.Zero;
        }
        _fresh.Clear();
    }

    private void Collect(List<DrawItem> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var s = items[i].Sprite;
            if (s == null) continue;
            if (s.Layers is { } layers)
                for (int k = 0; k < layers.Count; k++) Collect(layers[k]);
            else Collect(s);
        }
    }

    private void Collect(Sprite s)
    {
        if (OnPage(s) is { } page)
        {
            int at = PageIndex(page);
            if (at < 0) at = LoadPage(page);
            if (at >= 0) _pages[at].LastUsed = _frame;
            return;
        }
        if (!_entries.ContainsKey(s) && !_fresh.Contains(s)) _fresh.Add(s);
    }

    /// <summary>On a worker, before the first frame: the pages every scene draws are put together for the upload;
    /// the swappable ones, of which a scene shows one or two, are put together and kept deflated, and their
    /// sprites' arrays go: a page is inflated when first drawn.</summary>
    public static void PrepareAhead(IEnumerable<AtlasPage> pages)
    {
        var swappable = new List<AtlasPage>();
        foreach (var page in pages)
            if (page.Swappable) swappable.Add(page); else page.BeginCompose();
        Parallel.ForEach(swappable, page =>
        {
            page.KeepRestorable();
            foreach (var sprite in page.Sprites) LetGo(sprite);
        });
    }

    public SpriteTexture Get(Sprite sprite)
    {
        if (OnPage(sprite) is { } page)
        {
            int at = PageIndex(page);
            if (at < 0) at = LoadPage(page);
            if (at >= 0)
            {
                _pages[at].LastUsed = _frame;
                return new SpriteTexture(_pages[at].Texture, sprite.PageX, sprite.PageY);
            }
        }
        if (!_entries.TryGetValue(sprite, out var e))
        {
            byte* pixels = PixelsForUpload(sprite);
            e = new Entry { Texture = Upload(sprite, pixels), Version = sprite.Version };
            Release(sprite, pixels);
            LetGo(sprite);
            _entries.Add(sprite, e);
        }
        else if (e.Version != sprite.Version)
        {
            byte* pixels = PixelsForUpload(sprite);
            Raylib.UpdateTexture(e.Texture, pixels);
            Release(sprite, pixels);
            e.Version = sprite.Version;
        }
        e.LastUsed = _frame;
        return new SpriteTexture(e.Texture, 0, 0);
    }

    /// <summary>The sprite's page, when it is drawn from one: not with the atlas off, not once its pixels have
    /// changed since it was packed, and not when its page could not be made into a texture.</summary>
    private AtlasPage? OnPage(Sprite sprite)
    {
        var page = sprite.Page;
        if (page == null || !useAtlas || sprite.Version != 0) return null;
        return _failedPages.Count > 0 && _failedPages.Contains(page) ? null : page;
    }

    private int PageIndex(AtlasPage page)
    {
        for (int i = 0; i < _pages.Count; i++)
            if (ReferenceEquals(_pages[i].Page, page)) return i;
        return -1;
    }

    /// <summary>Uploads the page's pixels (put together on a worker if it was asked to) and frees them; -1 when the GPU
    /// refused it, and its sprites are then drawn from textures of their own.</summary>
    private int LoadPage(AtlasPage page)
    {
        // raylib hands out a texture even when the GPU turned its size down, so the size is checked first.
        int max = MaxTextureSize();
        var tex = default(Texture2D);
        if (page.Width <= max && page.Height <= max)
        {
            page.KeepRestorable(); // a page that may leave the GPU is made again from its deflated pixels
            var pixels = page.TakePixels();
            StartTrace.Note($"atlas page {page.Index} composed");
            try { tex = Upload(page.Width, page.Height, pixels); }
            finally { NativeMemory.Free(pixels); }
            StartTrace.Note($"atlas page {page.Index} uploaded ({page.Width}x{page.Height})");
        }
        if (tex.Id == 0)
        {
            log?.Warn($"atlas page {page.Index} ({page.Width}x{page.Height}) could not be uploaded: its sprites get textures of their own");
            _failedPages.Add(page);
            return -1;
        }
        _pages.Add(new PageTexture(page, tex) { LastUsed = _frame });
        if (page.Solid is { } solid)
        {
            // Rectangles and rounded panels then come from the page too, and do not break a run of sprites.
            _shapes ??= (Raylib.GetShapesTexture(), Raylib.GetShapesTextureRectangle());
            Raylib.SetShapesTexture(tex, new Rectangle(solid.PageX, solid.PageY, solid.Width, solid.Height));
        }
        foreach (var sprite in page.Sprites) LetGo(sprite); // the page holds them now
        return _pages.Count - 1;
    }

    private const int GlMaxTextureSize = 0x0D33;

    /// <summary>The largest texture side the GPU takes; when it cannot be asked, as large as anything here.</summary>
    private static int MaxTextureSize()
    {
        var getIntegerv = (delegate* unmanaged[Cdecl]<int, int*, void>)GlLibrary.Gl("glGetIntegerv");
        if (getIntegerv == null) return int.MaxValue;
        int max = 0;
        getIntegerv(GlMaxTextureSize, &max);
        return max > 0 ? max : int.MaxValue;
    }

    /// <summary>The sprite's own pixels go if nothing but the upload needed them.</summary>
    private static void LetGo(Sprite sprite)
    {
        if (!sprite.HasPixels) return; // let go before: a page made again
        sprite.ReleasePixels();
        if (!sprite.HasPixels) ReleasedMemory.Note(sprite.Width * sprite.Height * 4);
    }

    public void EndFrame()
    {
        _frame++;
        ReleasedMemory.EndFrame();
        if (_frame % PageCheckFrames == 0) DropIdlePages();
        if (_frame % EvictAfterFrames != 0) return;
        _stale.Clear();
        foreach (var (sprite, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames && sprite.HasPixels) _stale.Add(sprite);
        foreach (var s in _stale)
        {
            Raylib.UnloadTexture(_entries[s].Texture);
            _entries.Remove(s);
        }
    }

    /// <summary>Swappable pages none of whose sprites was drawn lately leave the GPU.</summary>
    private void DropIdlePages()
    {
        for (int i = _pages.Count - 1; i >= 0; i--)
        {
            var p = _pages[i];
            if (!p.Page.Swappable || _frame - p.LastUsed <= PageIdleFrames) continue;
            Raylib.UnloadTexture(p.Texture);
            _pages.RemoveAt(i);
        }
    }

    /// <summary>Pages on the GPU now, for tests.</summary>
    internal IEnumerable<AtlasPage> LoadedPages => _pages.Select(p => p.Page);

    /// <summary>A sprite's own texture: its pixels as they go up, or for one of coverage only, their alpha.</summary>
    private static Texture2D Upload(Sprite sprite, byte* pixels)
    {
        if (!sprite.CoverageOnly) return Upload(sprite.Width, sprite.Height, pixels);
        var tex = Upload(sprite.Width, sprite.Height, pixels, PixelFormat.UncompressedGrayscale);
        if (tex.Id != 0) CoverageTexture.ReadAsWhite(tex);
        return tex;
    }

    private static Texture2D Upload(int width, int height, byte* pixels, PixelFormat format = PixelFormat.UncompressedR8G8B8A8)
    {
        var image = new Image
        {
            Data = pixels, Width = width, Height = height, Mipmaps = 1,
            Format = format,
        };
        var tex = Raylib.LoadTextureFromImage(image);
        if (tex.Id == 0) return tex;
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// The pixels as they go up: a video frame as it is (pinned for the upload, no copy), any other sprite as a
    /// native copy with its edges prepared, freed straight after, so no second managed copy of the art lingers.
    /// </summary>
    private static byte* PixelsForUpload(Sprite sprite)
    {
        if (sprite.Streamed)
        {
            _pinned ??= new Dictionary<IntPtr, GCHandle>();
            var handle = GCHandle.Alloc(sprite.Rgba, GCHandleType.Pinned);
            var at = handle.AddrOfPinnedObject();
            lock (_pinned) _pinned[at] = handle;
            return (byte*)at;
        }
        int n = sprite.Width * sprite.Height * 4;
        var copy = (byte*)NativeMemory.Alloc((nuint)n);
        var span = new Span<byte>(copy, n);
        sprite.CopyPixelsTo(span);
        if (sprite.CoverageOnly)
        {
            // White throughout, so there are no edge colours to prepare: the alpha is kept, in the same buffer.
            CoverageTexture.TakeAlpha(copy, copy, sprite.Width * sprite.Height);
            return copy;
        }
        EdgeBleed.Apply(span, sprite.Width, sprite.Height);
        return copy;
    }

    private static Dictionary<IntPtr, GCHandle>? _pinned;

    private static void Release(Sprite sprite, byte* pixels)
    {
        if (!sprite.Streamed) { NativeMemory.Free(pixels); return; }
        lock (_pinned!)
        {
            _pinned.Remove((IntPtr)pixels, out var handle);
            handle.Free();
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        if (_shapes is { } own) Raylib.SetShapesTexture(own.Texture, own.Source);
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
    }
}
