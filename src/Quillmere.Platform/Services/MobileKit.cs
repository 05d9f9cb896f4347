namespace Quillmere.Platform;

/// <summary>
/// The runtime of the mobile-services kit: on the desktop its services are local, so starting it only marks it
/// started (once per scene, whoever asks first).
/// </summary>
public sealed class MobileKit
{
    private readonly GameLog _log;
    public bool IsInitialized { get; private set; }
    /// <summary>How many times the runtime was actually started; more than one would be a fault.</summary>
    public int Starts { get; private set; }

    private MobileKit(GameLog log) { _log = log; }

    public static MobileKit Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new MobileKit(sc.Log));

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Starts++;
        _log.Info("Services kit started: house videos, local leaderboard, local sharing and notifications");
    }
}
