using System.Collections;
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

// How a run ends (death, level finished) and how the next one begins (restart, revive, next level).
public sealed partial class GameManager
{
    public const string LeaderboardId = "Leaderboard_Quillmere";

    public void KillPlayer()
    {
        Quenby_GameFinished(false);
        _isDead = true;
        _uIManager?.ShowSettings(false);
        _isPlaying = false;
        _player!.KillMe();
        _player.PausePlayer();
        _player._anim?.skeleton?.Node.SetActive(false);
        if (_player._power != null) _player._power._currentLeafs = 0;
        _uIManager?.SetPowerProgress(0);
        _data?.AddStatData(StatsData.TotalDeaths, 1);
        // The new best is stored at the death; the screens that celebrate it wait for the game-over delay, and a
        // quit inside that delay must not lose it.
        if (_score > Scene.Store.GetCount(nameof(StatsData.BestScore))) Scene.Store.SetInt(nameof(StatsData.BestScore), _score);
        _gameOverSequence = StartSequence(GameOver());
        _isRevived = false;
        Scene.Store.RequestSave();
    }

    // The game-over sequence still waiting out its delay; a new run stops it so its screen never covers that run.
    private Sequence? _gameOverSequence;

    private void StopPendingGameOver()
    {
        if (_gameOverSequence is not { IsRunning: true } pending) return;
        pending.Stop();
        _gameOverSequence = null;
        // The screens are skipped, but what the run earned is still kept.
        if (_score > _bestScore) RecordBest();
    }

    private void RecordBest()
    {
        if (_bestScore >= 1) GameServices.Of(Scene).ReportScore(_score, LeaderboardId);
        _bestScore = _score;
        Scene.Store.SetInt(nameof(StatsData.BestScore), _bestScore);
    }

    public IEnumerator GameOver()
    {
        AnalyticsHelper._analyticsHelper?.Send_GameOverEvent(_score, _gameLength, _totalPowerups);
        Scene.Store.SetInt(nameof(StatsData.Gems), _gem);
        DetermineRevive();
        yield return Wait.Seconds(delay);
        _gameOverSequence = null;
        if (_score > _bestScore)
        {
            if (_bestScore >= 1)
            {
                if (_uIManager?._txtHighScore != null) _uIManager._txtHighScore.Text = _score.ToString();
                _uIManager?.ShowHighscore(true);
                GameServices.Of(Scene).ReportScore(_score, LeaderboardId);
            }
            else
            {
                // A first best: the labels show the new best, not the 0 it replaces.
                _bestScore = _score;
                ScreensToShowOnGameOver();
            }
            _bestScore = _score;
            Scene.Store.SetInt(nameof(StatsData.BestScore), _bestScore);
        }
        else
        {
            ScreensToShowOnGameOver();
        }
    }

    public void ScreensToShowOnGameOver()
    {
        var loc = Localization.Of(Scene);
        string score = loc.Get("Score"), best = loc.Get("Best");
        if (_uIManager?._txtGameOverScore != null) _uIManager._txtGameOverScore.Text = string.Format("{0}: {1}", score, _score);
        if (_uIManager?._txtGameOverBest != null) _uIManager._txtGameOverBest.Text = string.Format("{0}: {1}", best, _bestScore);
        _uIManager?.ShowGameOver(true);
    }

    public void DetermineRevive()
    {
        if (_freq == null) return;
        float r = (float)_score / _bestScore * 100f;
        _freq._doShowReviveScreen = r >= _freq._highscorePercentage && !_freq._isPureGameplay;
    }

    public void ReviveGame()
    {
        _player!.Node.SetParent(null);
        int kept = _score;
        // The run goes on: the beginner's hint belongs to a fresh start, not to a continued run.
        Restart(skillCheck: false);
        _score = kept;
        ScorePoint(0);
        if (_score >= 1 && _platManager != null && _platManager._listOfPlatforms.Count > 0)
        {
            var list = _platManager._listOfPlatforms;
            // Leaves and flights score without a platform, so the index can run past the tower; the last platform
            // before the finish is the nearest honest place to continue from.
            int index = Math.Min(_score - 1, Math.Max(0, list.Count - (_platManager._isLevel && list.Count > 1 ? 2 : 1)));
            _player._lastPlatform = list[index].Node;
        }
        _player.GoToLastParent();
        _timesContinued++;
        _uIManager?.ShowGameOver(false);
        _uIManager?.ShowInGame(true);
        _isRevived = true;
    }

    public void RewardComplete() => ReviveGame();

    public void RewardSkipped()
    {
        if (!_isRevived)
        {
            _uIManager?.ShowGameOver(true);
            return;
        }
        _isPlaying = true;
        _isDead = false;
        _isPaused = false;
        Log.Info("**REWARD CLOSED** but dumb ass network think its skipped");
    }

    public void RestartGame() => Restart(skillCheck: true);

    private void Restart(bool skillCheck)
    {
        if (_isLevelFinished) { NextLevel(); return; }
        StopPendingGameOver();
        if (_SoundMgr?._musicSource is { } music)
            Scene.Tweens.To(music, static o => o.Volume, static (o, v) => o.Volume = v, 0.8f, 0.5f);
        _SoundMgr?.SetCrossPromoAudio(false);

        var p = _player!;
        p.Node.SetParent(null);
        p.Node.Position = new Vector3(0, 1, 0);
        p.Node.Rotation = 0;
        p.Node.SetActive(true);
        p._death?.ResetAll();
        p.UnpausePlayer();
        if (p.body != null) p.body.Velocity = Vector2.Zero;
        p._anim?.skeleton?.Node.SetActive(true);

        _score = 0;
        ScorePoint(0);
        _didHighScoreCheckpoing = false;
        _gem = Scene.Store.GetCount(nameof(StatsData.Gems));
        CollectGem(0);
        if (skillCheck) CheckPlayerIQ();
        _freq?.CheckPureGameplay();
        _uIManager?.ShowInGame(true);
        p._crown?.SetActive(false);
        _mainVCam?.SetActive(true);
        _lvlFinishVcam?.SetActive(false);
        Quenby_GameStarted();
        AnalyticsHelper._analyticsHelper?.AddTotalPlayedGames();
        _totalPowerups = 0;
        _gameLength = 0;
        _platManager?.RestartGame();
        _isDead = false;
        _isPaused = false;
        _isPlaying = true;
        HoldForNoobHint();
    }

    public void StartLevelFinished()
    {
        _SoundMgr?.PlayFinishLine();
        if (_SoundMgr?._musicSource is { } music)
            Scene.Tweens.To(music, static o => o.Volume, static (o, v) => o.Volume = v, 0.25f, 0.5f);
        if (_uIManager?._txtLevelFinish != null)
            _uIManager._txtLevelFinish.Text = string.Format("{0} {1}", Localization.Of(Scene).Get("Level"), lvl);
        StartSequence(LevelFinished());
        if (lvl > _bestLevel)
        {
            _bestLevel = lvl;
            Scene.Store.SetInt(StoreKeys.BestLevel, lvl);
        }
        // A finished level keeps what the run earned: its gems, and its score toward the best.
        Scene.Store.SetInt(nameof(StatsData.Gems), _gem);
        if (_score > _bestScore) RecordBest();
        Scene.Store.RequestSave();
    }

    public IEnumerator LevelFinished()
    {
        Quenby_GameFinished(true);
        _isLevelFinished = true;
        _isPlaying = false;
        _lvlFinishVcam?.SetActive(true);
        _mainVCam?.SetActive(false);
        yield return Wait.Seconds(0.1f);
        _player?._lastPlatform?.GetComponent<Platform>()?.LevelFinishedEffect();
        yield return Wait.Seconds(0.1f);
        yield return Wait.Seconds(0.4f);
        _uIManager?.ShowNextLevelScreen(true);
        yield return Wait.Seconds(0.5f);
        // A quick "next level" may already have started the next run: the crown belongs to the finished one only.
        if (_isLevelFinished) _player?._crown?.SetActive(true);
    }

    public void NextLevel()
    {
        if (_platManager != null) _platManager._levelSize += _platManager._platToAdd;
        lvl++;
        _mainVCam?.SetActive(true);
        _lvlFinishVcam?.SetActive(false);
        if (_uIManager?._txtLevel != null) _uIManager._txtLevel.Text = "lvl " + lvl;
        _player?._crown?.SetActive(false);
        _isLevelFinished = false;
        RestartGame();
    }
}
