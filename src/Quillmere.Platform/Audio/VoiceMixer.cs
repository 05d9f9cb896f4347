namespace Quillmere.Platform;

/// <summary>
/// Sums one-shot voices, each read from a clip held as 16-bit mono, into one mono float buffer at the device's rate.
/// The frame's thread starts, tunes and stops voices by number; the thread that pulls sound calls <see cref="Mix"/>.
/// What changed goes over in rings that neither side waits on, so a frame never waits for a mix, nor for a sound
/// thread put to sleep in the middle of one. A clip sounds at most <see cref="MaxPerClip"/> times at once and all clips at most
/// <see cref="MaxVoices"/> times: a further start takes over the oldest. Nothing here allocates once its lists have
/// grown to a game's needs.
/// </summary>
public sealed class VoiceMixer
{
    public const int MaxVoices = 32, MaxPerClip = 8;

    private enum Change : byte { Start, Gain, Pitch, Stop }

    private struct Command
    {
        public Change Change;
        public int Voice;
        public short[]? Samples;
        public float Step, Gain;
    }

    private struct Sounding
    {
        public int Voice; // 0: a free slot
        public short[] Samples;
        public double Position, Step;
        public float Gain;
    }

    private readonly int _rate;

    // From the frame to the mixing side, and back.
    private readonly HandOverRing<Command> _asked = new(256);
    private readonly HandOverRing<int> _ended = new(2 * MaxVoices);

    // The frame's side: what did not fit the ring yet, in order. Room for every voice from the start: its first
    // growth, in play, compiled the table's resize for this entry type on the frame's thread (about 1 ms).
    private readonly Dictionary<int, (short[] Samples, int SampleRate)> _live = new(MaxVoices + 1);
    private readonly Queue<Command> _waiting = new(64);

    // The mixing side: voices ended and not yet handed back.
    private readonly Queue<int> _endedNow = new(MaxVoices);
    private readonly Sounding[] _sounding = new Sounding[MaxVoices];

    /// <param name="outputRate">Frames a second of the buffers <see cref="Mix"/> fills.</param>
    public VoiceMixer(int outputRate)
    {
        if (outputRate <= 0) throw new ArgumentOutOfRangeException(nameof(outputRate));
        _rate = outputRate;
    }

    /// <summary>A clip's samples as the mixer holds them: 16-bit, clipped to full scale.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        ToPcm16(samples, pcm);
        return pcm;
    }

    /// <summary>The same, into <paramref name="dest"/>, which is as long as <paramref name="samples"/>.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> dest)
    {
        for (int i = 0; i < samples.Length; i++)
            dest[i] = WavFile.ToPcm16(samples[i]);
    }

    /// <summary>Voices started and neither stopped, taken over nor heard to their end.</summary>
    public int LiveCount => _live.Count;

    /// <summary>Starts voice <paramref name="voice"/> (a new number) on <paramref name="samples"/>, which stand for one clip
    /// for as long as any voice plays them. Frame's thread.</summary>
    public void Play(int voice, short[] samples, int sampleRate, float gain, float pitch)
    {
        if (samples.Length == 0) return;
        int sameClip = 0, oldestOfClip = int.MaxValue, oldest = int.MaxValue;
        foreach (var (id, v) in _live)
        {
            oldest = Math.Min(oldest, id);
            if (!ReferenceEquals(v.Samples, samples)) continue;
            sameClip++;
            oldestOfClip = Math.Min(oldestOfClip, id);
        }
        if (sameClip >= MaxPerClip) Stop(oldestOfClip);
        else if (_live.Count >= MaxVoices) Stop(oldest);
        _live[voice] = (samples, sampleRate);
        Ask(new Command { Change = Change.Start, Voice = voice, Samples = samples, Gain = gain, Step = StepFor(sampleRate, pitch) });
    }

    public bool IsPlaying(int voice) => _live.ContainsKey(voice);

    public void SetGain(int voice, float gain)
    {
        if (_live.ContainsKey(voice)) Ask(new Command { Change = Change.Gain, Voice = voice, Gain = gain });
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_live.TryGetValue(voice, out var v)) Ask(new Command { Change = Change.Pitch, Voice = voice, Step = StepFor(v.SampleRate, pitch) });
    }

    public void Stop(int voice)
    {
        if (_live.Remove(voice)) Ask(new Command { Change = Change.Stop, Voice = voice });
    }

    /// <summary>Forgets the voices the mixing side heard to their end. Frame's thread, once a frame.</summary>
    public void Update()
    {
        SendWaiting();
        while (_ended.TryRead(out int id)) _live.Remove(id);
    }

    private float StepFor(int sampleRate, float pitch) => (float)((double)sampleRate * Math.Max(pitch, 0f) / _rate);

    private void Ask(Command c)
    {
        if (_waiting.Count == 0 && _asked.TryWrite(c)) return;
        _waiting.Enqueue(c);
        SendWaiting();
    }

    private void SendWaiting()
    {
        while (_waiting.Count > 0 && _asked.TryWrite(_waiting.Peek())) _waiting.Dequeue();
    }

    /// <summary>Fills <paramref name="output"/> with the sum of every sounding voice, each at its gain and pitch,
    /// after taking what the frame asked for since the last call. The pulling thread's.</summary>
    public void Mix(Span<float> output)
    {
        while (_asked.TryRead(out var c)) Apply(c);

        output.Clear();
        for (int s = 0; s < _sounding.Length; s++)
        {
            ref var v = ref _sounding[s];
            if (v.Voice == 0) continue;
            if (MixOne(ref v, output)) continue;
            _endedNow.Enqueue(v.Voice);
            v = default;
        }
        while (_endedNow.Count > 0 && _ended.TryWrite(_endedNow.Peek())) _endedNow.Dequeue();
    }

    private void Apply(in Command c)
    {
        if (c.Change == Change.Start)
        {
            for (int s = 0; s < _sounding.Length; s++)
            {
                if (_sounding[s].Voice != 0) continue;
                _sounding[s] = new Sounding { Voice = c.Voice, Samples = c.Samples!, Step = c.Step, Gain = c.Gain };
                return;
            }
            _endedNow.Enqueue(c.Voice); // never more voices than slots are asked for; were it so, it ends at once
            return;
        }
        for (int s = 0; s < _sounding.Length; s++)
        {
            ref var v = ref _sounding[s];
            if (v.Voice != c.Voice) continue;
            switch (c.Change)
            {
                case Change.Gain: v.Gain = c.Gain; break;
                case Change.Pitch: v.Step = c.Step; break;
                case Change.Stop: v = default; break;
            }
            return;
        }
    }

    /// <summary>Adds the voice into the buffer, read at its step with linear interpolation; false once it has ended.</summary>
    private static bool MixOne(ref Sounding v, Span<float> output)
    {
        var src = v.Samples;
        int last = src.Length - 1;
        double pos = v.Position, step = v.Step;
        float gain = v.Gain * (1f / short.MaxValue);
        for (int i = 0; i < output.Length; i++)
        {
            int k = (int)pos;
            if (k >= last)
            {
                if (k == last) output[i] += src[last] * gain;
                return false;
            }
            float frac = (float)(pos - k), a = src[k];
            output[i] += (a + (src[k + 1] - a) * frac) * gain;
            pos += step;
        }
        v.Position = pos;
        return true;
    }
}
