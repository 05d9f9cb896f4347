namespace Quillmere.Platform;

/// <summary>A piecewise-linear curve over normalised time 0..1; held flat before the first and after the last key.</summary>
public sealed class Curve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <param name="keys">Pairs of (time 0..1, value), in increasing time.</param>
    public Curve(params (float t, float v)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        _times = new float[keys.Length];
        _values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) { _times[i] = keys[i].t; _values[i] = keys[i].v; }
    }

    public static Curve Constant(float v) => new((0f, v));

    public float Evaluate(float t)
    {
        if (t <= _times[0]) return _values[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _values[last];
        for (int i = 1; i <= last; i++)
        {
            if (t > _times[i]) continue;
            float span = _times[i] - _times[i - 1];
            float k = span <= 0 ? 1f : (t - _times[i - 1]) / span;
            return _values[i - 1] + (_values[i] - _values[i - 1]) * k;
        }
        return _values[last];
    }
}
