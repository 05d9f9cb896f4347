using System.Collections;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The cross-promotion panel: picks a promoted game, shows its cached picture, loops its cached video, shows its
/// message and opens its store page. Until a game is on it, the panel shows a friendly empty state.
/// </summary>
public sealed class PromotionUiHelper : Component
{
    public static PromotionUiHelper? _promoUI { get => ClassWide<PromotionUiHelper>.Value; set => ClassWide<PromotionUiHelper>.Value = value; }

    public const string LoadingText = "loading json from server...";

    public string _thisGameID = "";
    public string _promotedGameID = "";
    public VideoPlayer? _videoPlayer;
    public RawImage? _videoImage;
    private AudioSource? _videoAudio;
    public UiImage? _promoImage;
    public TextLabel? _txtMessage;
    public string _storeUrl = "";
    public bool _JsonIsLoaded;
    private int _previousIndex = -1;
    private int _gameIndex;
    public TextLabel? _debugTxt;
    public Sprite? _loadingSprite;

    /// <summary>Shown in the picture slot when a game's picture cannot be read.</summary>
    public Sprite? _placeholderSprite;
    /// <summary>Shown instead of the game while no game is on the panel.</summary>
    public Node? _emptyState;
    /// <summary>What belongs to a game on the panel (picture, message); hidden while there is none.</summary>
    public Node? _gameContent;
    /// <summary>The open-in-store affordance; shown only while a game is on the panel.</summary>
    public Node? _storeButton;
    /// <summary>The game's sound switch; shown only while a game is on the panel.</summary>
    public Node? _audioButton;
    /// <summary>The picture slot's tap, which opens the game's page; inert while there is no game.</summary>
    public UiButton? _mediaButton;

    public event Action? OnLoadingComplete;
    public event Action? OnLoadingFailed;
    public event Action? OnPromotionClicked;

    private Sequence? _check, _image, _video;
    private int _pick; // bumped per game put on the panel, so a late picture of an older pick is dropped
    private bool _hasGame, _reloading;

    /// <summary>The index of the game on the panel, or -1 before the first.</summary>
    public int GameIndex => _hasGame ? _gameIndex : -1;
    public bool HasGame => _hasGame;
    public AudioSource? VideoAudio => _videoAudio;

    private PromotedGamesList? Catalogue => PromotionJsonHelper._promoJson?._promotedGamesList;
    private PromotedGames? Game =>
        Catalogue is { } c && _gameIndex >= 0 && _gameIndex < c.PromotedGames.Count ? c.PromotedGames[_gameIndex] : null;

    protected internal override void OnEnabled() { _promoUI ??= this; }

    protected internal override void OnFirstFrame() => ShowEmptyState(!_hasGame);

    internal void StartCheckJsonState()
    {
        StopSequence(_check);
        _check = StartSequence(CheckJsonState());
    }

    internal void RaiseLoadingFailed()
    {
        // A reload that found nothing leaves the friendly state, not a loading picture for ever.
        if (_reloading && !_hasGame) { _reloading = false; ShowEmptyState(true); SetText(""); }
        OnLoadingFailed?.Invoke();
    }

    public IEnumerator CheckJsonState()
    {
        yield return Wait.Until(() => Catalogue is { PromotedGames.Count: > 0 });
        _JsonIsLoaded = true;
        BeginCoroutineCalls();
    }

    /// <summary>Picks the next game; false when no game qualifies (the one on the panel then stays).</summary>
    public bool ChoseARandomGame()
    {
        var games = Catalogue?.PromotedGames;
        if (games == null || games.Count == 0) return false;
        var candidates = new List<int>();
        for (int i = 0; i < games.Count; i++)
            if (_previousIndex < 0 || (i != _previousIndex && games[i]._Name != _thisGameID)) candidates.Add(i);
        if (candidates.Count == 0) return _hasGame && _gameIndex < games.Count;
        int k = Random.Range(0, candidates.Count);
        _gameIndex = _previousIndex = candidates[k];
        return true;
    }

    public void BeginCoroutineCalls()
    {
        if (!ChoseARandomGame()) { ShowEmptyState(!_hasGame); return; }
        _hasGame = true;
        _reloading = false;
        _pick++;
        if (_promoImage != null && _promoImage.Sprite == _loadingSprite) _promoImage.Sprite = null;
        ShowEmptyState(false);
        StopSequence(_image);
        StopSequence(_video);
        _image = StartSequence(GetImageFromURl());
        _video = StartSequence(SetVideoUrl());
        SetStoreURL();
        SetMessageText();
        FillDebugText();
        OnLoadingComplete?.Invoke();
    }

    public IEnumerator GetImageFromURl()
    {
        var game = Game;
        if (game == null) yield break;
        int pick = _pick;
        string address = FileAddress(game._PromoImageURL);
        var req = Web.Of(Scene).GetImage(address, WebLimits.Image);
        yield return req;
        if (pick != _pick || _promoImage == null) yield break;
        if (req.Image == null) Log.Info($"Promotion picture of {game._Name} unreadable ({req.Error}): showing the placeholder");
        _promoImage.Sprite = req.Image ?? _placeholderSprite;
    }

    private static string FileAddress(string path)
    {
        try { return new Uri(Path.GetFullPath(path)).AbsoluteUri; }
        catch (Exception e) when (e is ArgumentException or UriFormatException or NotSupportedException) { return ""; }
    }

    public IEnumerator SetVideoUrl()
    {
        var game = Game;
        if (game == null || _videoPlayer == null) yield break;
        _videoPlayer.Url = game._promoVideoURL;
        _videoPlayer.Prepare();
        ShowVideo(false);
        yield return Wait.Until(() => _videoPlayer.Prepared || _videoPlayer.Error != null);
        if (!_videoPlayer.Prepared) yield break; // no decoder or a bad file: the picture stands alone
        ShowVideo(true);
        _videoPlayer.IsLooping = true;
        _videoAudio ??= _videoPlayer.GetComponent<AudioSource>();
    }

    // The picture lies under the video; it steps aside while the video plays so its square corners never show
    // past the video's rounded ones.
    private void ShowVideo(bool b)
    {
        _videoImage?.Node.SetActive(b);
        if (_promoImage != null) _promoImage.Enabled = !b;
    }

    public void PlayVideo()
    {
        if (_videoPlayer == null || !_hasGame) return;
        _videoPlayer.Stop();
        _videoPlayer.Play();
    }

    public void SetStoreURL()
    {
        var game = Game;
        if (game == null) return;
        _promotedGameID = game._Name;
        // A desktop player opens the store's web page: the Google Play page, else the App Store one.
        _storeUrl = !string.IsNullOrEmpty(game._googleURL) ? game._googleURL : game._iosURL;
    }

    public void SetMessageText()
    {
        var game = Game;
        if (_txtMessage != null && game != null) _txtMessage.Text = game._PromoMessageText;
    }

    private void FillDebugText()
    {
        var game = Game;
        if (_debugTxt == null || game == null) return;
        string old = "-----------------\n" + _debugTxt.Text;
        _debugTxt.Text = "";
        _debugTxt.Text += "<b>Name:</b> \n" + game._Name + "\n";
        _debugTxt.Text += "<b>iOS:</b> \n" + game._iosURL + "\n";
        _debugTxt.Text += "<b>Google:</b> \n" + game._googleURL + "\n";
        _debugTxt.Text += "<b>Video:</b> \n" + game._promoVideoURL + "\n";
        _debugTxt.Text += "<b>Image:</b> \n" + game._PromoImageURL + "\n";
        _debugTxt.Text += "<b>Message:</b> \n" + game._PromoMessageText + "\n";
        _debugTxt.Text += old;
    }

    public void OpenURL()
    {
        if (!_hasGame || string.IsNullOrEmpty(_storeUrl)) return;
        if (UrlOpener.Of(Scene).Open(_storeUrl)) OnPromotionClicked?.Invoke();
    }

    public void Reload()
    {
        _reloading = true;
        ShowEmptyState(false);
        if (_promoImage != null) _promoImage.Sprite = _loadingSprite;
        ShowVideo(false);
        _videoPlayer?.Stop();
        SetText(LoadingText);
        if (_debugTxt != null) _debugTxt.Text = "";
        StopSequence(_check);
        PromotionJsonHelper._promoJson?.Restart();
    }

    private void SetText(string text)
    {
        if (_txtMessage != null) _txtMessage.Text = text;
    }

    private void ShowEmptyState(bool empty)
    {
        _emptyState?.SetActive(empty);
        _gameContent?.SetActive(!empty);
        _storeButton?.SetActive(!empty && !_reloading);
        _audioButton?.SetActive(!empty);
        if (_mediaButton != null) _mediaButton.Interactable = !empty;
        if (empty) ShowVideo(false);
    }
}
