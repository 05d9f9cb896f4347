using System.Collections.Concurrent;

namespace Quillmere.Platform;

/// <summary>Things a timed sequence can yield. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>A wait is only read, never changed, so one per duration serves every sequence and a wait in a loop
    /// allocates nothing. Durations past the first few hundred distinct ones get waits of their own.</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        if (SharedSeconds.TryGetValue(seconds, out var wait)) return wait;
        wait = new WaitSeconds(seconds);
        if (Volatile.Read(ref _sharedCount) < MaxSharedDurations && SharedSeconds.TryAdd(seconds, wait))
            Interlocked.Increment(ref _sharedCount);
        return wait;
    }

    private const int MaxSharedDurations = 512;
    private static readonly ConcurrentDictionary<float, WaitSeconds> SharedSeconds = new();
    private static int _sharedCount;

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
