using System.Collections.Concurrent;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// Keeps raylib's streamed voices topped up from a thread of its own: the music, and the sound of a video. Each
/// refill takes raylib's audio lock, which the device thread holds while it mixes, so on the frame's thread it would
/// stall the frame for as long as the mixing takes. For the same reason the music is loaded, started, changed and
/// stopped here too: the frame only queues what it wants.
/// </summary>
internal sealed unsafe class StreamFeeder : IDisposable
{
    /// <summary>A stream buffer lasts about 33 ms; topping up three times as often never lets one run dry.</summary>
    private const int IntervalMs = 10;
    /// <summary>Frames sent per stream update: raylib's default buffer at 44.1 kHz and 30 updates a second.</summary>
    private const int ChunkFrames = 1470;

    private readonly object _lock = new();
    private readonly List<MusicVoice> _music = new();
    private readonly ConcurrentQueue<(MusicVoice Voice, MusicChange Change)> _changes = new();
    private readonly List<(AudioStream Stream, PcmStream Pcm)> _pcm = new();
    private readonly short[] _chunk = new short[ChunkFrames * PcmStream.Channels];
    private readonly Thread _thread;
    private bool _stop;

    public StreamFeeder()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "audio streams" };
        _thread.Start();
    }

    private enum MusicChange { Start, Tune, Stop }

    /// <summary>Loads and starts the music voice on the feeder's thread, soon after.</summary>
    public void Start(MusicVoice voice) => Queue(voice, MusicChange.Start);

    /// <summary>Gives the voice its current gain and pitch.</summary>
    public void Tune(MusicVoice voice) => Queue(voice, MusicChange.Tune);

    /// <summary>Stops and unloads the voice; one not started yet never starts.</summary>
    public void Stop(MusicVoice voice) => Queue(voice, MusicChange.Stop);

    private void Queue(MusicVoice voice, MusicChange change)
    {
        _changes.Enqueue((voice, change));
        // Wakes the thread if it is waiting; if it is busy it takes the change on its next round anyway.
        if (!Monitor.TryEnter(_lock)) return;
        Monitor.Pulse(_lock);
        Monitor.Exit(_lock);
    }

    private void Apply(MusicVoice voice, MusicChange change)
    {
        switch (change)
        {
            case MusicChange.Start:
                if (voice.Stopped) return;
                voice.Music = voice.Load();
                if (!Raylib.IsMusicValid(voice.Music)) { voice.Failed = true; return; }
                voice.Loaded = true;
                Raylib.SetMusicVolume(voice.Music, voice.Gain);
                Raylib.SetMusicPitch(voice.Music, voice.Pitch);
                Raylib.PlayMusicStream(voice.Music);
                _music.Add(voice);
                break;
            case MusicChange.Tune:
                if (!voice.Loaded) return;
                Raylib.SetMusicVolume(voice.Music, voice.Gain);
                Raylib.SetMusicPitch(voice.Music, voice.Pitch);
                break;
            case MusicChange.Stop:
                voice.Stopped = true;
                Unload(voice);
                break;
        }
    }

    private void Unload(MusicVoice voice)
    {
        if (!voice.Loaded) return;
        voice.Loaded = false;
        _music.Remove(voice);
        Raylib.StopMusicStream(voice.Music);
        Raylib.UnloadMusicStream(voice.Music);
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
                while (_changes.TryDequeue(out var c)) Apply(c.Voice, c.Change);
                foreach (var m in _music) Raylib.UpdateMusicStream(m.Music);
                foreach (var (stream, pcm) in _pcm) Feed(stream, pcm);
                Monitor.Wait(_lock, IntervalMs);
            }
            while (_music.Count > 0) Unload(_music[^1]);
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

    /// <summary>Stops the thread; the music it holds is unloaded on its way out.</summary>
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
