/*
 * Carries out menu actions such as promotion, sharing, revival, character choice and scene
 * rebuilds by passing them to helpers held in fields or static instances; an absent helper is
 * skipped or logged. The promotion's sound spans several calls. ShowCrossPromotion or
 * CrossPromo_ChangeAudio applies it and sets _promoAudioApplied, and a later OnPanelShow calls
 * RestoreMusicAfterPromotion, which undoes it once the promotion screen is off.
 */
using System.Collections;
using Quillmere.Platform;

namespace Quillmere.Game;

public sealed partial class UIManager
{
    public ScrollPageHelper? _scrollHelper;
    public RectTransform? _leaderboardButton, _achievementButton;
    public bool _isShowingGameCenter;
    public Node? _img_CrossAudioOn, _img_CrossAudioOff;
    public ADSHelper? _adsHelper;

    public void ShowGameCenterButtons()
    {
        if (_leaderboardButton == null || _achievementButton == null)
        {
            Log.Error("UIManager: the leaderboard and achievement buttons to tween are not assigned");
            return;
        }
        // The flag picks the direction and then flips: while it is false the buttons move by -160
        // and -180, and the next call moves them by +160 and +180.
        float dir = _isShowingGameCenter ? 1 : -1;
        Slide(_leaderboardButton, 160 * dir, 0.3f);
        Slide(_achievementButton, 180 * dir, 0.4f);
        _isShowingGameCenter = !_isShowingGameCenter;
    }

    private void Slide(RectTransform rt, float by, float duration)
    {
        // A tween still running on this button would go on writing AnchoredY against the new one,
        // so it is stopped first.
        Scene.Tweens.Kill(rt);
        Scene.Tweens.To(rt, static o => o.AnchoredY, static (o, v) => o.AnchoredY = v, rt.AnchoredY + by, duration);
    }

    public void ShowCrossPromotion(bool b)
    {
        Show(_crossPromotionScreen, b);
        // Closing ends here, since Show has already hidden the screen and, through OnPanelShow,
        // given the music back. Without a promotion to offer, the screen still opens but no panel
        // starts and no appearance is counted.
        if (!b || _gameManager == null || !_gameManager._hasCrossPromo) return;
        StartPromotionPanel();
        Sound?.SetCrossPromoAudio(_promoWithAudio);
        _promoAudioApplied = true;
        Analytics?.AddTotalCrossPromoAppeared();
    }

    // The promotion's sound silences the music only while its screen is on view, however the screen is left.
    private bool _promoAudioApplied;

    private void RestoreMusicAfterPromotion()
    {
        // The flag keeps ordinary screen changes from touching the sound:
        // SetCrossPromoAudio(false) goes out once after a promotion, not at each OnPanelShow.
        if (!_promoAudioApplied || (_crossPromotionScreen != null && _crossPromotionScreen.ActiveSelf)) return;
        _promoAudioApplied = false;
        Sound?.SetCrossPromoAudio(false);
    }

    // Picks a game, fills the panel and plays its video; implemented with the promotion panel.
    partial void StartPromotionPanel();

    public void CrossPromo_ChangeAudio()
    {
        // No promotion on the panel: there is no sound to switch, and the music must not go silent for nothing.
        if (PromoUi?.HasGame != true) return;
        _promoWithAudio = !_promoWithAudio;
        _img_CrossAudioOn?.SetActive(_promoWithAudio);
        _img_CrossAudioOff?.SetActive(!_promoWithAudio);
        Sound?.SetCrossPromoAudio(_promoWithAudio);
        _promoAudioApplied = true;
    }

    public void OpenURL(string? link)
    {
        if (string.IsNullOrEmpty(link)) { Log.Info("Trying open empty link"); return; }
        UrlOpener.Of(Scene).Open(link);
    }

    public void RateGame()
    {
        Sound?.PlayBtnRate();
        // No store-review prompt on the desktop: the store page opens instead.
        OpenURL(_androidURL);
        Analytics?.Send_UI_ClickedRate();
    }

    public void Btn_MoreGames_OnClick() => OpenURL(_moreGamesAndroidURL);

    public void ReviveWithAds()
    {
        if (_reviveScreen != null && _reviveScreen.ActiveInHierarchy) Analytics?.AddTotalReviveClicked_FromReviveScreen();
        if (_gameOverObjects != null && _gameOverObjects.ActiveInHierarchy) Analytics?.AddTotalReviveClicked_FromRestartSCreen();
        _adsHelper?.ShowReward();
    }

    public void ShareHighScore()
    {
        var sharing = SharingHelper._sharingHelper;
        if (sharing == null) { Log.Error("UIManager: no sharing helper to share the score with"); return; }
        sharing.StartSequence(sharing.SaveAndShareScreenshot());
    }

    public void OpenCharacterShop(int pageId) => StartSequence(OpenShopOn(pageId));

    private IEnumerator OpenShopOn(int pageId)
    {
        ShowShop(true);
        yield return Wait.Seconds(0.15f);
        _scrollHelper?.ChangePage(pageId);
    }

    public void SelectCharacter() => AssignCharacter();

    public void AssignCharacter()
    {
        // SetChooserPage stored the page less one, so adding one gives the skin: page 3 is kept as
        // 2 and asks for skin 3. The initial -1 gives skin 0.
        BeginSkinChange(_selectedCharIndex + 1);
        // An absent or empty tower leaves nothing to restart, so play begins through PlayGame. In
        // the else branch _gameManager cannot be null, because tower was read from it.
        var tower = _gameManager?._platManager;
        if (tower == null || tower.Node.Children.Count == 0) PlayGame();
        else _gameManager!.RestartGame();
    }

    private void BeginSkinChange(int skin) => _gameManager?._player?._anim?.ChangeSkin(skin);

    /// <summary>The home screen's daily button: the scene is built again as the day's daily run.</summary>
    public void PlayDaily()
    {
        if (!SceneReloader.Of(Scene).Request(GameOptions.DailyMode)) Log.Error("Daily run asked for, but the host does not rebuild scenes");
    }

    public void Reload()
    {
        if (!SceneReloader.Of(Scene).Request()) Log.Error("Reload asked for, but the host does not rebuild scenes");
    }
}
