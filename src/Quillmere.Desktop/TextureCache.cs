using System.Runtime.InteropServices;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// GPU textures of the scene's sprites, uploaded the first time a sprite is drawn and again when its pixels change.
/// Textures of sprites not drawn for a while are freed, so sprites the game drops do not pile up; a sprite whose
/// pixels are only for uploading lets them go once its texture holds them, and keeps that texture for good.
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
    private IntPtr[] _freshPixels = Array.Empty<IntPtr>();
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
            if (s != null && !_entries.ContainsKey(s) && !_fresh.Contains(s)) _fresh.Add(s);
        }
    }

    public Texture2D Get(Sprite sprite)
    {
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
        return e.Texture;
    }

    /// <summary>The sprite's own pixels go if nothing but the upload needed them.</summary>
    private static void LetGo(Sprite sprite)
    {
        sprite.ReleasePixels();
        if (!sprite.HasPixels) ReleasedMemory.Note(sprite.Width * sprite.Height * 4);
    }

    public void EndFrame()
    {
        _frame++;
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

    private static Texture2D Upload(Sprite sprite, byte* pixels)
    {
        var image = new Image
        {
            Data = pixels, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var tex = Raylib.LoadTextureFromImage(image);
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
        int n = sprite.Rgba.Length;
        var copy = (byte*)NativeMemory.Alloc((nuint)n);
        var span = new Span<byte>(copy, n);
        sprite.Rgba.CopyTo(span);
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
    }
}
