using System.Numerics;

namespace Quillmere.Platform;

/// <summary>The value side of a tween: reads the start, writes interpolated values. One per tween, made at creation,
/// so advancing a running tween allocates nothing.</summary>
internal abstract class TweenChannel
{
    /// <summary>Reads the current value as the start.</summary>
    public abstract void Capture();

    /// <summary>Writes the value at eased progress <paramref name="e"/> of the loop that starts
    /// <paramref name="increments"/> whole changes past the start.</summary>
    public abstract void Apply(int increments, float e);
}

internal interface ITweenMath<T>
{
    static abstract T Add(T a, T b);
    static abstract T Sub(T a, T b);
    static abstract T Mul(T a, float s);
    static abstract T Lerp(T a, T b, float t);
}

internal sealed class TweenChannel<T, TMath> : TweenChannel where TMath : ITweenMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _to;
    private T _from = default!;
    private T _change = default!;

    public TweenChannel(Func<T> getter, Action<T> setter, T to) { _getter = getter; _setter = setter; _to = to; }

    public override void Capture()
    {
        _from = _getter();
        _change = TMath.Sub(_to, _from);
    }

    public override void Apply(int increments, float e)
    {
        // The first loop uses the stored ends directly so its end value is exactly the target.
        T a = increments == 0 ? _from : TMath.Add(_from, TMath.Mul(_change, increments));
        T b = increments == 0 ? _to : TMath.Add(_from, TMath.Mul(_change, increments + 1));
        _setter(TMath.Lerp(a, b, e));
    }
}

// a * (1 - t) + b * t gives a at 0 and b at 1 exactly, which a + (b - a) * t does not.
internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Sub(float a, float b) => a - b;
    public static float Mul(float a, float s) => a * s;
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Mul(Vector2 a, float s) => a * s;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Mul(Vector3 a, float s) => a * s;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color Sub(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color Mul(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color Lerp(Color a, Color b, float t) =>
        new(FloatMath.Lerp(a.R, b.R, t), FloatMath.Lerp(a.G, b.G, t), FloatMath.Lerp(a.B, b.B, t), FloatMath.Lerp(a.A, b.A, t));
}
