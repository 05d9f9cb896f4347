namespace Quillmere.Platform;

/// <summary>
/// Calendar time for what must happen at a set moment even while the game is paused (scheduled notifications):
/// game time stops with the window's focus, this does not. Tests replace <see cref="UtcNow"/> with a manual clock.
/// </summary>
public sealed class WallClock
{
    public Func<DateTime> UtcNow = () => DateTime.UtcNow;

    public static WallClock Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new WallClock());
}
