using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Quillmere.Platform;

/// <summary>
/// One page of the sprite atlas: where each of its sprites sits. Its pixels are put together only when a host
/// asks for them, straight into the host's buffer, so a game without a window never holds a copy.
/// </summary>
public sealed class AtlasPage
{
    private readonly List<Sprite> _sprites = new();

    internal AtlasPage(int index, int padding, bool swappable)
    {
        Index = index;
        Padding = padding;
        Swappable = swappable;
    }

    public int Index { get; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>Pixels round each sprite that repeat its edge, so filtering at its border never reaches a neighbour.</summary>
    public int Padding { get; }
    public IReadOnlyList<Sprite> Sprites => _sprites;
    /// <summary>Opaque white on this page, when the packer was asked for it: plain shapes drawn from it need no
    /// texture of their own.</summary>
    public Sprite? Solid { get; internal set; }
    /// <summary>A page a host may take off the GPU while none of its sprites is drawn, and make again when one is:
    /// it keeps its pixels deflated (<see cref="KeepRestorable"/>), so its sprites' arrays may go.</summary>
    public bool Swappable { get; }

    internal void Add(Sprite sprite) => _sprites.Add(sprite);

    private readonly object _gate = new();
    private Task<IntPtr>? _composing;
    private Task? _packing;
    /// <summary>A swappable page's pixels once put together, deflated in bands of rows that inflate in parallel.</summary>
    private byte[][]? _bands;
    private const int Bands = 8;

    /// <summary>Whether the page's pixels are kept deflated, so its sprites' arrays may go.</summary>
    public bool IsPacked => Volatile.Read(ref _bands) != null;

    /// <summary>For a host about to let the sprites' pixels go: returns once a swappable page keeps its pixels
    /// deflated, putting them together and deflating them now, or waiting for another thread doing it.</summary>
    public void KeepRestorable()
    {
        if (!Swappable) return;
        Task packing;
        lock (_gate) packing = _packing ??= Task.Run(Pack);
        packing.GetAwaiter().GetResult();
    }

    private unsafe void Pack()
    {
        var pixels = (byte*)ComposeNew();
        try
        {
            var at = (IntPtr)pixels;
            var bands = new byte[Bands][];
            Parallel.For(0, Bands, i =>
            {
                var band = Band(i, (byte*)at);
                var packed = new MemoryStream(band.Length / 8);
                using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(band);
                bands[i] = packed.ToArray();
            });
            Volatile.Write(ref _bands, bands);
        }
        finally { NativeMemory.Free(pixels); }
    }

    /// <summary>Rows of band <paramref name="i"/> in a buffer of the page's pixels.</summary>
    private unsafe Span<byte> Band(int i, byte* pixels)
    {
        int rowBytes = Width * 4, from = Height * i / Bands, to = Height * (i + 1) / Bands;
        return new Span<byte>(pixels + (long)from * rowBytes, (to - from) * rowBytes);
    }

    private unsafe void Inflate(byte[][] bands, byte* destination)
    {
        var at = (IntPtr)destination;
        Parallel.For(0, Bands, i =>
        {
            using var inflate = new DeflateStream(new MemoryStream(bands[i]), CompressionMode.Decompress);
            inflate.ReadExactly(Band(i, (byte*)at));
        });
    }

    /// <summary>One sprite's pixels, as the page holds them, when only the page keeps them.</summary>
    internal unsafe void CopySprite(Sprite s, Span<byte> destination)
    {
        var pixels = (byte*)NativeMemory.Alloc((nuint)Width * (nuint)Height * 4);
        try
        {
            Inflate(_bands!, pixels);
            int rowBytes = s.Width * 4;
            for (int y = 0; y < s.Height; y++)
                new Span<byte>(pixels + ((long)(s.PageY + y) * Width + s.PageX) * 4, rowBytes).CopyTo(destination.Slice(y * rowBytes, rowBytes));
        }
        finally { NativeMemory.Free(pixels); }
    }

    /// <summary>Starts putting the pixels together on a worker, for a host that uploads the page soon and takes
    /// them with <see cref="TakePixels"/>: the first frame then only uploads.</summary>
    public void BeginCompose()
    {
        lock (_gate) _composing ??= Task.Run(ComposeNew);
    }

    /// <summary>The page's pixels in native memory, which the caller frees with <c>NativeMemory.Free</c>: those
    /// begun with <see cref="BeginCompose"/> (waiting for them to finish), else put together now.</summary>
    public unsafe byte* TakePixels()
    {
        Task<IntPtr>? begun;
        lock (_gate) (begun, _composing) = (_composing, null);
        return (byte*)(begun?.Result ?? ComposeNew());
    }

    private unsafe IntPtr ComposeNew()
    {
        var pixels = (byte*)NativeMemory.Alloc((nuint)Width * (nuint)Height * 4);
        Compose(pixels);
        return (IntPtr)pixels;
    }

    /// <summary>The page's pixels, unpremultiplied RGBA with row 0 at the top, into a buffer of
    /// <see cref="Width"/> × <see cref="Height"/> × 4 bytes. The sprites are written on several cores; a page that
    /// keeps its pixels deflated inflates them instead.</summary>
    public unsafe void Compose(byte* destination)
    {
        if (Volatile.Read(ref _bands) is { } bands) { Inflate(bands, destination); return; }
        new Span<byte>(destination, Width * Height * 4).Clear();
        var at = (IntPtr)destination;
        Parallel.For(0, _sprites.Count, i => ComposeSprite(_sprites[i], (uint*)at));
    }

    /// <summary>The page's pixels in a new array.</summary>
    public unsafe byte[] Compose()
    {
        var rgba = new byte[Width * Height * 4];
        fixed (byte* p = rgba) Compose(p);
        return rgba;
    }

    /// <summary>The sprite with its edges bled, then its outermost pixels repeated across the padding: the page
    /// then filters at the sprite's border exactly as a texture of its own clamped at its edge would.</summary>
    private unsafe void ComposeSprite(Sprite s, uint* page)
    {
        int w = s.Width, h = s.Height, n = w * h * 4, pad = Padding;
        // Native scratch, freed at once: a pool would keep one as large as the sky for every core.
        var scratch = (byte*)NativeMemory.Alloc((nuint)n);
        try
        {
            var span = new Span<byte>(scratch, n);
            s.CopyPixelsTo(span);
            EdgeBleed.Apply(span, w, h);
            var pixels = MemoryMarshal.Cast<byte, uint>(span);
            for (int row = -pad; row < h + pad; row++)
            {
                var source = pixels.Slice(Math.Clamp(row, 0, h - 1) * w, w);
                uint* line = page + (long)(s.PageY + row) * Width + s.PageX;
                for (int k = 1; k <= pad; k++) { line[-k] = source[0]; line[w - 1 + k] = source[w - 1]; }
                source.CopyTo(new Span<uint>(line, w));
            }
        }
        finally { NativeMemory.Free(scratch); }
    }
}
