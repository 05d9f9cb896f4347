using System.Collections;

namespace Quillmere.Platform;

/// <summary>
/// A handle to a running timed sequence. Sequences are pooled: once one has ended its slot may serve a later one,
/// and a handle from before then reads as not running and its <see cref="Stop"/> does nothing.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly SequenceState? _state;
    private readonly int _generation;

    internal Sequence(SequenceState state) { _state = state; _generation = state.Generation; }

    internal SequenceState? Live => _state != null && _state.Generation == _generation ? _state : null;

    public Component? Owner => Live?.Owner;
    public bool IsRunning => Live?.IsRunning == true;

    public void Stop() { if (Live is { } s) s.IsRunning = false; }

    public bool Equals(Sequence other) => ReferenceEquals(_state, other._state) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(_state, _generation);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}

/// <summary>One sequence's state: a stack of iterators, the innermost one running. Kept in the runner's pool.</summary>
internal sealed class SequenceState
{
    // The routine running now; the ones it was nested in wait below it, made only when a routine nests another.
    internal IEnumerator? Top;
    private Stack<IEnumerator>? _outer;
    internal double ResumeAt;         // for WaitSeconds
    internal object? Waiting;         // the current wait, or null for "next frame"
    internal long WaitedFrame;        // the frame the current wait began; no wait ends in that frame

    /// <summary>Bumped each time the slot is handed out again.</summary>
    internal int Generation { get; private set; }
    public Component Owner { get; private set; } = null!;
    public bool IsRunning { get; internal set; }

    internal void Begin(Component owner, IEnumerator routine)
    {
        Generation++;
        Owner = owner;
        Top = routine;
        ResumeAt = 0;
        Waiting = null;
        WaitedFrame = 0;
        IsRunning = true;
    }

    internal void Nest(IEnumerator inner)
    {
        (_outer ??= new Stack<IEnumerator>()).Push(Top!);
        Top = inner;
    }

    /// <summary>Back to the routine the finished one was nested in; false when it was the outermost.</summary>
    internal bool Unnest()
    {
        Top = _outer != null && _outer.Count > 0 ? _outer.Pop() : null;
        return Top != null;
    }

    /// <summary>Hands back what the ended sequence still held: pooled routines go home, the rest is dropped.</summary>
    internal void Release()
    {
        IsRunning = false;
        DelayedStep.Return(Top);
        Top = null;
        while (_outer != null && _outer.Count > 0) DelayedStep.Return(_outer.Pop());
        Waiting = null;
        Owner = null!;
    }
}
