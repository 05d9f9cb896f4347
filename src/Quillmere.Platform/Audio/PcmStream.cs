namespace Quillmere.Platform;

/// <summary>
/// 16-bit stereo PCM at 44.1 kHz flowing from a producer thread (a decoder) to the sound device. The buffer is small
/// and bounded: a full buffer makes the producer wait, an empty one makes the device play silence.
/// </summary>
public sealed class PcmStream
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    /// <summary>About a third of a second: enough to ride out a late frame, little enough to follow a seek.</summary>
    public const int CapacityFrames = SampleRate / 3;

    private readonly short[] _ring = new short[CapacityFrames * Channels];
    private readonly object _lock = new();
    private int _read, _count; // in samples
    private bool _closed;
    private long _framesRead;

    /// <summary>Frames the device has taken so far.</summary>
    public long FramesRead { get { lock (_lock) return _framesRead; } }

    public int BufferedFrames { get { lock (_lock) return _count / Channels; } }

    public bool IsClosed { get { lock (_lock) return _closed; } }

    /// <summary>Adds interleaved samples, waiting while the buffer is full; false once the stream is closed.</summary>
    public bool Write(ReadOnlySpan<short> samples)
    {
        while (samples.Length > 0)
        {
            lock (_lock)
            {
                while (_count == _ring.Length && !_closed) Monitor.Wait(_lock);
                if (_closed) return false;
                int n = Math.Min(samples.Length, _ring.Length - _count);
                int write = (_read + _count) % _ring.Length;
                int first = Math.Min(n, _ring.Length - write);
                samples[..first].CopyTo(_ring.AsSpan(write));
                samples.Slice(first, n - first).CopyTo(_ring);
                _count += n;
                samples = samples[n..];
            }
        }
        return true;
    }

    /// <summary>Takes up to <paramref name="into"/>'s length of samples without waiting; the rest is silence.
    /// Returns the number of samples that were real sound.</summary>
    public int Read(Span<short> into)
    {
        int n;
        lock (_lock)
        {
            n = Math.Min(into.Length - into.Length % Channels, _count);
            int first = Math.Min(n, _ring.Length - _read);
            _ring.AsSpan(_read, first).CopyTo(into);
            _ring.AsSpan(0, n - first).CopyTo(into[first..]);
            _read = (_read + n) % _ring.Length;
            _count -= n;
            _framesRead += n / Channels;
            Monitor.PulseAll(_lock);
        }
        into[n..].Clear();
        return n;
    }

    /// <summary>Ends the stream: a waiting producer returns and further writes are dropped.</summary>
    public void Close()
    {
        lock (_lock)
        {
            _closed = true;
            Monitor.PulseAll(_lock);
        }
    }
}
