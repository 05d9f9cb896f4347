/*
 * Runs the rewarded-video offer as a small state machine around the scene's video service.
 * Enabling subscribes to the service's events and starts a sequence that requests a video until
 * one is ready. ShowReward opens an offer by clearing the completion flag, and the service's
 * Completed or Skipped event later closes it by calling the game manager and raising an analytics
 * counter. Both handlers share that flag, so a skip reported after a completion changes nothing.
 */
using System.Collections;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The rewarded video that continues a lost run: offers it, and tells the session controller how it ended.
/// Also keeps the tracking-consent flag, though the desktop never asks for tracking.
/// </summary>
public sealed class ADSHelper : Component
{
    public const string ATT_TRACKING_PERMISSION_REQUESTED_KEY = "ATT_TRACKING_PERMISSION_REQUESTED";
    public GameManager? _gameManager;
    public ConsentScreen? _requestPermissionContextScreenView;
    public static ADSHelper? _adsHelper { get => ClassWide<ADSHelper>.Value; set => ClassWide<ADSHelper>.Value = value; }
    private bool _isComplete;

    /// <summary>True once the current offer's video was reported complete.</summary>
    public bool IsComplete => _isComplete;

    private RewardedVideoService Video => RewardedVideoService.Of(Scene);
    private static AnalyticsHelper? Analytics => AnalyticsHelper._analyticsHelper;

    protected internal override void OnCreated()
    {
        var kit = MobileKit.Of(Scene);
        if (!kit.IsInitialized) kit.Initialize();
    }

    protected internal override void OnEnabled()
    {
        _adsHelper ??= this;
        Video.Skipped += OnRewardedAdSkipped;
        Video.Completed += OnRewardedAdCompleted;
        if (_requestPermissionContextScreenView != null)
            _requestPermissionContextScreenView.SentTrackingAuthorizationRequest += ContextScreenView_sentTrackingAuthorizationRequest;
        // So that the first offer already has a video.
        StartSequence(LoadRewardAds());
    }

    /// <summary>
    /// Mirrors OnEnabled: without the unsubscribing, disabling and enabling again would run each
    /// handler twice for one video.
    /// </summary>
    protected internal override void OnDisabled()
    {
        Video.Skipped -= OnRewardedAdSkipped;
        Video.Completed -= OnRewardedAdCompleted;
        if (_requestPermissionContextScreenView != null)
            _requestPermissionContextScreenView.SentTrackingAuthorizationRequest -= ContextScreenView_sentTrackingAuthorizationRequest;
        StopAllSequences();
    }

    public void LoadAdditionalSettings() { }

    /// <summary>
    /// With no video ready, this only requests one and counts a failure; the game manager hears
    /// nothing, and the video is not shown when it arrives.
    /// </summary>
    public void ShowReward()
    {
        _isComplete = false;
        if (Video.IsReady())
        {
            Video.Show();
            return;
        }
        Log.Info("Reward Ad not ready");
        Video.Load();
        Analytics?.AddTotalRevive_Failed();
    }

    public void RewardComplete() => _gameManager?.ReviveGame();

    public void RewardSkipped() => _gameManager?.RewardSkipped();

    private void OnRewardedAdCompleted(AdNetwork network, string placement)
    {
        // Set before the revive, so a Skipped event arriving from here on is ignored instead of
        // ending the revived run.
        _isComplete = true;
        Log.Info("**REWARD COMPLETE CALLED!");
        _gameManager?.ReviveGame();
        Analytics?.AddTotalRevive_Completed();
    }

    private void OnRewardedAdSkipped(AdNetwork network, string placement)
    {
        if (_isComplete)
        {
            Log.Info("**REWARD SKIPPED AFTER COMPLETE!");
            return;
        }
        Log.Info("**REWARD SKIPPED CALLED** " + network);
        _gameManager?.RewardSkipped();
        Analytics?.AddTotalRevive_Skipped();
    }

    /// <summary>The consent screen has sent its request: hide it and remember that it was asked.</summary>
    public void ContextScreenView_sentTrackingAuthorizationRequest()
    {
        _requestPermissionContextScreenView?.Node.SetActive(false);
        Scene.Store.SetInt(ATT_TRACKING_PERMISSION_REQUESTED_KEY, 1);
    }

    /// <summary>
    /// Each pass takes about two seconds: a request after one if none is ready, a check after two,
    /// then another pass if still none. It ends at the first ready video, so a later request comes
    /// from ShowReward or from enabling again.
    /// </summary>
    private IEnumerator LoadRewardAds()
    {
        while (true)
        {
            yield return null;
            yield return Wait.Seconds(1f);
            if (!Video.IsReady()) Video.Load();
            yield return Wait.Seconds(1f);
            if (Video.IsReady()) yield break;
        }
    }
}
