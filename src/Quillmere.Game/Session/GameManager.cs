using System.Collections;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The one controller of a play session: run flags, score, best score and level, gems, and the operations that
/// start, pause, score and collect. How a run ends and the next begins is in GameManager.Ending.cs.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? _gameManager { get => ClassWide<GameManager>.Value; set => ClassWide<GameManager>.Value = value; }

    public bool _isDead;
    public bool _isPaused;
    public bool _isPlaying;
    public bool _hasInternet;
    public bool _hasCrossPromo;
    public int _score;
    public int _bestScore;
    public int _bestLevel;
    public int _gem;
    public int _totalPowerups;
    public float _gameLength;
    public bool _didHighScoreCheckpoing;
    public bool _isLevelFinished;
    public int _timesContinued;
    public float _gameOverDelay_Noobs = 1.2f;
    public float _gameOverDelay_Experts = 0.7f;
    private float delay;
    private bool _goodIQ;
    public PlayerMovement? _player;
    public UIManager? _uIManager;
    public PlatformsManager? _platManager;
    public TutorialManager? _tutorialManager;
    public GameData? _data;
    public StatManager? _stats;
    public SoundManager? _SoundMgr;
    private GameCenterHelper? _gameCenter;
    private FrequencyManager? _freq;
    public SkeletonAnimation? _eggExplosed;
    public Node? _mainVCam;
    public Node? _lvlFinishVcam;
    public int lvl = 1;
    private bool _isRevived;

    /// <summary>The game-over delay chosen on the first frame.</summary>
    public float GameOverDelay => delay;

    protected internal override void OnCreated()
    {
        _bestScore = Scene.Store.GetCount(nameof(StatsData.BestScore));
        _bestLevel = Scene.Store.GetCount(StoreKeys.BestLevel);
        if (_bestLevel == 0) _bestLevel = 1;
        lvl = _bestLevel;
        TakeSiblings();
        Time.TargetFrameRate = 60;
    }

    private void TakeSiblings()
    {
        _data ??= GetComponent<GameData>();
        _stats ??= GetComponent<StatManager>();
        _freq ??= GetComponent<FrequencyManager>();
    }

    protected internal override void OnEnabled()
    {
        _gameManager ??= this;
    }

    protected internal override void OnFirstFrame()
    {
        TakeSiblings(); // siblings added after this component in the scene builder
        _gem = Scene.Store.GetCount(nameof(StatsData.Gems));
        CollectGem(0);
        delay = _gameOverDelay_Noobs;
        if (Scene.Store.GetCount(nameof(StatsData.TotalDeaths)) > 10) delay = _gameOverDelay_Experts;
        _goodIQ = Scene.Store.GetInt(nameof(SettingData.GoodIQ)) == 1;
        _gameCenter = GameCenterHelper._gameCenterHelper;
    }

    protected internal override void OnFrame()
    {
        if (_isPlaying) _gameLength += Time.DeltaTime;
        if (_isPaused) _pausedTime += Time.DeltaTime;
    }

    private double _pausedTime;

    /// <summary>Game time that ran while not paused.</summary>
    public double PlayTime => Time.GameTime - _pausedTime;

    /// <summary>Waits seconds of play: time spent paused does not count, so a pause freezes whoever waits.</summary>
    public IEnumerator WaitPlaying(float seconds)
    {
        double end = PlayTime + seconds;
        while (PlayTime + 1e-6 < end) yield return null;
    }

    /// <summary>A pause-aware wait for sequences outside the controller; plain game time when there is none.</summary>
    public static object PlayWait(float seconds) => _gameManager?.WaitPlaying(seconds) ?? (object)Wait.Seconds(seconds);

    public void StartGame()
    {
        // Play from the menu after a run: the tower already stands, so start a fresh run on it instead of
        // stacking a second tower (and a second level growth) onto the first.
        if (_platManager!.HasBuiltTower) { RestartGame(); return; }
        _player!.UnpausePlayer();
        _platManager!.firstPlat?.SetActive(true);
        // Level N has the same length however it is reached: the first level's row plus one growth per level before it.
        if (_bestLevel >= 2) _platManager._levelSize += (_bestLevel - 1) * _platManager._platToAdd;
        _platManager.CreateLevel();
        _isPlaying = true;
        // The screen manager may have wired itself after this component's first frame: show the carried balance.
        CollectGem(0);
        _freq?.CheckPureGameplay();
        if (_uIManager?._txtLevel != null) _uIManager._txtLevel.Text = "lvl " + _bestLevel;
        Quenby_GameStarted();
        AnalyticsHelper._analyticsHelper?.AddTotalPlayedGames();
        _gameLength = 0;
    }

    public void Pause()
    {
        bool running = _player != null && _player.Node.ActiveInHierarchy && _isPlaying;
        if (running && !_isPaused)
        {
            _isPaused = true;
            _uIManager?.ShowSettings(true);
            // Held by the lesson or a flight: it is already frozen, and its own release will let it go.
            if (!_player!.IsHeld) _player.PausePlayer();
            _platManager?.PausePlatforms();
            Scene.Store.RequestSave(); // a paused player may walk away
        }
        else if (running)
        {
            _isPaused = false;
            _uIManager?.ShowSettings(false);
            _uIManager?.ShowInGame(true);
            if (!_player!.IsHeld) _player.UnpausePlayer();
            _platManager?.UnpausePlatforms();
        }
        else if (!_isPaused)
        {
            _isPaused = true;
            _uIManager?.ShowSettings(true);
        }
        else
        {
            _isPaused = false;
            _uIManager?.ShowMainMenu(true);
        }
    }

    public void ScorePoint(int x) => ScorePoint(x, true);

    public void ScorePoint(int x, bool doPool)
    {
        _score += x;
        if (_uIManager?._txtInGameScore != null) _uIManager._txtInGameScore.Text = NumberText.Of(_score);
        checkAchievement(_score);
        if (doPool) _platManager?.Pooling();
    }

    /// <summary>The score achievements, by the score that unlocks each.</summary>
    public static readonly IReadOnlyList<(int score, string id)> ScoreAchievements = new (int score, string id)[]
    {
        (10, "10 points"), (25, "25 points"), (50, "50 points"), (75, "75 points"), (100, "100 points"),
        (150, "150 points"), (200, "200 points"), (250, "250 points"), (300, "300 points"), (500, "500 points"),
    };

    public void checkAchievement(int s)
    {
        for (int i = 0; i < ScoreAchievements.Count; i++) // by index: every point scored comes here
        {
            var (score, id) = ScoreAchievements[i];
            if (s != score) continue;
            _gameCenter?.UnlockAchievement(id);
            return;
        }
    }

    public void CollectGem(int x)
    {
        _gem += x;
        // The balance is stored the moment it changes: a quit or a crash mid-run keeps every gem picked up.
        if (x != 0) Scene.Store.SetInt(nameof(StatsData.Gems), _gem);
        if (x > 0) _data?.AddStatData(StatsData.TotalGems, 1);
        if (_uIManager != null && _uIManager._txtInGameGems != null) _uIManager._txtInGameGems.Text = NumberText.Of(_gem);
        if (x > 0) _SoundMgr?.PlayGemCollect();
    }

    public void CollectEgg(int x)
    {
        _data?.AddStatData(StatsData.TotalEggs, 1);
        _SoundMgr?.PlayEggCrack();
    }

    public void CollectLeaf(int x)
    {
        _data?.AddStatData(StatsData.TotalLeafs, 1);
        _SoundMgr?.PlayLeafBounce();
        ScorePoint(1);
    }

    public void CollectRock(int x)
    {
        _data?.AddStatData(StatsData.TotalRocks, 1);
        _SoundMgr?.PlayRockBreak();
    }

    public void CollectGemStone(int x) { }

    public void KillPlayerWithRock()
    {
        _player?._death?.PlayAllExceptParachute();
        KillPlayer();
    }

    public void JumpPlayerWithLeaf() => _player?.LeafJump();

    public void SetupPlatformForPowerup(float xPos) => _platManager?.SetupForPowerup(xPos);

    private void CheckPlayerIQ()
    {
        if (_goodIQ) return;
        _goodIQ = Scene.Store.GetInt(nameof(SettingData.GoodIQ)) == 1;
        if (_goodIQ) return;
        if (Scene.Store.GetCount(nameof(StatsData.BestScore)) > 20) return;
        if (Scene.Store.GetCount(nameof(StatsData.TotalDeaths)) < 5) return;
        _uIManager?.ShowNoob(true);
        Scene.Store.SetInt(nameof(SettingData.GoodIQ), 1);
        _isPaused = true;
        _holdForNoob = true;
    }

    // The restart that runs the skill check goes on to show the in-game display and unpause; the hint would vanish
    // before it could be read. So the new run waits behind the hint until the player dismisses it.
    private bool _holdForNoob;

    private void HoldForNoobHint()
    {
        if (!_holdForNoob) return;
        _holdForNoob = false;
        _uIManager?.ShowHeldScreen(_uIManager._noobScreen);
        _isPaused = true;
    }

    /// <summary>The beginner's hint's button: the waiting run starts.</summary>
    public void DismissNoob()
    {
        _isPaused = false;
        _uIManager?.ShowInGame(true);
    }

    public void Internetstate(bool b)
    {
        _hasInternet = b;
        _uIManager?.ShowNoInternet(!b);
        _uIManager?.RefreshChooserLabel();
    }

    public void CrossPromoState(bool b) => _hasCrossPromo = b;

    public void StartSessionTimeCount() => _gameLength = 0;

    private void Quenby_GameStarted() => PublisherSdk.Of(Scene).GameStarted(lvl.ToString());

    private void Quenby_GameFinished(bool finished) => PublisherSdk.Of(Scene).GameFinished(finished, _score, lvl.ToString());
}
