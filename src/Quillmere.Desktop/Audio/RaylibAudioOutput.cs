using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// The game's audio output over raylib. One-shots are summed by the game's own <see cref="VoiceMixer"/> from clips
/// held as 16-bit mono, into one raylib stream that pulls from it on raylib's audio thread, as raylib's own sounds
/// are mixed there: as soon after a play, with no copy per sound in raylib's stereo float format, and without the
/// frame's thread taking raylib's audio lock to start one. Looping clips (the music) play as streams from an
/// in-memory WAV, which a thread of their own loads, starts and keeps filled. Once the output holds a clip the
/// clip's own samples are let go, so no sound is kept twice. Without a sound device the output says so once and
/// stays silent. It may be made on a worker; from then on one thread uses it, calling <see cref="Update"/> once per
/// frame.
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

    private readonly bool _ready;
    private readonly GameLog _log;
    private readonly StreamFeeder? _feeder;
    /// <summary>One-shot clips as the mixer reads them; null for a clip that cannot play once.</summary>
    private readonly Dictionary<AudioClip, short[]?> _oneShots = new();
    // Raylib reads the WAV bytes while the stream plays: keep them pinned for as long as the output lives.
    private readonly Dictionary<AudioClip, byte[]> _streamBytes = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextVoice;
    private bool _disposed;

    // raylib mixes every sound into one stereo float buffer and hands it to this processor before the device: the
    // one output bus, with its headroom and limiter. It runs on raylib's audio thread, which is the only user.
    private const int DeviceRate = 44100, DeviceChannels = 2;
    private static AudioBus? _bus;
    // The one-shots' stream pulls from the mixer on the same thread.
    private static VoiceMixer? _mixer;
    private readonly AudioStream _oneShotStream;

    public RaylibAudioOutput(GameLog log)
    {
        _log = log;
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) log.Info("Audio device unavailable, running silent");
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
            else log.Info("The sound device gave no stream for one-shots; they stay silent");
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void PullOneShots(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        if (_mixer is { } mixer) mixer.Mix(output);
        else output.Clear();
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
        if (!_ready || _disposed || clip.SampleCount == 0) return id;
        if (loop) StartMusic(id, clip, gain, pitch);
        else StartSound(id, clip, gain, pitch);
        return id;
    }

    public int PlayStream(PcmStream pcm, float gain)
    {
        int id = ++_nextVoice;
        if (!_ready || _disposed) return id;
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
            if (!clip.HasSamples || _streamBytes.ContainsKey(clip))
                // Its samples went into the music stream's bytes; a clip plays either looped or once, not both.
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

    private void StartMusic(int id, AudioClip clip, float gain, float pitch)
    {
        Action? encode = null;
        if (!_streamBytes.TryGetValue(clip, out var bytes))
        {
            if (!clip.HasSamples || _oneShots.ContainsKey(clip))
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

    public void SetGain(int voice, float gain)
    {
        if (!_voices.TryGetValue(voice, out var v)) { _mixer?.SetGain(voice, gain); return; }
        if (v.Pcm != null) Raylib.SetAudioStreamVolume(v.Stream, gain);
        else { v.Music!.Gain = gain; _feeder!.Tune(v.Music); }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) { _mixer?.SetPitch(voice, pitch); return; }
        if (v.Music != null) { v.Music.Pitch = pitch; _feeder!.Tune(v.Music); }
    }

    public void Stop(int voice)
    {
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
        if (!_voices.TryGetValue(voice, out var v)) return _mixer?.IsPlaying(voice) ?? false;
        return v.Pcm != null || !v.Music!.Failed; // streams until stopped, music loops until stopped
    }

    public void Update()
    {
        if (!_ready || _disposed) return;
        _mixer?.Update();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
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
        _streamBytes.Clear();
        if (_ready) Raylib.DetachAudioMixedProcessor(&ProcessBus);
        Raylib.CloseAudioDevice();
        _bus = null;
    }
}
