using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// GPU textures of the scene's sprites, uploaded the first time a sprite is drawn and again when its pixels change.
/// Textures of sprites not drawn for a while are freed, so sprites the game drops do not pile up.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<Sprite, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _stale = new();
    private readonly List<Sprite> _fresh = new();
    private byte[][] _freshPixels = Array.Empty<byte[]>();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>Uploads the sprites of a frame that have no texture yet, their edges prepared on several cores
    /// first: the first frame meets most of the art at once.</summary>
    public void Prepare(RenderList list)
    {
        _fresh.Clear();
        Collect(list.World);
        Collect(list.Ui);
        if (_fresh.Count == 0) return;
        if (_freshPixels.Length < _fresh.Count) _freshPixels = new byte[_fresh.Count * 2][];
        if (_fresh.Count == 1) _freshPixels[0] = PixelsForUpload(_fresh[0]);
        else Parallel.For(0, _fresh.Count, i => _freshPixels[i] = PixelsForUpload(_fresh[i]));
        for (int i = 0; i < _fresh.Count; i++)
        {
            var sprite = _fresh[i];
            _entries.Add(sprite, new Entry { Texture = Upload(sprite, _freshPixels[i]), Version = sprite.Version, LastUsed = _frame });
            _freshPixels[i] = null!;
        }
        _fresh.Clear();
    }

    private void Collect(List<DrawItem> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var s = items[i].Sprite;
            if (s != null && !_entries.ContainsKey(s) && !_fresh.Contains(s)) _fresh.Add(s);
        }
    }

    public Texture2D Get(Sprite sprite)
    {
        if (!_entries.TryGetValue(sprite, out var e))
        {
            e = new Entry { Texture = Upload(sprite, PixelsForUpload(sprite)), Version = sprite.Version };
            _entries.Add(sprite, e);
        }
        else if (e.Version != sprite.Version)
        {
            UpdateTexture(e.Texture, PixelsForUpload(sprite));
            e.Version = sprite.Version;
        }
        e.LastUsed = _frame;
        return e.Texture;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0) return;
        _stale.Clear();
        foreach (var (sprite, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _stale.Add(sprite);
        foreach (var s in _stale)
        {
            Raylib.UnloadTexture(_entries[s].Texture);
            _entries.Remove(s);
        }
    }

    private static Texture2D Upload(Sprite sprite, byte[] pixels)
    {
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static void UpdateTexture(Texture2D tex, byte[] pixels) => Raylib.UpdateTexture(tex, pixels);

    private static byte[] PixelsForUpload(Sprite sprite)
    {
        // A video frame goes up as it is, every time it changes: no copy, no edge pass.
        if (sprite.Streamed) return sprite.Rgba;
        var copy = (byte[])sprite.Rgba.Clone();
        EdgeBleed.Apply(copy, sprite.Width, sprite.Height);
        return copy;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
