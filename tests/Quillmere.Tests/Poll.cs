namespace Quillmere.Tests;

/// <summary>Waiting on something another thread or process makes true: a file, a stored value, a log line.</summary>
internal static class Poll
{
    /// <summary>How long to leave the disk alone between looks; captures pace themselves.</summary>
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
        var until = DateTime.UtcNow + timeout;
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            Pause();
        }
        return true;
    }

    /// <summary>A short rest between two looks that found nothing yet.</summary>
    public static void Pause() => Thread.Sleep(Interval);
}
