using System.Diagnostics;

namespace Quillmere.Tests;

/// <summary>Waiting on something another thread or process makes true: a file, a stored value, a log line.</summary>
internal static class Poll
{
    /// <summary>The longest rest between two looks; the first ones are shorter, so what comes true at once is seen
    /// at once, and a long wait leaves the disk alone.</summary>
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(25);

    /// <summary>Checks until the condition holds; fails with what <paramref name="why"/> says once the time is up.</summary>
    public static void Until(Func<bool> done, TimeSpan timeout, Func<string> why)
    {
        if (!Within(done, timeout)) Assert.Fail(why());
    }

    /// <summary>Checks until the condition holds; fails once <paramref name="seconds"/> are up.</summary>
    public static void Holds(Func<bool> condition, double seconds = 20) =>
        Until(condition, TimeSpan.FromSeconds(seconds), () => $"the condition did not hold within {seconds} s");

    /// <summary>Whether the condition came to hold within the time, for a step that may be tried again.</summary>
    public static bool Within(Func<bool> done, TimeSpan timeout)
    {
        // A monotonic clock: a change of the machine's time neither ends the wait early nor stretches it.
        var clock = Stopwatch.StartNew();
        var rest = TimeSpan.FromMilliseconds(1);
        while (!done())
        {
            if (clock.Elapsed > timeout) return false;
            Thread.Sleep(rest);
            rest = TimeSpan.FromTicks(Math.Min(rest.Ticks * 2, Interval.Ticks));
        }
        return true;
    }
}
