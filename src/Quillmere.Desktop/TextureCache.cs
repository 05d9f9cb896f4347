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
    private long _frame;

    public int Count => _entries.Count;

    public Texture2D Get(Sprite sprite)
    {
        if (!_entries.TryGetValue(sprite, out var e))
        {
            e = new Entry { Texture = Upload(sprite), Version = sprite.Version };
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

    private static Texture2D Upload(Sprite sprite)
    {
        var pixels = PixelsForUpload(sprite);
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
