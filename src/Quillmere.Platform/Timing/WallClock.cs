namespace Quillmere.Platform;

/// <summary>
/// Calendar time for what must happen at a set moment even while the game is paused (scheduled notifications):
/// game time stops with the window's focus, this does not. Tests replace <see cref="UtcNow"/> with a manual clock.
/// </summary>
public sealed class WallClock
{
    public Func<DateTime> UtcNow { get; private set; } = () => DateTime.UtcNow;

    /// <summary>False for a manual clock: it moves only when told, so waiting on it by real time means nothing.</summary>
    public bool Ticks { get; private set; } = true;

    /// <summary>Replaces the clock with one that reads <paramref name="now"/> (tests).</summary>
    public void SetManual(Func<DateTime> now)
    {
        UtcNow = now;
        Ticks = false;
    }

    /// <summary>Replaces the clock with another that moves by itself (tests: one that runs slow).</summary>
    internal void SetTicking(Func<DateTime> now)
    {
        UtcNow = now;
        Ticks = true;
    }

    public static WallClock Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new WallClock());
}
