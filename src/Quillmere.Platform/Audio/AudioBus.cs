namespace Quillmere.Platform;

/// <summary>
/// The one output bus every voice sums into: a fixed headroom gain, then the peak limiter, so stacked cues (a dash
/// landing, a level finish with its fireworks) never clip. The host runs its final mix through
/// <see cref="Process"/>; <see cref="Mix"/> renders recorded plays the same way, for checking a moment's peak.
/// </summary>
public sealed class AudioBus
{
    /// <summary>The level nothing on the bus may pass.</summary>
    public const float CeilingDb = -1f;
    /// <summary>Gain of the sum before the limiter: room for a few cues at once before it has to act.</summary>
    public const float Headroom = 0.8f;

    private readonly PeakLimiter _limiter;

    public AudioBus(int sampleRate, int channels) { _limiter = new PeakLimiter(sampleRate, channels, CeilingDb); }

    public PeakLimiter Limiter => _limiter;

    /// <summary>Headroom and limiting, in place, on interleaved frames.</summary>
    public void Process(Span<float> interleaved)
    {
        for (int i = 0; i < interleaved.Length; i++) interleaved[i] *= Headroom;
        _limiter.Process(interleaved);
    }

    /// <summary>
    /// The plain sum of the plays sounding between two times, as a sound device sums them: each clip at its gain,
    /// read at its pitch, looping ones repeated. Mono, at the given rate.
    /// </summary>
    public static float[] Mix(IEnumerable<AudioPlay> plays, double from, double seconds, int sampleRate = 44100)
    {
        var sum = new float[(int)(seconds * sampleRate)];
        foreach (var p in plays)
        {
            var src = p.Clip.Samples;
            if (src.Length == 0) continue;
            for (int i = 0; i < sum.Length; i++)
            {
                double t = from + i / (double)sampleRate - p.Time;
                if (t < 0) continue;
                double pos = t * p.Clip.SampleRate * p.Pitch;
                if (p.Loop) pos %= src.Length;
                else if (pos >= src.Length - 1) break;
                int k = (int)pos;
                float frac = (float)(pos - k);
                float a = src[k], b = src[(k + 1) % src.Length];
                sum[i] += (a + (b - a) * frac) * p.Gain;
            }
        }
        return sum;
    }

    public static float PeakDb(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak <= 0 ? float.NegativeInfinity : 20f * MathF.Log10(peak);
    }
}
