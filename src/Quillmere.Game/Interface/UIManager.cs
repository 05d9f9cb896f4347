/*
 * Keeps the listed screens exclusive through one path: a show operation switches its node, then
 * OnPanelShow hides the rest. OnEnabled has to run before that, as it builds the list the path
 * walks; OnFirstFrame then links this component with the game manager and the ads helper and opens
 * the main menu. Play, pause and level actions go on to the game manager, whose sound manager also
 * plays the menu cues. ShowShop and ShowNoInternet switch their nodes without hiding anything
 * else.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Shows and hides the screens (one listed screen on view at a time), fills the labels it owns and carries the
/// actions of the menu buttons.
/// </summary>
public sealed partial class UIManager : Component
{
    public static UIManager? _uiManager { get => ClassWide<UIManager>.Value; set => ClassWide<UIManager>.Value = value; }

    public bool _DontEnableMainMenu;
    public GameManager? _gameManager;
    public List<Node> _NoInternetObjects = new();
    public List<Node> _gameServicesButtons = new();
    public bool disableGameServices;
    /// <summary>
    /// Chooser page less one; -1 until SetChooserPage is called, which AssignCharacter turns into
    /// skin 0.
    /// </summary>
    public int _selectedCharIndex = -1;
    public TextLabel? _selectButtonTxt;
    public bool _promoWithAudio = true;
    public List<UiImage> _powerProgress = new();
    /// <summary>Shows the meter filling up and flashing when full.</summary>
    public LeafMeter? _leafMeter;
    public string _iosURL = "";
    public string _androidURL = "";
    public string _moreGamesIosURL = "";
    public string _moreGamesAndroidURL = "";
    private List<Node> _AllObjects = new();

    public Node? _mainMenuObjets;
    public Node? _inGameObjects;
    public Node? _gameOverObjects;
    public Node? _highscoreScreen;
    public Node? _reviveScreen;
    public Node? _nextLevelScreen;
    public Node? _settingObjects;
    public Node? _creditObjects;
    public Node? _statsScreen;
    public Node? _noobScreen;
    public Node? _fakeLoadingScreen;
    public Node? _crossPromotionScreen;
    public Node? _shopObjects;

    public TextLabel? _txtMainMenuBest;
    public TextLabel? _txtInGameScore;
    public TextLabel? _txtInGameGems;
    public TextLabel? _txtGameOverScore;
    public TextLabel? _txtGameOverBest;
    public TextLabel? _txtHighScore;
    public TextLabel? _txtLevel;
    public TextLabel? _txtLevelFinish;

    /// <summary>The screens <see cref="OnPanelShow"/> hides, in walking order.</summary>
    public IReadOnlyList<Node> AllScreens => _AllObjects;

    /// <summary>
    /// Looked up through the game manager at each use, so a cue asked for while there is no manager
    /// is skipped rather than failing.
    /// </summary>
    private SoundManager? Sound => _gameManager?._SoundMgr;
    private static AnalyticsHelper? Analytics => AnalyticsHelper._analyticsHelper;

    protected internal override void OnEnabled()
    {
        // Built anew at each enabling, so screens are not listed twice; unassigned ones are left
        // out, which lets OnPanelShow walk the list without null checks.
        _AllObjects = new List<Node>();
        foreach (var n in new[] { _mainMenuObjets, _inGameObjects, _gameOverObjects, _highscoreScreen, _reviveScreen,
                     _nextLevelScreen, _settingObjects, _creditObjects, _statsScreen, _noobScreen, _fakeLoadingScreen,
                     _crossPromotionScreen, _shopObjects })
            if (n != null) _AllObjects.Add(n);
        // The first instance to get here stays the shared one; a second does not replace it.
        _uiManager ??= this;
        // The shop is switched on here even if it was saved as hidden. It is a listed screen, so
        // ShowMainMenu in OnFirstFrame hides it again unless _DontEnableMainMenu is set.
        if (_shopObjects != null && !_shopObjects.ActiveSelf) _shopObjects.SetActive(true);
    }

    protected internal override void OnFirstFrame()
    {
        // The manager has to be found before the lines below, which hand it to the ads helper and
        // read the best level from it. Without one the label shows level 1.
        _gameManager ??= GameManager._gameManager;
        if (_gameManager != null) _gameManager._uIManager = this;
        string level = Localization.Of(Scene).Get("Level");
        OnFirstFrameServices();
        if (_adsHelper != null) _adsHelper._gameManager = _gameManager;
        if (_txtMainMenuBest != null) _txtMainMenuBest.Text = level + ": " + (_gameManager?._bestLevel ?? 1);
        if (!_DontEnableMainMenu) ShowMainMenu(true);
        if (disableGameServices) foreach (var b in _gameServicesButtons) b.SetActive(false);
    }

    partial void OnFirstFrameServices();

    /// <summary>
    /// Hides each listed screen but the given one, which it does not switch on itself. Null, or a
    /// node outside the list, leaves no listed screen on view.
    /// </summary>
    public void OnPanelShow(Node? showedPanel)
    {
        foreach (var n in _AllObjects)
            if (n != showedPanel) n.SetActive(false);
        // Comes after the loop because it checks whether the promotion screen is still active.
        RestoreMusicAfterPromotion();
    }

    /// <summary>
    /// With b false the group goes off and OnPanelShow hides the others too, so closing a screen
    /// uncovers no earlier one: the caller has to show what comes next.
    /// </summary>
    private void Show(Node? group, bool b)
    {
        group?.SetActive(b);
        OnPanelShow(group);
    }

    public void ShowMainMenu(bool b) => Show(_mainMenuObjets, b);

    /// <summary>Brings a listed screen back on view without its show operation's cue or event.</summary>
    public void ShowHeldScreen(Node? group) => Show(group, true);

    public void ShowInGame(bool b)
    {
        // Without this return, Show would pass null on to OnPanelShow and blank the screen; here
        // the current one stays.
        if (_inGameObjects == null) { Log.Info("is Null"); return; }
        Show(_inGameObjects, b);
    }

    public void ShowGameOver(bool b) => Show(_gameOverObjects, b);
    public void ShowSettings(bool b)
    {
        _resetConfirmObjects?.SetActive(false); // the settings always open on their own panel
        Show(_settingObjects, b);
    }

    public void ShowCredits(bool b)
    {
        Show(_creditObjects, b);
        // The cue plays on opening and closing alike, while the event is sent on opening only.
        Sound?.PlayBtnCredit();
        if (b) Analytics?.Send_UI_OpenCredits();
    }

    public void ShowRevive(bool b)
    {
        Show(_reviveScreen, b);
        Sound?.PlayRevive();
        if (b) Analytics?.AddTotalReviveAdsAppeared();
    }

    public void ShowHighscore(bool b)
    {
        Show(_highscoreScreen, b);
        Sound?.PlayHighscore();
    }

    public void ShowStats(bool b)
    {
        _statsScreen?.SetActive(b);
        _gameManager?._stats?.SetStats();
        OnPanelShow(_statsScreen);
    }

    public void ShowNoob(bool b)
    {
        Show(_noobScreen, b);
        if (b) Analytics?.Send_NoobTutorialEvent();
    }

    public void ShowLoading(bool b) => Show(_fakeLoadingScreen, b);
    public void ShowNextLevelScreen(bool b) => Show(_nextLevelScreen, b);

    /// <summary>
    /// Skips OnPanelShow, so the screen beneath stays on view. The shop is itself listed, so the
    /// next screen shown through Show hides it.
    /// </summary>
    public void ShowShop(bool b) => _shopObjects?.SetActive(b);

    public void ShowNoInternet(bool b)
    {
        foreach (var n in _NoInternetObjects) n.SetActive(b);
    }

    public void PlayGame()
    {
        ShowInGame(true);
        _gameManager?.StartGame();
        Sound?.PlayBtnPlay();
    }

    public void RestartGame() => _gameManager?.RestartGame();
    public void PauseGame() => _gameManager?.Pause();
    public void NextLevel() => _gameManager?.NextLevel();
    public void BackSound() => Sound?.PlayBtnBack();

    public void SetPowerProgress(float target)
    {
        foreach (var img in _powerProgress)
        {
            var i = img;
            // Targets can change faster than the 0.15 second fill, so the old tween is stopped and
            // the new one starts from the fill reached so far.
            Scene.Tweens.Kill(i);
            Scene.Tweens.To(i, static o => o.FillAmount, static (o, v) => o.FillAmount = v, target, 0.15f);
        }
        _leafMeter?.Show(target);
    }

    public void SetChooserPage(int i)
    {
        _selectedCharIndex = i - 1;
        RefreshChooserLabel();
    }

    public void RefreshChooserLabel()
    {
        if (_selectButtonTxt != null) _selectButtonTxt.Text = Localization.Of(Scene).Get("Bought_Char_Set");
    }
}
