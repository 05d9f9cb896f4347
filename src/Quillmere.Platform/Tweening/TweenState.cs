using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// One interpolation's state, kept in its manager's pool and reused once it has ended. Callers only ever see a
/// <see cref="Tween"/> handle, which carries the generation it was made in, so an old handle cannot reach the
/// tween that took this slot later.
/// </summary>
internal sealed class TweenState
{
    // Frame times summed in floats land a hair short of round durations; this keeps a 0.2 s tween at 12 frames of 1/60 s.
    private const double TimeEpsilon = 1e-5;

    private readonly TweenManager _manager;
    private TweenAccess _access = null!;
    private float _duration;
    private Easer _easer = Eases.Get(Ease.Linear);
    private int _loops = 1;
    private LoopType _loopType;
    private float _delay;
    private double _waited;
    private bool _started;
    private bool _alive;
    private double _elapsed;  // inside the current loop
    private int _loop;        // index of the current loop
    private Action? _onComplete;

    // What the access reads and writes: the object handed to the accessors, the accessors, and the ends as packed floats.
    internal object? State;
    internal Delegate Get = null!;
    internal Delegate Set = null!;
    internal Vector4 From, To, Change;

    /// <summary>Bumped each time the slot is handed out again.</summary>
    internal int Generation { get; private set; }

    internal TweenState(TweenManager manager) { _manager = manager; }

    internal void Begin(object? target, object? state, Delegate get, Delegate set, TweenAccess access, Vector4 to, float duration)
    {
        Generation++;
        Target = target;
        State = state;
        Get = get;
        Set = set;
        _access = access;
        To = to;
        From = Change = default;
        _duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        _easer = Eases.Get(Ease.Linear);
        _loops = 1;
        _loopType = LoopType.Restart;
        _delay = 0;
        _waited = 0;
        _started = false;
        _alive = true;
        _elapsed = 0;
        _loop = 0;
        _onComplete = null;
        IsComplete = false;
        IsPaused = false;
    }

    /// <summary>Drops what the ended tween pointed at, so the pool keeps nothing alive; its outcome stays readable.</summary>
    internal void Release()
    {
        _alive = false;
        Target = null;
        State = null;
        Get = Set = null!;
        _onComplete = null;
    }

    public object? Target { get; private set; }
    public bool IsActive => _alive && !TargetDestroyed;
    public bool IsComplete { get; private set; }
    public float Duration => _duration;
    public bool IsPaused { get; set; }

    public void SetEase(Ease ease) => _easer = Eases.Get(ease);
    public void SetEase(Easer easer) => _easer = easer ?? throw new ArgumentNullException(nameof(easer));
    public void SetDelay(float seconds) { if (!_started) _delay = seconds; }

    public void SetLoops(int loops, LoopType type)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
    }

    public void OnComplete(Action action) => _onComplete += action;

    public void Kill(bool complete)
    {
        if (!IsActive) { _alive = false; return; }
        if (!complete) { _alive = false; return; }
        if (!_started && !Start()) return;
        Finish(_loops < 0 ? _loop : _loops - 1);
    }

    private bool TargetDestroyed => Target switch
    {
        Node n => n.IsDestroyed,
        Component c => c.IsDestroyed || (c.Node != null && c.Node.IsDestroyed),
        _ => false,
    };

    internal void Advance(float dt)
    {
        if (!_alive || IsPaused) return;
        if (TargetDestroyed) { _alive = false; return; }
        if (!_started)
        {
            _waited += dt;
            if (_waited + TimeEpsilon < _delay) return;
            dt = (float)Math.Max(0, _waited - _delay);
            if (!Start()) return;
        }

        if (_duration <= 0f)
        {
            // Endless zero-length loops count one loop per update instead of spinning.
            if (_loops < 0) { Write(_loop, 1f); _loop++; return; }
            Finish(_loops - 1);
            return;
        }

        _elapsed += dt;
        if (_elapsed + TimeEpsilon >= _duration)
        {
            double done = Math.Floor((_elapsed + TimeEpsilon) / _duration);
            if (_loops > 0 && _loop + done >= _loops) { Finish(_loops - 1); return; }
            _loop += (int)Math.Min(done, int.MaxValue - _loop);
            _elapsed = Math.Max(0, _elapsed - done * _duration);
        }
        Write(_loop, (float)(_elapsed / _duration));
    }

    private bool Start()
    {
        _started = true;
        try { _access.Capture(this); return true; }
        catch (Exception e) { Fail("reading the start value", e); return false; }
    }

    private void Finish(int lastLoop)
    {
        if (!Write(lastLoop, 1f)) return;
        _alive = false;
        IsComplete = true;
        if (_onComplete == null) return;
        try { _onComplete(); }
        catch (Exception e) { _manager.Log.Error($"Tween on {Describe()} failed in its completion callback: {e}"); }
    }

    /// <summary>Writes the value at linear progress <paramref name="p"/> of loop <paramref name="loop"/>.</summary>
    private bool Write(int loop, float p)
    {
        bool backwards = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        float e = _easer(backwards ? 1f - p : p);
        int increments = _loopType == LoopType.Incremental ? loop : 0;
        try { _access.Apply(this, increments, e); return true; }
        catch (Exception ex) { Fail("writing a value", ex); return false; }
    }

    private void Fail(string what, Exception e)
    {
        _alive = false;
        _manager.Log.Error($"Tween on {Describe()} failed {what} and was killed: {e}");
    }

    private string Describe() => Target?.ToString() ?? "no target";
}
