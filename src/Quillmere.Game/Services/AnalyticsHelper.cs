using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The one reporter to the analytics service: counters summed over a focus period and sent when focus goes,
/// events sent as things happen, and events for a few interface controls.
/// </summary>
public sealed class AnalyticsHelper : Component
{
    public static AnalyticsHelper? _analyticsHelper { get => ClassWide<AnalyticsHelper>.Value; set => ClassWide<AnalyticsHelper>.Value = value; }

    // ---- counters of the focus period ----
    public int _totalPlayedGames;
    /// <summary>Seconds the application has run since the counters were last cleared.</summary>
    public float _totalPlayTime;
    public int _totalPowerups;
    public int _totalTimeReviveAdsAppeared;
    public int _totalRevives_FromReviveScreen;
    public int _totalRevives_FromRestartSCreen;
    public int _totalRevivesCompleted;
    public int _totalRevivesSkipped;
    /// <summary>Never cleared: counts for as long as the component lives.</summary>
    public int _totalReviveFailed;
    public int _totalCrossPromoAppeared;
    public int _totalCrossPromoClicked;

    // ---- event names ----
    public string _sum_ev_gameplay = "[Sum] Gameplay";
    public string _sum_ev_rewardAds = "[Sum] Reward Ads";
    public string _sum_ev_crossPromo = "[Sum] Cross Promotion";
    public string _rt_ev_gameOver = "[RT] Game Over";
    public string _rt_ev_noobTutorial = "[RT] Noob Tutorial";
    public string _rt_ev_ChangedCharacter = "[RT] Changed Character";
    public string _ui_ev_OpenLeaderboard = "[UI] Open Leaderboard";
    public string _ui_ev_OpenAchievements = "[UI] Open Achievements";
    public string _ui_ev_OpenCredits = "[UI] Open Credits";
    public string _ui_ev_ClickedFb = "[UI] Click Facebook icon";
    public string _ui_ev_ClickedTwitter = "[UI] Click Twitter icon";
    public string _ui_ev_ClickedWebsite = "[UI] Click Website icon";
    public string _ui_ev_ClickRate = "[UI] Click Rate";
    public string _ui_ev_ClickTutorial = "[UI] Click Tutorial";
    public string _ui_ev_ClickMoreGames = "[UI] Click More Games";
    public string _ui_ev_ClickStats = "[UI] Click Stats";
    public string _ui_ev_SetMusic = "[UI] Set Music";
    public string _ui_ev_SetSounds = "[UI] Set Sounds";
    public string _ui_ev_SetVibrator = "[UI] Set Vibration";

    private bool _periodSummarised;

    private AnalyticsService Service => AnalyticsService.Of(Scene);

    // ---- lifecycle ----

    protected internal override void OnEnabled()
    {
        if (_analyticsHelper != null && _analyticsHelper != this)
        {
            RemoveSelf(); // only the component goes; its node may carry other services
            return;
        }
        _analyticsHelper = this;
    }

    protected internal override void OnDestroyed()
    {
        if (_analyticsHelper == this) _analyticsHelper = null;
    }

    protected internal override void OnFrame() { _totalPlayTime += Time.DeltaTime; }

    protected internal override void OnApplicationFocus(bool focused)
    {
        if (focused) { ResetSummaryData(); _periodSummarised = false; }
        else { SendSummary(); _periodSummarised = true; }
    }

    /// <summary>Home and exit end the focus period as a focus loss does; a period already summarised is not sent twice.</summary>
    protected internal override void OnSceneEnding()
    {
        if (_periodSummarised) return;
        SendSummary();
        _periodSummarised = true;
    }

    // ---- counter operations ----

    public void AddTotalPlayedGames() => _totalPlayedGames++;
    public void AddTotalPowerups() => _totalPowerups++;
    public void AddTotalReviveAdsAppeared() => _totalTimeReviveAdsAppeared++;
    public void AddTotalReviveClicked_FromReviveScreen() => _totalRevives_FromReviveScreen++;
    public void AddTotalReviveClicked_FromRestartSCreen() => _totalRevives_FromRestartSCreen++;
    public void AddTotalRevive_Completed() => _totalRevivesCompleted++;
    public void AddTotalRevive_Skipped() => _totalRevivesSkipped++;
    public void AddTotalRevive_Failed() => _totalReviveFailed++;
    public void AddTotalCrossPromoAppeared() => _totalCrossPromoAppeared++;
    public void AddTotalCrossPromoClicked() => _totalCrossPromoClicked++;

    // ---- summaries ----

    public void SendSummary()
    {
        Log.Info("Sending Summary Data");
        Send_GameplaySummary();
        Send_RewardAdsSummary();
        Send_CrossPromoSummary();
    }

    public void Send_GameplaySummary()
    {
        if (_totalPlayedGames <= 0) { Log.Info("[gameplay summary] Not Enough Data"); return; }
        Send(_sum_ev_gameplay, new()
        {
            ["Played Games"] = _totalPlayedGames,
            ["Session Length"] = Minutes(_totalPlayTime),
            ["Collected Powerups"] = _totalPowerups,
        });
    }

    public void Send_RewardAdsSummary()
    {
        if (_totalTimeReviveAdsAppeared <= 0) { Log.Info("[reward summary] Not Enough Data"); return; }
        Send(_sum_ev_rewardAds, new()
        {
            ["Revive Screen Appeared"] = _totalTimeReviveAdsAppeared,
            ["Request from Revive Screen"] = _totalRevives_FromReviveScreen,
            ["Request from Restart Screen"] = _totalRevives_FromRestartSCreen,
            ["Completed"] = _totalRevivesCompleted,
            ["Skipped"] = _totalRevivesSkipped,
            ["Failed"] = _totalReviveFailed,
        });
    }

    public void Send_CrossPromoSummary()
    {
        if (_totalCrossPromoAppeared <= 0) { Log.Info("[crossPromotion summary] Not Enough Data"); return; }
        Send(_sum_ev_crossPromo, new()
        {
            ["Appeared"] = _totalCrossPromoAppeared,
            ["Clicked"] = _totalCrossPromoClicked,
        });
    }

    /// <summary>Clears every counter but the failed requests, which count over the component's whole life.</summary>
    public void ResetSummaryData()
    {
        Log.Info("Resetting Summary Data");
        _totalPlayedGames = 0;
        _totalPlayTime = 0;
        _totalPowerups = 0;
        _totalTimeReviveAdsAppeared = 0;
        _totalRevives_FromReviveScreen = 0;
        _totalRevives_FromRestartSCreen = 0;
        _totalRevivesCompleted = 0;
        _totalCrossPromoAppeared = 0;
        _totalCrossPromoClicked = 0;
        _totalRevivesSkipped = 0;
    }

    // ---- real-time events ----

    /// <summary><paramref name="time"/> is the run's length in seconds; it is reported in minutes.</summary>
    public void Send_GameOverEvent(int score, float time, int powerups) =>
        Send(_rt_ev_gameOver, new()
        {
            ["Score"] = score,
            ["Time"] = Minutes(time),
            ["Powerups"] = powerups,
        });

    public void Send_NoobTutorialEvent() => Service.Send(_rt_ev_noobTutorial);

    public void Send_CharacterChangeEvent(string skinName) =>
        Send(_rt_ev_ChangedCharacter, new() { ["Skin"] = skinName });

    // ---- interface events ----

    public void Send_UI_OpenLeaderboard() => Service.Send(_ui_ev_OpenLeaderboard);
    public void Send_UI_OpenAchievements() => Service.Send(_ui_ev_OpenAchievements);
    public void Send_UI_OpenCredits() => Service.Send(_ui_ev_OpenCredits);
    public void Send_UI_ClickedFb() => Service.Send(_ui_ev_ClickedFb);
    public void Send_UI_ClickedTwitter() => Service.Send(_ui_ev_ClickedTwitter);
    public void Send_UI_ClickedWebsite() => Service.Send(_ui_ev_ClickedWebsite);
    public void Send_UI_ClickedRate() => Service.Send(_ui_ev_ClickRate);
    public void Send_UI_ClickedTutorial() => Service.Send(_ui_ev_ClickTutorial);
    public void Send_UI_ClickedMoreGames() => Service.Send(_ui_ev_ClickMoreGames);
    public void Send_UI_ClickedStats() => Service.Send(_ui_ev_ClickStats);
    public void Send_UI_SetMusic(string state) => Send(_ui_ev_SetMusic, new() { ["to"] = state });
    public void Send_UI_SetSound(string state) => Send(_ui_ev_SetSounds, new() { ["to"] = state });
    public void Send_UI_SetVibration(string state) => Send(_ui_ev_SetVibrator, new() { ["to"] = state });

    // ---- helpers ----

    /// <summary>
    /// Seconds as minutes to two places. The float goes through decimal first (at most 7 significant digits), so
    /// 0.9 s is exactly 0.015 min and rounds to even: 0.02.
    /// </summary>
    public static decimal Minutes(float seconds) =>
        Math.Round(new decimal(seconds) / 60m, 2, MidpointRounding.ToEven);

    // Keeps the keys in the order they were added.
    private void Send(string name, OrderedDictionary<string, object> parameters) => Service.Send(name, parameters);
}
