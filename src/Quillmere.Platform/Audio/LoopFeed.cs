namespace Quillmere.Platform;

/// <summary>
/// One playing loop, handed from the thread that reads its samples (<see cref="TopUp"/>) to the sound device's
/// thread (<see cref="Pull"/>) through a fixed ring that neither side waits on. The device gets the clip's samples in
/// order and round again; if the ring runs dry it gets silence, then the samples that were next.
/// </summary>
public sealed class LoopFeed
{
    /// <summary>About 0.19 s at 44.1 kHz: a reader topping up every few milliseconds never lets it run dry.</summary>
    public const int Capacity = 8192;

    private readonly LoopSamples _samples;
    private readonly short[] _ring = new short[Capacity];
    private long _written, _read; // each advanced by its own thread only
    private int _position; // the reader's: the next sample of the clip to go in

    public LoopFeed(LoopSamples samples) { _samples = samples; }

    /// <summary>The reading thread's: fills what the device has taken, once that is at least a quarter of the ring
    /// (or always, when <paramref name="whatever"/>), so a clip in a file is read in stretches.</summary>
    public void TopUp(bool whatever = false)
    {
        long w = _written;
        int free = Capacity - (int)(w - Volatile.Read(ref _read));
        if (free == 0 || (!whatever && free < Capacity / 4)) return;
        int at = (int)(w % Capacity), first = Math.Min(free, Capacity - at);
        _position = _samples.Read(_position, _ring.AsSpan(at, first));
        if (free > first) _position = _samples.Read(_position, _ring.AsSpan(0, free - first));
        Volatile.Write(ref _written, w + free); // the samples are in place before the device can see them
    }

    /// <summary>The device's thread: the next samples, silence past what is there.</summary>
    public void Pull(Span<short> dest)
    {
        long r = _read;
        int n = (int)Math.Min(Volatile.Read(ref _written) - r, dest.Length);
        int at = (int)(r % Capacity), first = Math.Min(n, Capacity - at);
        _ring.AsSpan(at, first).CopyTo(dest);
        _ring.AsSpan(0, n - first).CopyTo(dest[first..]);
        dest[n..].Clear();
        Volatile.Write(ref _read, r + n); // copied out before the reader may write over it
    }
}
