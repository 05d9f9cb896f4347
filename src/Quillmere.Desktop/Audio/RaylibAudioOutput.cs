using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// The game's audio output over raylib. One-shots are summed by the game's own <see cref="VoiceMixer"/> from clips
/// held as 16-bit mono, into one raylib stream that pulls from it on raylib's audio thread, as raylib's own sounds
/// are mixed there: as soon after a play, with no copy per sound in raylib's stereo float format, and without the
/// frame's thread taking raylib's audio lock to start one. Looping clips (the music) play as streams of their own,
/// which a thread of their own starts and keeps filled, in 16 bits from memory or from the clip's file. Once the output holds a clip the
/// clip's own samples are let go, so no sound is kept twice. Without a sound device the output says so once and
/// stays silent. The device opens on a worker once asked
/// (<see cref="BeginOpening"/>): opening it loads the sound libraries and reads their configuration, which would
/// slow the window opening beside it. Until it is open, what is played waits and starts as it opens, a few frames
/// late: loops whatever the wait, one-shots only if they were asked for at most <see cref="LateOneShot"/> before.
/// One thread uses the output, calling <see cref="Update"/> once per frame.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // A value in the voice table, so starting a sound allocates nothing.
    private struct Voice
    {
        public MusicVoice? Music;
        public AudioStream Stream;
        public PcmStream? Pcm;
    }

    /// <summary>How late a one-shot asked for before the device opened may still start.</summary>
    public static readonly TimeSpan LateOneShot = TimeSpan.FromMilliseconds(250);

    // Set by the opening, on a worker; read here once the opening is seen to be done.
    private bool _ready;
    private StreamFeeder? _feeder;
    private Task? _opening;
    private bool _open;
    private readonly GameLog _log;
    private readonly WaitingPlays _waiting = new();
    /// <summary>One-shot clips as the mixer reads them; null for a clip that cannot play once.</summary>
    private readonly Dictionary<AudioClip, short[]?> _oneShots = new();
    /// <summary>Looping clips as their streams read them.</summary>
    private readonly Dictionary<AudioClip, LoopSamples> _loops = new();
    private readonly Dictionary<int, Voice> _voices = new();
    // Clips that only ever play once at a time, converted to the mixer's form on a worker once the device is open,
    // so that none waits for its first play as 32-bit floats, twice the size.
    private Func<IEnumerable<AudioClip>>? _effects;
    private Task<List<(AudioClip Clip, short[] Pcm)>>? _converting;
    private int _nextVoice;
    private bool _disposed;

    // raylib mixes every sound into one stereo float buffer and hands it to this processor before the device: the
    // one output bus, with its headroom and limiter. It runs on raylib's audio thread, which is the only user.
    private const int DeviceRate = 44100, DeviceChannels = 2;
    private static AudioBus? _bus;
    // The one-shots' stream pulls from the mixer on the same thread.
    private static VoiceMixer? _mixer;
    private AudioStream _oneShotStream;

    /// <summary>No device yet: <see cref="BeginOpening"/> opens it.</summary>
    public RaylibAudioOutput(GameLog log)
    {
        _log = log;
    }

    /// <summary>Names the clips the game plays only as one-shots (read on a worker, so it may wait for them): once the
    /// device is open they are held in the mixer's 16-bit form and their float samples are let go, played or not.
    /// </summary>
    public void HoldAsOneShots(Func<IEnumerable<AudioClip>> effects) => _effects = effects;

    /// <summary>Opens the sound device on a worker; a second call does nothing.</summary>
    public void BeginOpening() => _opening ??= Task.Run(Open);

    private void Open()
    {
        NativeLog.RouteAlsa();
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) _log.Info("Audio device unavailable, running silent");
        else
        {
            Raylib.SetMasterVolume(1f);
            _bus = new AudioBus(DeviceRate, DeviceChannels);
            Raylib.AttachAudioMixedProcessor(&ProcessBus);
            _feeder = new StreamFeeder();
            _oneShotStream = Raylib.LoadAudioStream(DeviceRate, 32, 1);
            if (Raylib.IsAudioStreamValid(_oneShotStream))
            {
                _mixer = new VoiceMixer(DeviceRate);
                Raylib.SetAudioStreamCallback(_oneShotStream, &PullOneShots);
                Raylib.PlayAudioStream(_oneShotStream);
            }
            else _log.Info("the sound device gave no stream for one-shots: they stay silent");
        }
        StartTrace.Note("sound device open");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void PullOneShots(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        if (_mixer is { } mixer) mixer.Mix(output);
        else output.Clear();
    }

    /// <summary>Whether the opening is over (with a device or without); the first time it is seen to be, what
    /// waited starts.</summary>
    private bool Opened()
    {
        if (_open) return true;
        if (_opening is not { IsCompleted: true }) return false;
        _open = true;
        if (_opening.IsFaulted)
        {
            _log.Error($"the sound device could not be opened: {_opening.Exception!.InnerException}");
            _ready = false;
        }
        var starting = new List<WaitingPlays.Play>();
        _waiting.Drain(Environment.TickCount64, (long)LateOneShot.TotalMilliseconds, starting);
        if (!_ready) return true;
        if (_mixer != null && _effects != null) _converting = ConvertLater(_effects);
        foreach (var w in starting)
            if (w.Loop) StartMusic(w.Voice, w.Clip, w.Gain, w.Pitch);
            else StartSound(w.Voice, w.Clip, w.Gain, w.Pitch);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void ProcessBus(void* buffer, uint frames)
    {
        _bus?.Process(new Span<float>(buffer, (int)frames * DeviceChannels));
    }

    /// <summary>False when no sound device could be opened; every play is then silent.</summary>
    public bool IsReady => _ready;

    public int Play(AudioClip clip, float gain, float pitch, bool loop)
    {
        int id = ++_nextVoice;
        if (_disposed || clip.SampleCount == 0) return id;
        if (!Opened())
        {
            _waiting.Add(new WaitingPlays.Play(id, clip, gain, pitch, loop), Environment.TickCount64);
            return id;
        }
        if (!_ready) return id;
        if (loop) StartMusic(id, clip, gain, pitch);
        else StartSound(id, clip, gain, pitch);
        return id;
    }

    public int PlayStream(PcmStream pcm, float gain)
    {
        int id = ++_nextVoice;
        if (_disposed) return id;
        if (!Opened())
        {
            // A video's sound cannot wait beside it: the frame waits for the device instead (a video does not play
            // in the first frames of a start, when the device is still opening).
            BeginOpening();
            ((IAsyncResult)_opening!).AsyncWaitHandle.WaitOne();
            Opened();
        }
        if (!_ready) return id;
        var stream = Raylib.LoadAudioStream(PcmStream.SampleRate, 16, PcmStream.Channels);
        if (!Raylib.IsAudioStreamValid(stream)) return id;
        Raylib.SetAudioStreamVolume(stream, gain);
        _voices[id] = new Voice { Stream = stream, Pcm = pcm };
        _feeder!.Add(stream, pcm);
        Raylib.PlayAudioStream(stream);
        return id;
    }

    private void StartSound(int id, AudioClip clip, float gain, float pitch)
    {
        if (_mixer == null) return;
        if (!_oneShots.TryGetValue(clip, out var pcm))
        {
            if (!clip.HasSamples || _loops.ContainsKey(clip))
                // Its samples went to a loop's stream; a clip plays either looped or once, not both.
                _log.Error($"clip {clip.Name} was given to the device as a loop and cannot also play once");
            else
            {
                pcm = VoiceMixer.ToPcm16(clip.Samples);
                LetGo(clip);
            }
            _oneShots[clip] = pcm;
        }
        if (pcm != null) _mixer.Play(id, pcm, clip.SampleRate, gain, pitch);
    }

    // Apart from Opened: a lambda there took its captured clip list into an object made at every call, once a frame.
    private static Task<List<(AudioClip Clip, short[] Pcm)>> ConvertLater(Func<IEnumerable<AudioClip>> effects) =>
        Task.Run(() => ConvertHeld(effects()));

    private static List<(AudioClip, short[])> ConvertHeld(IEnumerable<AudioClip> clips)
    {
        var converted = new List<(AudioClip, short[])>();
        // A clip the frame plays meanwhile may be let go here; then the frame has converted it itself.
        foreach (var clip in clips)
            if (clip.HeldSamples is { } samples) converted.Add((clip, VoiceMixer.ToPcm16(samples)));
        return converted;
    }

    /// <summary>On the frame's thread: the converted clips the frame did not convert itself meanwhile.</summary>
    private void TakeConverted()
    {
        var done = _converting!;
        _converting = null;
        if (!done.IsCompletedSuccessfully)
        {
            _log.Error($"the sound clips could not be made ready to play: {done.Exception?.InnerException}");
            return;
        }
        foreach (var (clip, pcm) in done.Result)
        {
            if (_oneShots.ContainsKey(clip) || _loops.ContainsKey(clip)) continue;
            _oneShots[clip] = pcm;
            LetGo(clip);
        }
    }

    private void StartMusic(int id, AudioClip clip, float gain, float pitch)
    {
        if (!_loops.TryGetValue(clip, out var samples))
        {
            if (!clip.HasSamples || _oneShots.ContainsKey(clip))
            {
                _log.Error($"clip {clip.Name} was given to the device to play once and cannot also loop");
                return;
            }
            // Turned into 16 bits by the feeder as it first plays, when the float samples go; a clip left in its
            // file stays there.
            samples = new LoopSamples(clip, LetGo);
            _loops[clip] = samples;
        }
        var music = new MusicVoice(samples, clip.SampleRate, gain, pitch);
        _feeder!.Start(music);
        _voices[id] = new Voice { Music = music };
    }

    private static void LetGo(AudioClip clip)
    {
        clip.ReleaseSamples();
        ReleasedMemory.Note((long)clip.SampleCount * sizeof(float));
    }

    public void SetGain(int voice, float gain)
    {
        if (!_open && _waiting.SetGain(voice, gain)) return;
        if (!_voices.TryGetValue(voice, out var v)) { _mixer?.SetGain(voice, gain); return; }
        if (v.Pcm != null) Raylib.SetAudioStreamVolume(v.Stream, gain);
        else { v.Music!.Gain = gain; _feeder!.Tune(v.Music); }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_open && _waiting.SetPitch(voice, pitch)) return;
        if (!_voices.TryGetValue(voice, out var v)) { _mixer?.SetPitch(voice, pitch); return; }
        if (v.Music != null) { v.Music.Pitch = pitch; _feeder!.Tune(v.Music); }
    }

    public void Stop(int voice)
    {
        if (!_open && _waiting.Stop(voice)) return;
        if (!_voices.Remove(voice, out var v)) { _mixer?.Stop(voice); return; }
        if (v.Pcm != null)
        {
            _feeder!.Remove(v.Stream);
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else _feeder!.Stop(v.Music!);
    }

    public bool IsPlaying(int voice)
    {
        if (!_open && _waiting.Contains(voice)) return true; // it starts as the device opens
        if (!_voices.TryGetValue(voice, out var v)) return _mixer?.IsPlaying(voice) ?? false;
        if (v.Pcm != null) return true; // streams until stopped
        var music = v.Music!;
        if (!music.Failed) return true; // loops until stopped
        if (!music.FaultLogged)
        {
            music.FaultLogged = true;
            _log.Error($"a looping clip stays silent: {music.Fault}");
        }
        return false;
    }

    public void Update()
    {
        if (_disposed || !Opened() || !_ready) return;
        if (_converting is { IsCompleted: true }) TakeConverted();
        _mixer?.Update();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_opening == null) return; // no device was opened
        ((IAsyncResult)_opening).AsyncWaitHandle.WaitOne(); // a device half opened cannot be closed
        if (_opening.IsFaulted) return;
        _feeder?.Dispose(); // before the streams it feeds go; the music goes with it
        foreach (var v in _voices.Values)
            if (v.Pcm != null) { Raylib.StopAudioStream(v.Stream); Raylib.UnloadAudioStream(v.Stream); }
        _voices.Clear();
        if (Raylib.IsAudioStreamValid(_oneShotStream))
        {
            // Once unloaded, raylib's thread no longer pulls from the mixer.
            Raylib.StopAudioStream(_oneShotStream);
            Raylib.UnloadAudioStream(_oneShotStream);
        }
        _mixer = null;
        _oneShots.Clear();
        _loops.Clear();
        if (_ready) Raylib.DetachAudioMixedProcessor(&ProcessBus);
        Raylib.CloseAudioDevice();
        _bus = null;
    }
}
