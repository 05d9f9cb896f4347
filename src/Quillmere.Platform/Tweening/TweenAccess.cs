using System.Numerics;

namespace Quillmere.Platform;

/// <summary>The value side of a tween: reads the start and writes interpolated values through the tween's accessors.
/// One shared instance per kind of value and accessor, so making and advancing a tween allocates nothing.</summary>
internal abstract class TweenAccess
{
    /// <summary>Reads the current value as the start.</summary>
    public abstract void Capture(TweenState t);

    /// <summary>Writes the value at eased progress <paramref name="e"/> of the loop that starts
    /// <paramref name="increments"/> whole changes past the start.</summary>
    public abstract void Apply(TweenState t, int increments, float e);

    protected static T ValueAt<T, TMath>(TweenState t, int increments, float e) where TMath : ITweenMath<T>
    {
        T from = TMath.Unpack(t.From), to = TMath.Unpack(t.To), change = TMath.Unpack(t.Change);
        // The first loop uses the stored ends directly so its end value is exactly the target.
        T a = increments == 0 ? from : TMath.Add(from, TMath.Mul(change, increments));
        T b = increments == 0 ? to : TMath.Add(from, TMath.Mul(change, increments + 1));
        return TMath.Lerp(a, b, e);
    }

    protected static void Started<T, TMath>(TweenState t, T from) where TMath : ITweenMath<T>
    {
        t.From = TMath.Pack(from);
        t.Change = TMath.Pack(TMath.Sub(TMath.Unpack(t.To), from));
    }
}

/// <summary>Accessors that take the object they work on (static lambdas, made once by the compiler).</summary>
internal sealed class StateAccess<TState, T, TMath> : TweenAccess where TState : class where TMath : ITweenMath<T>
{
    public static readonly StateAccess<TState, T, TMath> Instance = new();

    public override void Capture(TweenState t) => Started<T, TMath>(t, ((Func<TState, T>)t.Get)((TState)t.State!));

    public override void Apply(TweenState t, int increments, float e) =>
        ((Action<TState, T>)t.Set)((TState)t.State!, ValueAt<T, TMath>(t, increments, e));
}

/// <summary>Accessors that are closures of their own.</summary>
internal sealed class ClosureAccess<T, TMath> : TweenAccess where TMath : ITweenMath<T>
{
    public static readonly ClosureAccess<T, TMath> Instance = new();

    public override void Capture(TweenState t) => Started<T, TMath>(t, ((Func<T>)t.Get)());

    public override void Apply(TweenState t, int increments, float e) => ((Action<T>)t.Set)(ValueAt<T, TMath>(t, increments, e));
}

internal interface ITweenMath<T>
{
    static abstract T Add(T a, T b);
    static abstract T Sub(T a, T b);
    static abstract T Mul(T a, float s);
    static abstract T Lerp(T a, T b, float t);
    /// <summary>Kept in four floats, so one pooled tween serves every kind of value.</summary>
    static abstract Vector4 Pack(T v);
    static abstract T Unpack(Vector4 v);
}

// a * (1 - t) + b * t gives a at 0 and b at 1 exactly, which a + (b - a) * t does not.
internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Sub(float a, float b) => a - b;
    public static float Mul(float a, float s) => a * s;
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    public static Vector4 Pack(float v) => new(v, 0, 0, 0);
    public static float Unpack(Vector4 v) => v.X;
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Mul(Vector2 a, float s) => a * s;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
    public static Vector4 Pack(Vector2 v) => new(v.X, v.Y, 0, 0);
    public static Vector2 Unpack(Vector4 v) => new(v.X, v.Y);
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Mul(Vector3 a, float s) => a * s;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
    public static Vector4 Pack(Vector3 v) => new(v.X, v.Y, v.Z, 0);
    public static Vector3 Unpack(Vector4 v) => new(v.X, v.Y, v.Z);
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color Sub(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color Mul(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color Lerp(Color a, Color b, float t) =>
        new(FloatMath.Lerp(a.R, b.R, t), FloatMath.Lerp(a.G, b.G, t), FloatMath.Lerp(a.B, b.B, t), FloatMath.Lerp(a.A, b.A, t));
    public static Vector4 Pack(Color v) => new(v.R, v.G, v.B, v.A);
    public static Color Unpack(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
