namespace Quillmere.Platform;

/// <summary>
/// Rewarded videos on the desktop: a house video, shown full screen by a presenter the game registers. A load takes
/// <see cref="LoadSeconds"/> of game time; a shown video runs <see cref="LengthSeconds"/> and can be closed after
/// <see cref="CloseAfterSeconds"/>. The outcome is the completion or the skip notification, never both.
/// Everything runs on game time, so it stops while the game is paused by a lost focus.
/// </summary>
public sealed class RewardedVideoService
{
    public const string DefaultPlacement = "DefaultRewardedVideo";
    public const float LoadSeconds = 0.5f;
    public const float LengthSeconds = 5f;
    public const float CloseAfterSeconds = 2f;

    private readonly GameLog _log;
    private readonly Overlays _overlays;
    private float _loadLeft = -1;

    /// <summary>Watched to the end: the network and the placement.</summary>
    public event Action<AdNetwork, string>? Completed;
    /// <summary>Closed early.</summary>
    public event Action<AdNetwork, string>? Skipped;

    /// <summary>What draws the video; without one nothing can be shown.</summary>
    public IRewardedVideoPresenter? Presenter { get; set; }
    public bool IsLoaded { get; private set; }
    public bool IsLoading => _loadLeft >= 0;
    public bool IsShowing { get; private set; }
    /// <summary>Seconds of the current video watched so far.</summary>
    public float Elapsed { get; private set; }
    public float SecondsLeft => MathF.Max(0, LengthSeconds - Elapsed);
    public bool CanClose => IsShowing && Elapsed >= CloseAfterSeconds;
    public int LoadRequests { get; private set; }
    public int ShowRequests { get; private set; }

    private RewardedVideoService(GameLog log, Overlays overlays) { _log = log; _overlays = overlays; }

    public static RewardedVideoService Of(Scene scene) =>
        scene.Services.GetOrAdd(scene, static sc => new RewardedVideoService(sc.Log, Overlays.Of(sc)));

    public bool IsReady() => IsLoaded && !IsShowing && Presenter != null;

    /// <summary>Starts loading a video unless one is loaded or loading.</summary>
    public void Load()
    {
        LoadRequests++;
        StartLoad();
    }

    private void StartLoad()
    {
        if (IsLoaded || IsLoading) return;
        _loadLeft = LoadSeconds;
    }

    /// <summary>Shows the loaded video; false (and a log line) when none is ready.</summary>
    public bool Show()
    {
        ShowRequests++;
        if (!IsReady())
        {
            _log.Info(Presenter == null ? "Rewarded video: nothing in this scene can show a video" : "Rewarded video: no video loaded yet");
            return false;
        }
        IsLoaded = false;
        IsShowing = true;
        Elapsed = 0;
        _overlays.Open(this);
        Presenter!.Begin(this);
        return true;
    }

    /// <summary>The close button or the back key: ends the video early, once it may be closed.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        End(completed: false);
        return true;
    }

    /// <summary>Moves loading and the shown video on by <paramref name="dt"/> seconds of game time.</summary>
    public void Advance(float dt)
    {
        if (IsLoading)
        {
            _loadLeft -= dt;
            if (_loadLeft <= 1e-5f) { _loadLeft = -1; IsLoaded = true; }
        }
        if (!IsShowing) return;
        Elapsed += dt;
        if (Elapsed >= LengthSeconds - 1e-4f) End(completed: true);
    }

    private void End(bool completed)
    {
        IsShowing = false;
        _overlays.Close(this);
        Presenter?.End(this);
        // The next video loads on its own, as a network's would.
        StartLoad();
        Notify(completed, AdNetwork.House);
    }

    /// <summary>Sends one outcome notification; tests use it for orders the house video never produces.</summary>
    internal void Notify(bool completed, AdNetwork network) =>
        (completed ? Completed : Skipped)?.Invoke(network, DefaultPlacement);
}

/// <summary>Draws a rewarded video while it runs.</summary>
public interface IRewardedVideoPresenter
{
    void Begin(RewardedVideoService video);
    void End(RewardedVideoService video);
}
