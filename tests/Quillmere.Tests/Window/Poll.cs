namespace Quillmere.Tests.Window;

/// <summary>Waiting on something the game shows from outside: a file, a stored value, a log line.</summary>
internal static class Poll
{
    /// <summary>How long to leave the disk alone between looks; captures pace themselves.</summary>
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(25);

    /// <summary>Checks until the condition holds; fails with what <paramref name="why"/> says once the time is up.</summary>
    public static void Until(Func<bool> done, TimeSpan timeout, Func<string> why)
    {
        var until = DateTime.UtcNow + timeout;
        while (!done())
        {
            if (DateTime.UtcNow > until) Assert.Fail(why());
            Pause();
        }
    }

    /// <summary>A short rest between two looks that found nothing yet.</summary>
    public static void Pause() => Thread.Sleep(Interval);
}
