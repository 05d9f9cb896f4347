namespace Quillmere.Platform;

/// <summary>
/// A small random stream held by value. Starting one from a seed allocates nothing, so a stream can be restarted at
/// the same seed every time the same stretch of draws is needed again.
/// </summary>
public struct SeededStream : IRandomRange
{
    private ulong _state;

    public SeededStream(ulong seed) { _state = seed; }

    /// <summary>A stream for one combination of values; nearby combinations give unrelated streams.</summary>
    public static SeededStream For(int a, int b, int c, int d)
    {
        ulong h = Mix((ulong)(uint)a + 0x9E3779B97F4A7C15UL);
        h = Mix(h ^ (uint)b);
        h = Mix(h ^ (uint)c);
        return new SeededStream(Mix(h ^ (uint)d));
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private ulong Next() => Mix(_state += 0x9E3779B97F4A7C15UL);

    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(((Next() >> 32) * span) >> 32));
    }

    public float Range(float a, float b)
    {
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        // 53 bits in [0, 1), stretched by a hair so the upper end is reachable, then clamped.
        double t = (Next() >> 11) * (1.0 / (1UL << 53)) * (1.0 + 1e-7);
        return (float)Math.Min(hi, lo + (hi - lo) * t);
    }
}
