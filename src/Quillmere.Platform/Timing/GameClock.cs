namespace Quillmere.Platform;

/// <summary>Frame time and game time of one scene.</summary>
public sealed class GameClock
{
    /// <summary>The fixed physics step, in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Seconds the current frame advanced the game.</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Seconds of game time since the scene started.</summary>
    public double GameTime { get; internal set; }
    public float Time => (float)GameTime;
    public long FrameCount { get; internal set; }
    /// <summary>Frames per second the game asks the host for.</summary>
    public int TargetFrameRate { get; set; } = 60;
}
