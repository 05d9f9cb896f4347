namespace Quillmere.Platform;

/// <summary>
/// The social SDK. Nothing serves it on the desktop, and the game only starts it on mobile platforms; if asked,
/// it says once that it is not configured and reports itself not initialized.
/// </summary>
public sealed class SocialSdk
{
    private readonly GameLog _log;
    private readonly FrameInbox _inbox;
    private bool _told;

    public bool IsInitialized => false;
    public bool AdvertiserTrackingEnabled { get; set; }
    public int InitRequests { get; private set; }
    public int ActivationReports { get; private set; }

    private SocialSdk(GameLog log, FrameInbox inbox) { _log = log; _inbox = inbox; }

    public static SocialSdk Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new SocialSdk(sc.Log, FrameInbox.Of(sc)));

    /// <summary>Answers on the next frame, as a real start-up would, never from inside the call.</summary>
    public void Init(Action onDone)
    {
        InitRequests++;
        if (!_told) _log.Info("Social SDK: not configured on the desktop; nothing is sent");
        _told = true;
        _inbox.Post(onDone);
    }

    public void ActivateApp() => ActivationReports++;
}
