namespace Quillmere.Platform;

/// <summary>
/// One running interpolation, made by <see cref="TweenManager"/>. The setters return the tween so they chain.
/// A tween is never reused: once finished or killed it stays inactive, so an old reference cannot reach a newer tween.
/// </summary>
public sealed class Tween
{
    // Frame times summed in floats land a hair short of round durations; this keeps a 0.2 s tween at 12 frames of 1/60 s.
    private const double TimeEpsilon = 1e-5;

    private readonly TweenManager _manager;
    private readonly TweenChannel _channel;
    private readonly float _duration;
    private Easer _easer = Eases.Get(Ease.Linear);
    private int _loops = 1;
    private LoopType _loopType;
    private float _delay;
    private double _waited;
    private bool _started;
    private bool _alive = true;
    private double _elapsed;  // inside the current loop
    private int _loop;        // index of the current loop
    private Action? _onComplete;

    internal Tween(TweenManager manager, object? target, TweenChannel channel, float duration)
    {
        _manager = manager;
        Target = target;
        _channel = channel;
        _duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
    }

    public object? Target { get; }

    /// <summary>Waiting for its delay or running; false once finished, killed, or its target was destroyed.</summary>
    public bool IsActive => _alive && !TargetDestroyed;

    /// <summary>Reached its end, by running out or by <see cref="Kill"/> with complete.</summary>
    public bool IsComplete { get; private set; }

    public float Duration => _duration;

    /// <summary>A paused tween holds its value and its clock until unpaused.</summary>
    public bool IsPaused { get; set; }

    public Tween SetEase(Ease ease) { _easer = Eases.Get(ease); return this; }

    /// <summary>A custom curve; it should map 0 to 0 and 1 to 1.</summary>
    public Tween SetEase(Easer easer) { _easer = easer ?? throw new ArgumentNullException(nameof(easer)); return this; }

    /// <summary>Seconds before the start value is read and the tween begins; no effect once it has begun.</summary>
    public Tween SetDelay(float seconds) { if (!_started) _delay = seconds; return this; }

    /// <summary>-1 (any negative number) loops forever; 0 counts as 1.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
        return this;
    }

    /// <summary>Copies the ease, loops, loop type and delay; later changes to the settings do not reach this tween.</summary>
    public Tween SetSettings(TweenSettings settings)
    {
        SetEase(settings.Ease);
        SetLoops(settings.Loops, settings.LoopType);
        SetDelay(settings.Delay);
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (also through <see cref="Kill"/> with complete), never when
    /// killed without completing or stopped by a destroyed target. Several calls add several callbacks.</summary>
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> the end value is written first (the value after the
    /// last loop; for endless loops the end of the current loop) and the completion callbacks run.</summary>
    public void Kill(bool complete = false)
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
        try { _channel.Capture(); return true; }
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
        try { _channel.Apply(increments, e); return true; }
        catch (Exception ex) { Fail("writing a value", ex); return false; }
    }

    private void Fail(string what, Exception e)
    {
        _alive = false;
        _manager.Log.Error($"Tween on {Describe()} failed {what} and was killed: {e}");
    }

    private string Describe() => Target?.ToString() ?? "no target";
}
