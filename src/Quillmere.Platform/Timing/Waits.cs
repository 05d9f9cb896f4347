namespace Quillmere.Platform;

/// <summary>Things a timed sequence can yield. Yielding null waits one frame.</summary>
public abstract class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static WaitTask For(Task task) => new(task);
}

/// <summary>Resumes once the given seconds of game time have passed.</summary>
public sealed class WaitSeconds : Wait
{
    public float Duration { get; }
    public WaitSeconds(float seconds) { Duration = seconds; }
}

/// <summary>Resumes on the first frame at which the condition holds (checked every frame).</summary>
public sealed class WaitUntil : Wait
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>Resumes at the end of the current frame, after drawing.</summary>
public sealed class WaitEndOfFrame : Wait { }

/// <summary>Resumes once the task has finished, whichever way.</summary>
public sealed class WaitTask : Wait
{
    public Task Task { get; }
    public WaitTask(Task task) { Task = task; }
}

/// <summary>Anything a sequence can yield and resume on once it reports done (a web request ...).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}
