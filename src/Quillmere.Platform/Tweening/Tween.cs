namespace Quillmere.Platform;

/// <summary>
/// A handle to one running interpolation, made by <see cref="TweenManager"/>. The setters return the handle so they
/// chain. Tweens are pooled: once one has ended its slot may serve a later tween, and a handle from before then reads
/// as inactive and not complete, and its setters and <see cref="Kill"/> do nothing.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _generation;

    internal Tween(TweenState state) { _state = state; _generation = state.Generation; }

    private TweenState? Live => _state != null && _state.Generation == _generation ? _state : null;

    public object? Target => Live?.Target;

    /// <summary>Waiting for its delay or running; false once finished, killed, or its target was destroyed.</summary>
    public bool IsActive => Live?.IsActive == true;

    /// <summary>Reached its end, by running out or by <see cref="Kill"/> with complete.</summary>
    public bool IsComplete => Live?.IsComplete == true;

    public float Duration => Live?.Duration ?? 0f;

    /// <summary>A paused tween holds its value and its clock until unpaused.</summary>
    public bool IsPaused
    {
        get => Live?.IsPaused == true;
        set { if (Live is { } s) s.IsPaused = value; }
    }

    public Tween SetEase(Ease ease) { Live?.SetEase(ease); return this; }

    /// <summary>A custom curve; it should map 0 to 0 and 1 to 1.</summary>
    public Tween SetEase(Easer easer)
    {
        ArgumentNullException.ThrowIfNull(easer);
        Live?.SetEase(easer);
        return this;
    }

    /// <summary>Seconds before the start value is read and the tween begins; no effect once it has begun.</summary>
    public Tween SetDelay(float seconds) { Live?.SetDelay(seconds); return this; }

    /// <summary>-1 (any negative number) loops forever; 0 counts as 1.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Live?.SetLoops(loops, type); return this; }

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
    public Tween OnComplete(Action action) { Live?.OnComplete(action); return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> the end value is written first (the value after the
    /// last loop; for endless loops the end of the current loop) and the completion callbacks run.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_state, _generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
