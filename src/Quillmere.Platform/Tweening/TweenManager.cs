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
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private bool _updating;

    internal TweenManager(Scene scene) { _scene = scene; }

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
        Add(target, new TweenChannel<float, FloatMath>(getter, setter, to), duration);

    public Tween To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Add(target, new TweenChannel<Vector3, Vector3Math>(getter, setter, to), duration);

    public Tween To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Add(target, new TweenChannel<Vector2, Vector2Math>(getter, setter, to), duration);

    public Tween To(object? target, Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Add(target, new TweenChannel<Color, ColorMath>(getter, setter, to), duration);

    /// <summary>Kills every active tween whose target is <paramref name="target"/> (the same object, not its children
    /// or components) and returns how many. Tweens made by completion callbacks during this call are left running.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = KillIn(_tweens, target, complete);
        killed += KillIn(_added, target, complete);
        return killed;
    }

    private static int KillIn(List<Tween> list, object target, bool complete)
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

    private Tween Add(object? target, TweenChannel channel, float duration)
    {
        var t = new Tween(this, target, channel, duration);
        (_updating ? _added : _tweens).Add(t);
        return t;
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
            if (_tweens[r].IsActive) _tweens[w++] = _tweens[r];
        _tweens.RemoveRange(w, _tweens.Count - w);
        for (int i = 0; i < _added.Count; i++) _tweens.Add(_added[i]);
        _added.Clear();
    }
}
