namespace Quillmere.Platform;

/// <summary>
/// Reusable tween parameters. <see cref="Tween.SetSettings"/> copies them, so changing a settings object later
/// affects only the tweens it is applied to afterwards.
/// </summary>
public sealed class TweenSettings
{
    public Ease Ease = Ease.Linear;
    /// <summary>Number of loops; -1 (or any negative number) loops forever, 0 counts as 1.</summary>
    public int Loops = 1;
    public LoopType LoopType;
    /// <summary>Seconds before the tween starts.</summary>
    public float Delay;
}
