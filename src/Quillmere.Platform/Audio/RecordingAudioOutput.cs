namespace Quillmere.Platform;

/// <summary>One start of a voice, as the game asked for it.</summary>
public sealed record AudioPlay(int Voice, AudioClip Clip, float Gain, float Pitch, bool Loop, double Time);

/// <summary>
/// An output that sounds nothing but records the most recent plays. A voice counts as playing until its clip would
/// have ended at its pitch (looping voices until stopped), measured on the given clock, so headless runs see the same
/// state. Voices that have ended are forgotten as new ones start, so a long run holds only what still sounds.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public float Gain, Pitch;
        public bool Loop, Stopped;
        public double Start;
    }

    private readonly Func<double> _clock;
    public const int KeptPlays = 1000;

    private readonly RecentWindow<AudioPlay> _plays = new(KeptPlays);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _next;
    private int _voicesAtLastSweep;

    public RecordingAudioOutput(Func<double>? clock = null) { _clock = clock ?? (() => 0); }

    /// <summary>The most recent plays, oldest first; <see cref="RecentWindow{T}.Total"/> counts all.</summary>
    public RecentWindow<AudioPlay> Plays => _plays;

    /// <summary>Voices still tracked: playing, or ended but not yet swept.</summary>
    public int TrackedVoices => _voices.Count;

    /// <summary>The plays of one clip, in order.</summary>
    public List<AudioPlay> PlaysOf(AudioClip clip) => _plays.FindAll(p => p.Clip == clip);

    public void Clear() => _plays.Clear();

    public int Play(AudioClip clip, float gain, float pitch, bool loop)
    {
        // Nothing calls Update without a device, so starting voices is what sweeps the ended ones; sweeping only
        // once the table has doubled keeps a play's cost flat.
        if (_voices.Count >= 2 * Math.Max(16, _voicesAtLastSweep)) Update();
        int id = ++_next;
        double now = _clock();
        _voices[id] = new Voice { Clip = clip, Gain = gain, Pitch = pitch, Loop = loop, Start = now };
        _plays.Add(new AudioPlay(id, clip, gain, pitch, loop, now));
        return id;
    }

    /// <summary>A stream voice: its gain, and what it has taken from the stream at the clock's pace.</summary>
    public sealed class StreamVoice
    {
        public required PcmStream Stream;
        public float Gain;
        public bool Stopped;
        internal double Taken;
        /// <summary>Samples taken that were sound rather than silence.</summary>
        public long SoundSamples;
    }

    private readonly Dictionary<int, StreamVoice> _streams = new();
    private short[] _scratch = Array.Empty<short>();

    public int PlayStream(PcmStream stream, float gain)
    {
        int id = ++_next;
        _streams[id] = new StreamVoice { Stream = stream, Gain = gain, Taken = _clock() };
        return id;
    }

    /// <summary>The stream voices started so far that are still sounding.</summary>
    public IEnumerable<StreamVoice> LiveStreams => _streams.Values.Where(v => !v.Stopped);

    public void SetGain(int voice, float gain)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Gain = gain;
        else if (_streams.TryGetValue(voice, out var s)) s.Gain = gain;
    }

    public void SetPitch(int voice, float pitch) { if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch; }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Stopped = true;
        else if (_streams.Remove(voice, out var s)) s.Stopped = true;
    }

    public bool IsPlaying(int voice)
    {
        if (_streams.TryGetValue(voice, out var sv)) return !sv.Stopped;
        if (!_voices.TryGetValue(voice, out var v) || v.Stopped) return false;
        if (v.Loop) return true;
        return (_clock() - v.Start) * MathF.Abs(v.Pitch) < v.Clip.Length;
    }

    /// <summary>Current gain of a voice (0 for an unknown or stopped one).</summary>
    public float GainOf(int voice) =>
        _voices.TryGetValue(voice, out var v) && !v.Stopped ? v.Gain : _streams.TryGetValue(voice, out var s) ? s.Gain : 0f;

    public float PitchOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Pitch : 0f;

    public void Update()
    {
        // Streams are drawn at the clock's pace, as a device would.
        double now = _clock();
        foreach (var s in _streams.Values)
        {
            int frames = (int)((now - s.Taken) * PcmStream.SampleRate);
            if (frames <= 0) continue;
            s.Taken += frames / (double)PcmStream.SampleRate;
            int samples = frames * PcmStream.Channels;
            if (_scratch.Length < samples) _scratch = new short[samples];
            s.SoundSamples += s.Stream.Read(_scratch.AsSpan(0, samples));
        }
        // Forget voices that can no longer change what a caller sees.
        _ended.Clear();
        foreach (var (id, _) in _voices)
            if (!IsPlaying(id)) _ended.Add(id);
        foreach (var id in _ended) _voices.Remove(id);
        _voicesAtLastSweep = _voices.Count;
    }
}
