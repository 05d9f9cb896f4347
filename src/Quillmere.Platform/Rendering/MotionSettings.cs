namespace Quillmere.Platform;

/// <summary>
/// The player's reduced-motion choice, for the effects to follow: no shaking view, no flashing, smaller bursts.
/// What the game itself moves (platforms, the character) is not affected.
/// </summary>
public sealed class MotionSettings
{
    public bool Reduced { get; set; }

    /// <summary>Of a burst of <paramref name="count"/> pieces, how many to show.</summary>
    public int Burst(int count) => Reduced && count > 1 ? Math.Max(1, (count * 2 + 4) / 5) : count;

    public static MotionSettings Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new MotionSettings());
}
