/*
 * Passes sign-in, score and achievement calls from the game to the scene's GameServices and logs
 * how sign-in went. Managed initialization begins on the first frame, after OnEnabled has attached
 * the login handlers, so its outcome can be logged. Leaderboard calls share
 * GameManager.LeaderboardId, so scores go to the board that is shown.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Leaderboard and achievements through the platform's game services: sign-in, reports and their screens.</summary>
public sealed class GameCenterHelper : Component
{
    public static GameCenterHelper? _gameCenterHelper { get => ClassWide<GameCenterHelper>.Value; set => ClassWide<GameCenterHelper>.Value = value; }

    private GameServices Services => GameServices.Of(Scene);
    private static AnalyticsHelper? Analytics => AnalyticsHelper._analyticsHelper;

    protected internal override void OnEnabled()
    {
        // The first instance enabled keeps the class-wide slot; a later one still works but does
        // not replace it.
        _gameCenterHelper ??= this;
        Services.LoginSucceeded += OnUserLoginSucceeded;
        Services.LoginFailed += OnUserLoginFailed;
    }

    protected internal override void OnDisabled()
    {
        Services.LoginSucceeded -= OnUserLoginSucceeded;
        Services.LoginFailed -= OnUserLoginFailed;
    }

    protected internal override void OnFirstFrame() => Services.InitializeManaged();

    // What was reported must reach the disk before the game goes.
    protected internal override void OnDestroyed() => Services.Flush();

    public void UnlockAchievement(string achievement_id) => Services.UnlockAchievement(achievement_id);

    public void ReportScore(int score) => Services.ReportScore(score, GameManager.LeaderboardId);

    public void ShowLeaderboard()
    {
        // Before initialization a press only starts it: nothing here opens the screen afterwards,
        // so the player has to press again. The analytics event is sent in both cases.
        if (Services.IsInitialized) Services.ShowLeaderboardUI(GameManager.LeaderboardId);
        else Services.Initialize();
        Analytics?.Send_UI_OpenLeaderboard();
    }

    public void ShowAchievments()
    {
        if (Services.IsInitialized) Services.ShowAchievementsUI();
        else Services.Initialize();
        Analytics?.Send_UI_OpenAchievements();
    }

    public void InitializeIfNecessary()
    {
        if (!Services.IsInitialized) Services.InitializeManaged();
    }

    public void Initialized() => Services.InitializeManaged();

    private void OnUserLoginSucceeded() => Log.Info("User logged in successfully.");
    private void OnUserLoginFailed() => Log.Info("User login failed.");
}
