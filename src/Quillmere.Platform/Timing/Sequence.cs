using System.Collections;

namespace Quillmere.Platform;

/// <summary>A running timed sequence: a stack of iterators, the innermost one running.</summary>
public sealed class Sequence
{
    // The routine running now; the ones it was nested in wait below it, made only when a routine nests another.
    internal IEnumerator? Top;
    private Stack<IEnumerator>? _outer;
    internal double ResumeAt;         // for WaitSeconds
    internal object? Waiting;         // the current wait, or null for "next frame"
    internal long WaitedFrame;        // the frame the current wait began; no wait ends in that frame

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Top = routine;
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

    public void Stop() => IsRunning = false;
}
