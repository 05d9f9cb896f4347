using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// The game's audio output over raylib. One-shots play on a per-clip pool of sound aliases so the same clip can
/// overlap itself; looping clips (the music) play as streams from an in-memory WAV, which a thread of their own
/// loads, starts and keeps filled. Once raylib holds a clip the clip's own samples are let go, so no sound is kept twice. Without a
/// sound device the output says so once and stays silent. The device opens on a worker once asked
/// (<see cref="BeginOpening"/>): opening it loads the sound libraries and reads their configuration, which would
/// slow the window opening beside it. Until it is open, what is played waits and starts as it opens, a few frames
/// late: loops whatever the wait, one-shots only if they were asked for at most <see cref="LateOneShot"/> before.
/// One thread uses the output, calling <see cref="Update"/> once per frame.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Simultaneous plays of one clip; a further play takes over the oldest.</summary>
    private const int MaxVoicesPerClip = 8;

    private sealed class Slot
    {
        public Sound Sound;
        public bool IsAlias;
        public int Voice; // 0: free
    }

    private sealed class ClipSounds
    {
        public readonly List<Slot> Slots = new();
    }

    // A value in the voice table, so starting a sound allocates nothing.
    private struct Voice
    {
        public Slot? Slot;
        public MusicVoice? Music;
        public readonly bool IsMusic => Music != null;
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
    private readonly Dictionary<AudioClip, ClipSounds?> _sounds = new();
    // Raylib reads the WAV bytes while the stream plays: keep them pinned for as long as the output lives.
    private readonly Dictionary<AudioClip, byte[]> _streamBytes = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextVoice;
    private bool _disposed;

    // raylib mixes every sound into one stereo float buffer and hands it to this processor before the device: the
    // one output bus, with its headroom and limiter. It runs on raylib's audio thread, which is the only user.
    private const int DeviceRate = 44100, DeviceChannels = 2;
    private static AudioBus? _bus;

    /// <summary>No device yet: <see cref="BeginOpening"/> opens it.</summary>
    public RaylibAudioOutput(GameLog log)
    {
        _log = log;
    }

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
        }
        StartTrace.Note("sound device open");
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
        var slot = AcquireSlot(clip);
        if (slot == null) return;
        if (slot.Voice != 0) { Raylib.StopSound(slot.Sound); _voices.Remove(slot.Voice); }
        slot.Voice = id;
        _voices[id] = new Voice { Slot = slot };
        Raylib.SetSoundVolume(slot.Sound, gain);
        Raylib.SetSoundPitch(slot.Sound, pitch);
        Raylib.PlaySound(slot.Sound);
    }

    private void StartMusic(int id, AudioClip clip, float gain, float pitch)
    {
        Action? encode = null;
        if (!_streamBytes.TryGetValue(clip, out var bytes))
        {
            if (!clip.HasSamples || _sounds.ContainsKey(clip))
            {
                _log.Error($"clip {clip.Name} was given to the device to play once and cannot also loop");
                return;
            }
            bytes = GC.AllocateArray<byte>(WavFile.EncodedSize(clip), pinned: true);
            _streamBytes[clip] = bytes;
            // Encoded by the feeder, before it first loads the bytes; the samples go once they are in.
            var wav = bytes;
            encode = () => { WavFile.Encode(clip, wav); LetGo(clip); };
        }
        var music = new MusicVoice(bytes, encode, gain, pitch);
        _feeder!.Start(music);
        _voices[id] = new Voice { Music = music };
    }

    private static void LetGo(AudioClip clip)
    {
        clip.ReleaseSamples();
        ReleasedMemory.Note((long)clip.SampleCount * sizeof(float));
    }

    /// <summary>A sound of the clip that is not sounding, a new alias, or the oldest one when the pool is full.</summary>
    private Slot? AcquireSlot(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var cs))
        {
            if (!clip.HasSamples || _streamBytes.ContainsKey(clip))
            {
                // Its samples went into the music stream's bytes; a clip plays either looped or once, not both.
                _log.Error($"clip {clip.Name} was given to the device as a loop and cannot also play once");
                _sounds[clip] = null;
                return null;
            }
            cs = LoadSound(clip);
            _sounds[clip] = cs;
            LetGo(clip);
        }
        if (cs == null) return null;
        foreach (var s in cs.Slots)
            if (s.Voice == 0 || !Raylib.IsSoundPlaying(s.Sound)) return s;
        if (cs.Slots.Count < MaxVoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(cs.Slots[0].Sound);
            if (Raylib.IsSoundValid(alias))
            {
                var slot = new Slot { Sound = alias, IsAlias = true };
                cs.Slots.Add(slot);
                return slot;
            }
        }
        Slot oldest = cs.Slots[0];
        foreach (var s in cs.Slots) if (s.Voice < oldest.Voice) oldest = s;
        return oldest;
    }

    private static ClipSounds? LoadSound(AudioClip clip)
    {
        int n = clip.Samples.Length;
        // UnloadWave frees the samples, so they must come from the native heap.
        var data = (float*)NativeMemory.Alloc((nuint)n, (nuint)sizeof(float));
        clip.Samples.AsSpan().CopyTo(new Span<float>(data, n));
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return null;
        var cs = new ClipSounds();
        cs.Slots.Add(new Slot { Sound = sound });
        return cs;
    }

    private bool Live(int voice, out Voice v)
    {
        if (!_voices.TryGetValue(voice, out v)) return false;
        return v.Slot == null || v.Slot.Voice == voice; // else its sound was taken over
    }

    public void SetGain(int voice, float gain)
    {
        if (!_open && _waiting.SetGain(voice, gain)) return;
        if (!Live(voice, out var v)) return;
        if (v.Pcm != null) Raylib.SetAudioStreamVolume(v.Stream, gain);
        else if (v.Music != null) { v.Music.Gain = gain; _feeder!.Tune(v.Music); }
        else Raylib.SetSoundVolume(v.Slot!.Sound, gain);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_open && _waiting.SetPitch(voice, pitch)) return;
        if (!Live(voice, out var v) || v.Pcm != null) return;
        if (v.Music != null) { v.Music.Pitch = pitch; _feeder!.Tune(v.Music); }
        else Raylib.SetSoundPitch(v.Slot!.Sound, pitch);
    }

    public void Stop(int voice)
    {
        if (!_open && _waiting.Stop(voice)) return;
        if (!Live(voice, out var v)) return;
        _voices.Remove(voice);
        if (v.Pcm != null)
        {
            _feeder!.Remove(v.Stream);
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else if (v.Music != null) _feeder!.Stop(v.Music);
        else
        {
            Raylib.StopSound(v.Slot!.Sound);
            v.Slot.Voice = 0;
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!_open && _waiting.Contains(voice)) return true; // it starts as the device opens
        if (!Live(voice, out var v)) return false;
        if (v.Pcm != null) return true; // until stopped
        return v.Music != null ? !v.Music.Failed : Raylib.IsSoundPlaying(v.Slot!.Sound); // music loops until stopped
    }

    public void Update()
    {
        if (_disposed || !Opened() || !_ready) return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Pcm != null || v.IsMusic) continue; // streams are the feeder's
            if (v.Slot!.Voice != id || !Raylib.IsSoundPlaying(v.Slot.Sound)) _finished.Add(id);
        }
        foreach (var id in _finished)
        {
            var slot = _voices[id].Slot!;
            if (slot.Voice == id) slot.Voice = 0;
            _voices.Remove(id);
        }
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
        foreach (var cs in _sounds.Values)
        {
            if (cs == null) continue;
            // Aliases before the sound whose samples they share.
            foreach (var s in cs.Slots) if (s.IsAlias) Raylib.UnloadSoundAlias(s.Sound);
            foreach (var s in cs.Slots) if (!s.IsAlias) Raylib.UnloadSound(s.Sound);
        }
        _sounds.Clear();
        _streamBytes.Clear();
        if (_ready) Raylib.DetachAudioMixedProcessor(&ProcessBus);
        Raylib.CloseAudioDevice();
        _bus = null;
    }
}
