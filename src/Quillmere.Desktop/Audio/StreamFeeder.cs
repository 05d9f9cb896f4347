using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// Keeps raylib's streamed voices topped up from a thread of its own: the music, and the sound of a video. Each
/// refill of a video's stream takes raylib's audio lock, which the device thread holds while it mixes, so on the
/// frame's thread it would stall the frame for as long as the mixing takes. For the same reason the music is
/// started, changed and stopped here too: the frame only queues what it wants. A loop's stream pulls its samples
/// on raylib's audio thread from a ring this thread keeps filled, from memory or from the clip's file.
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

    /// <summary>Starts the music voice on the feeder's thread, soon after.</summary>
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
                if (!voice.Stopped) Load(voice);
                break;
            case MusicChange.Tune:
                if (voice.Slot < 0) return;
                Raylib.SetAudioStreamVolume(voice.Stream, voice.Gain);
                Raylib.SetAudioStreamPitch(voice.Stream, voice.Pitch);
                break;
            case MusicChange.Stop:
                voice.Stopped = true;
                Unload(voice);
                break;
        }
    }

    // raylib's stream callback is given nothing but the buffer to fill, so each loop playing at once pulls through a
    // callback of its own. Only this thread changes the slots; raylib's audio thread reads them.
    private static readonly LoopFeed?[] Playing = new LoopFeed?[4];

    private static void Pull(int slot, void* buffer, uint frames)
    {
        var dest = new Span<short>(buffer, (int)frames); // 16-bit mono
        if (Volatile.Read(ref Playing[slot]) is { } feed) feed.Pull(dest);
        else dest.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Pull0(void* b, uint n) => Pull(0, b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Pull1(void* b, uint n) => Pull(1, b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Pull2(void* b, uint n) => Pull(2, b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Pull3(void* b, uint n) => Pull(3, b, n);

    private static delegate* unmanaged[Cdecl]<void*, uint, void> PullFor(int slot) => slot switch
    {
        0 => &Pull0,
        1 => &Pull1,
        2 => &Pull2,
        _ => &Pull3,
    };

    private void Load(MusicVoice voice)
    {
        int slot = Array.IndexOf(Playing, null);
        if (slot < 0) { Fail(voice, $"more than {Playing.Length} loops at once"); return; }
        if (!TopUp(voice, whatever: true)) return; // the first samples are there as it starts
        var stream = Raylib.LoadAudioStream((uint)voice.SampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream)) { Fail(voice, "the sound device gave no stream"); return; }
        Volatile.Write(ref Playing[slot], voice.Feed);
        voice.Slot = slot;
        voice.Stream = stream;
        Raylib.SetAudioStreamCallback(stream, PullFor(slot));
        Raylib.SetAudioStreamVolume(stream, voice.Gain);
        Raylib.SetAudioStreamPitch(stream, voice.Pitch);
        Raylib.PlayAudioStream(stream);
        _music.Add(voice);
    }

    /// <summary>False when its samples could not be read: it is then silent for good.</summary>
    private bool TopUp(MusicVoice voice, bool whatever = false)
    {
        try
        {
            voice.Feed.TopUp(whatever);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(voice, $"its samples could not be read ({e.Message})");
            Unload(voice);
            return false;
        }
    }

    private static void Fail(MusicVoice voice, string why)
    {
        voice.Fault = why;
        voice.Failed = true; // after the reason, which the frame reads once it sees this
    }

    private void Unload(MusicVoice voice)
    {
        if (voice.Slot < 0) return;
        _music.Remove(voice);
        Raylib.StopAudioStream(voice.Stream);
        Raylib.UnloadAudioStream(voice.Stream); // raylib's thread pulls from it no more once this returns
        Volatile.Write(ref Playing[voice.Slot], null);
        voice.Slot = -1;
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
        while (true)
        {
            // Outside the lock: a loop left in a file may wait on the disk, and the frame's thread takes the lock to
            // add a stream.
            while (_changes.TryDequeue(out var c)) Apply(c.Voice, c.Change);
            for (int i = _music.Count - 1; i >= 0; i--) TopUp(_music[i]);
            lock (_lock)
            {
                if (_stop) break;
                foreach (var (stream, pcm) in _pcm) Feed(stream, pcm);
                Monitor.Wait(_lock, IntervalMs);
            }
        }
        while (_music.Count > 0) Unload(_music[^1]);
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
