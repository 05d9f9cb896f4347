namespace Quillmere.Platform;

/// <summary>
/// Screens the services lay over the game (a video, the leaderboard) while they are up. They own the back key then,
/// and in the frame they closed by it, so the game does not also take that key press as its own.
/// </summary>
public sealed class Overlays
{
    private readonly GameClock _clock;
    private readonly HashSet<object> _up = new();
    private long _closedFrame = -1;

    private Overlays(GameClock clock) { _clock = clock; }

    public static Overlays Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new Overlays(sc.Clock));

    public bool AnyUp => _up.Count > 0;
    public bool HoldsBackKey => _up.Count > 0 || _closedFrame == _clock.FrameCount;

    public void Open(object overlay) => _up.Add(overlay);

    public void Close(object overlay)
    {
        if (_up.Remove(overlay)) _closedFrame = _clock.FrameCount;
    }
}
