namespace Quillmere.Platform;

/// <summary>The scene's one seeded random source.</summary>
public sealed class GameRandom : IRandomRange
{
    private Random _rng;
    public GameRandom(int seed) { _rng = new Random(seed); }

    public void Reseed(int seed) => _rng = new Random(seed);

    /// <summary>Uniform integer in min..maxExclusive-1; never yields maxExclusive. An empty range yields min.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _rng.Next(min, maxExclusive);

    /// <summary>Uniform float between the two ends, both included, whichever is larger.</summary>
    public float Range(float a, float b)
    {
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        // NextDouble excludes 1; stretching by a hair makes the upper end reachable, then clamp.
        double t = _rng.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(hi, lo + (hi - lo) * t);
    }

    public float Value() => Range(0f, 1f);
}
