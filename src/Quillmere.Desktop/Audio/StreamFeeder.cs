using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// Keeps raylib's streamed voices topped up from a thread of its own: the music, and the sound of a video. Each
/// refill takes raylib's audio lock, which the device thread holds while it mixes, so on the frame's thread it would
/// stall the frame for as long as the mixing takes.
/// </summary>
internal sealed unsafe class StreamFeeder : IDisposable
{
    /// <summary>A stream buffer lasts about 33 ms; topping up three times as often never lets one run dry.</summary>
    private const int IntervalMs = 10;
    /// <summary>Frames sent per stream update: raylib's default buffer at 44.1 kHz and 30 updates a second.</summary>
    private const int ChunkFrames = 1470;

    private readonly object _lock = new();
    private readonly List<Music> _music = new();
    private readonly List<(AudioStream Stream, PcmStream Pcm)> _pcm = new();
    private readonly short[] _chunk = new short[ChunkFrames * PcmStream.Channels];
    private readonly Thread _thread;
    private bool _stop;

    public StreamFeeder()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "audio streams" };
        _thread.Start();
    }

    public void Add(Music music)
    {
        lock (_lock) _music.Add(music);
    }

    /// <summary>Once this returns, the feeder no longer touches the stream, so it may be unloaded.</summary>
    public void Remove(Music music)
    {
        lock (_lock) _music.RemoveAll(m => m.Stream.Buffer == music.Stream.Buffer);
    }

    /// <summary>Starts feeding a stream from <paramref name="pcm"/>; its first buffers are filled before this returns,
    /// so it can start playing at once.</summary>
    public void Add(AudioStream stream, PcmStream pcm)
    {
        lock (_lock)
        {
            _pcm.Add((stream, pcm));
            Feed(stream, pcm);
        }
    }

    public void Remove(AudioStream stream)
    {
        lock (_lock) _pcm.RemoveAll(p => p.Stream.Buffer == stream.Buffer);
    }

    private void Run()
    {
        lock (_lock)
        {
            while (!_stop)
            {
                foreach (var m in _music) Raylib.UpdateMusicStream(m);
                foreach (var (stream, pcm) in _pcm) Feed(stream, pcm);
                Monitor.Wait(_lock, IntervalMs);
            }
        }
    }

    /// <summary>Refills the buffers the device has finished with; silence when the decoder is behind.</summary>
    private void Feed(AudioStream stream, PcmStream pcm)
    {
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            pcm.Read(_chunk);
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(stream, p, ChunkFrames);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _stop = true;
            Monitor.PulseAll(_lock);
        }
        _thread.Join();
    }
}
