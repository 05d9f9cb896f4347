namespace Quillmere.Platform;

/// <summary>The two draws every random stream offers, so one roll can be written for several streams.</summary>
public interface IRandomRange
{
    /// <summary>Uniform integer in min..maxExclusive-1; never yields maxExclusive. An empty range yields min.</summary>
    int Range(int min, int maxExclusive);

    /// <summary>Uniform float between the two ends, both included, whichever is larger.</summary>
    float Range(float a, float b);
}
