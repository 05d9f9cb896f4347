using Quillmere.Platform;

namespace Quillmere.Content;

public enum FilterMode { Low, Band, High }

/// <summary>
/// Mixes oscillator, FM and filtered-noise notes into one buffer, then finishes the clip: DC removed, normalised
/// to a peak, edges faded so nothing clicks. A wrapping builder folds note tails past the end back to the start,
/// which makes a seamless loop.
/// </summary>
public sealed class ClipBuilder
{
    public const int Rate = 44100;
    private const double Tau = Math.PI * 2;
    private readonly double[] _buf;
    private readonly bool _wrap;

    public ClipBuilder(double seconds, bool wrap = false)
    {
        _buf = new double[(int)Math.Round(seconds * Rate)];
        _wrap = wrap;
    }

    public double Seconds => _buf.Length / (double)Rate;

    private void Add(int i, double v)
    {
        if (i < 0) return;
        if (i >= _buf.Length) { if (!_wrap) return; i %= _buf.Length; }
        _buf[i] += v;
    }

    /// <summary>An oscillator note whose frequency may glide over time (seconds since the note's start).</summary>
    public ClipBuilder Tone(double at, double dur, Func<double, double> freq, Envelope env, Waveform wave, double amp = 1,
        double vibratoHz = 0, double vibratoDepth = 0)
    {
        int start = (int)(at * Rate), n = (int)(dur * Rate);
        double phase = 0;
        for (int k = 0; k < n; k++)
        {
            double t = k / (double)Rate;
            double f = freq(t);
            if (vibratoDepth != 0) f *= 1 + vibratoDepth * Math.Sin(Tau * vibratoHz * t);
            Add(start + k, amp * env(t, dur) * wave(phase));
            phase += f / Rate;
            if (phase > 1e6) phase -= Math.Floor(phase);
        }
        return this;
    }

    public ClipBuilder Tone(double at, double dur, double freq, Envelope env, Waveform wave, double amp = 1,
        double vibratoHz = 0, double vibratoDepth = 0) =>
        Tone(at, dur, _ => freq, env, wave, amp, vibratoHz, vibratoDepth);

    /// <summary>Two-operator FM: a sine carrier modulated at ratio × frequency with a time-varying index.</summary>
    public ClipBuilder Fm(double at, double dur, Func<double, double> freq, double ratio, Func<double, double> index,
        Envelope env, double amp = 1)
    {
        int start = (int)(at * Rate), n = (int)(dur * Rate);
        double pc = 0, pm = 0;
        for (int k = 0; k < n; k++)
        {
            double t = k / (double)Rate;
            double f = freq(t);
            Add(start + k, amp * env(t, dur) * Math.Sin(Tau * pc + index(t) * Math.Sin(Tau * pm)));
            pc += f / Rate;
            pm += f * ratio / Rate;
        }
        return this;
    }

    /// <summary>A bell or chime: inharmonic FM whose brightness fades with the note.</summary>
    public ClipBuilder Bell(double at, double freq, double dur, double amp = 1, double brightness = 2.5) =>
        Fm(at, dur, _ => freq, 3.5, t => brightness * Math.Exp(-t * 6), Env.Perc(0.002, dur * 0.3), amp)
            .Fm(at, dur, _ => freq * 2, 1, t => 0.5 * Math.Exp(-t * 10), Env.Perc(0.001, dur * 0.12), amp * 0.25);

    /// <summary>A soft mallet: sine with a quick second partial, like a marimba bar.</summary>
    public ClipBuilder Mallet(double at, double freq, double dur, double amp = 1) =>
        Tone(at, dur, freq, Env.Perc(0.003, dur * 0.35), Waves.Sine, amp)
            .Tone(at, Math.Min(dur, 0.08), freq * 4, Env.Perc(0.001, 0.015), Waves.Sine, amp * 0.2);

    /// <summary>Seeded noise through a state-variable filter whose cutoff may move over time.</summary>
    public ClipBuilder Noise(double at, double dur, Envelope env, FilterMode mode, Func<double, double> cutoff, double q,
        double amp, uint seed)
    {
        int start = (int)(at * Rate), n = (int)(dur * Rate);
        uint s = seed == 0 ? 0x9E3779B9u : seed;
        double ic1 = 0, ic2 = 0, k = 1 / q;
        for (int j = 0; j < n; j++)
        {
            double t = j / (double)Rate;
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            double x = s / (double)uint.MaxValue * 2 - 1;
            double fc = Math.Clamp(cutoff(t), 20, Rate * 0.45);
            double g = Math.Tan(Math.PI * fc / Rate);
            double a1 = 1 / (1 + g * (g + k)), a2 = g * a1, a3 = g * a2;
            double v3 = x - ic2, v1 = a1 * ic1 + a2 * v3, v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1; ic2 = 2 * v2 - ic2;
            double y = mode switch { FilterMode.Low => v2, FilterMode.Band => v1, _ => x - k * v1 - v2 };
            Add(start + j, amp * env(t, dur) * y);
        }
        return this;
    }

    public ClipBuilder Noise(double at, double dur, Envelope env, FilterMode mode, double cutoff, double q, double amp, uint seed) =>
        Noise(at, dur, env, mode, _ => cutoff, q, amp, seed);

    /// <summary>A one-pole low-pass over everything mixed so far, to take the edge off bright mixes.</summary>
    public ClipBuilder Soften(double cutoff)
    {
        double a = 1 - Math.Exp(-Tau * cutoff / Rate), y = 0;
        int passes = _wrap ? 2 : 1; // a second pass settles the filter state across the loop point
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < _buf.Length; i++) { y += a * (_buf[i] - y); if (p == passes - 1 || !_wrap) _buf[i] = y; }
        return this;
    }

    /// <summary>Finishes the clip: DC removed, scaled so its peak is <paramref name="peak"/>, edges faded.</summary>
    public AudioClip Build(string name, float peak, double fadeIn = 0.002, double fadeOut = 0.012)
    {
        var outp = new float[_buf.Length];
        double mean = 0;
        foreach (var v in _buf) mean += v;
        mean /= Math.Max(1, _buf.Length);
        double max = 0;
        foreach (var v in _buf) max = Math.Max(max, Math.Abs(v - mean));
        double scale = max > 0 ? peak / max : 0;
        int fi = (int)(fadeIn * Rate), fo = (int)(fadeOut * Rate);
        for (int i = 0; i < outp.Length; i++)
        {
            double g = 1;
            if (i < fi) g = i / (double)fi;
            int fromEnd = outp.Length - 1 - i;
            if (fromEnd < fo) g = Math.Min(g, fromEnd / (double)fo);
            outp[i] = (float)((_buf[i] - mean) * scale * g);
        }
        return new AudioClip(name, Rate, outp);
    }
}
