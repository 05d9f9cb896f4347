using System.Collections;

namespace Quillmere.Platform;

/// <summary>A running timed sequence: a stack of iterators, the innermost one running.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAt;         // for WaitSeconds
    internal object? Waiting;         // the current wait, or null for "next frame"
    internal long WaitedFrame;        // the frame the current wait began; no wait ends in that frame

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public void Stop() => IsRunning = false;
}
