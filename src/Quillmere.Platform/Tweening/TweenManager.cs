using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// The scene's tweens, advanced once per frame after sequences and delayed calls.
/// A tween made before that phase (in a frame call, a sequence, a delayed call, or between frames) takes its first
/// step in the same frame, by that frame's whole delta; one made during the phase (from a completion callback or a
/// setter) or after it (after-frame calls, drawing) takes its first step in the next frame.
/// The start value is read at that first step, or when the delay runs out.
/// </summary>
public sealed class TweenManager
{
    private readonly Scene _scene;
    // Sized, and the states made, for more tweens than a scene runs at once, so play never grows them.
    private const int Room = 64;
    private readonly List<TweenState> _tweens = new(Room);
    private readonly List<TweenState> _added = new(Room);
    // Ended tweens, reused by later ones; a slot is handed out again only once no list of the manager holds it.
    private readonly Stack<TweenState> _free = new(Room);
    private bool _updating;

    internal TweenManager(Scene scene)
    {
        _scene = scene;
        for (int i = 0; i < 16; i++) _free.Push(new TweenState(this));
    }

    internal GameLog Log => _scene.Log;

    /// <summary>Tweens waiting for their delay or running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].IsActive) n++;
            for (int i = 0; i < _added.Count; i++) if (_added[i].IsActive) n++;
            return n;
        }
    }

    public Tween To(object? target, Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(target, null, getter, setter, ClosureAccess<float, FloatMath>.Instance, FloatMath.Pack(to), duration);

    public Tween To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Add(target, null, getter, setter, ClosureAccess<Vector3, Vector3Math>.Instance, Vector3Math.Pack(to), duration);

    public Tween To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Add(target, null, getter, setter, ClosureAccess<Vector2, Vector2Math>.Instance, Vector2Math.Pack(to), duration);

    public Tween To(object? target, Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Add(target, null, getter, setter, ClosureAccess<Color, ColorMath>.Instance, ColorMath.Pack(to), duration);

    // The same, with accessors handed the target itself: given static lambdas, making the tween allocates nothing.

    public Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float to, float duration)
        where TTarget : class =>
        Add(target, target, getter, setter, StateAccess<TTarget, float, FloatMath>.Instance, FloatMath.Pack(to), duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 to, float duration)
        where TTarget : class =>
        Add(target, target, getter, setter, StateAccess<TTarget, Vector3, Vector3Math>.Instance, Vector3Math.Pack(to), duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 to, float duration)
        where TTarget : class =>
        Add(target, target, getter, setter, StateAccess<TTarget, Vector2, Vector2Math>.Instance, Vector2Math.Pack(to), duration);

    public Tween To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color to, float duration)
        where TTarget : class =>
        Add(target, target, getter, setter, StateAccess<TTarget, Color, ColorMath>.Instance, ColorMath.Pack(to), duration);

    /// <summary>Kills every active tween whose target is <paramref name="target"/> (the same object, not its children
    /// or components) and returns how many. Tweens made by completion callbacks during this call are left running.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = KillIn(_tweens, target, complete);
        killed += KillIn(_added, target, complete);
        return killed;
    }

    private static int KillIn(List<TweenState> list, object target, bool complete)
    {
        int killed = 0, count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            if (!ReferenceEquals(t.Target, target) || !t.IsActive) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    private Tween Add(object? target, object? state, Delegate getter, Delegate setter, TweenAccess access, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = _free.Count > 0 ? _free.Pop() : new TweenState(this);
        t.Begin(target, state, getter, setter, access, to, duration);
        (_updating ? _added : _tweens).Add(t);
        return new Tween(t);
    }

    internal void Update(float dt)
    {
        if (!(dt > 0f)) dt = 0f;
        _updating = true;
        try
        {
            for (int i = 0; i < _tweens.Count; i++) _tweens[i].Advance(dt);
        }
        finally { _updating = false; }

        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsActive) _tweens[w++] = t;
            else { t.Release(); _free.Push(t); }
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        for (int i = 0; i < _added.Count; i++) _tweens.Add(_added[i]);
        _added.Clear();
    }
}
