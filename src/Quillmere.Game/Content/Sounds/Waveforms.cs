namespace Quillmere.Content;

/// <summary>A periodic wave of one cycle; phase in cycles, 0 to 1.</summary>
public delegate double Waveform(double phase);

/// <summary>Soft waves: few harmonics, so nothing buzzes.</summary>
public static class Waves
{
    private const double Tau = Math.PI * 2;

    public static readonly Waveform Sine = p => Math.Sin(Tau * p);

    public static readonly Waveform Triangle = p =>
    {
        double x = p - Math.Floor(p);
        return x < 0.25 ? 4 * x : x < 0.75 ? 2 - 4 * x : 4 * x - 4;
    };

    /// <summary>Odd harmonics 1 to 7, gently rolled off: a rounded square.</summary>
    public static readonly Waveform SoftSquare = p =>
        Math.Sin(Tau * p) + Math.Sin(3 * Tau * p) / 5 + Math.Sin(5 * Tau * p) / 13 + Math.Sin(7 * Tau * p) / 25;

    /// <summary>Harmonics 1 to 6 falling as 1/n²: a mellow saw for pads.</summary>
    public static readonly Waveform SoftSaw = p =>
    {
        double s = 0;
        for (int n = 1; n <= 6; n++) s += Math.Sin(n * Tau * p) / (n * n * 0.6 + 0.4);
        return s * 0.8;
    };
}

/// <summary>Amplitude over a note's own time t (seconds) and its duration d.</summary>
public delegate double Envelope(double t, double d);

public static class Env
{
    /// <summary>Linear attack, then exponential decay with the given time constant; reaches 0 at the note's end.</summary>
    public static Envelope Perc(double attack, double decay) => (t, d) =>
        (t < attack ? t / attack : Math.Exp(-(t - attack) / decay)) * Tail(t, d, 0.01);

    /// <summary>Rise, hold, fall: a swell whose attack and release are shares of the note.</summary>
    public static Envelope Swell(double attack, double release) => (t, d) =>
    {
        double a = t < attack ? Smooth(t / attack) : 1;
        double r = t > d - release ? Smooth((d - t) / release) : 1;
        return a * r;
    };

    /// <summary>A half-sine hump over the whole note.</summary>
    public static readonly Envelope Hump = (t, d) => Math.Sin(Math.PI * Math.Clamp(t / d, 0, 1));

    private static double Tail(double t, double d, double len) => t > d - len ? Math.Max(0, (d - t) / len) : 1;

    private static double Smooth(double x) { x = Math.Clamp(x, 0, 1); return x * x * (3 - 2 * x); }
}
