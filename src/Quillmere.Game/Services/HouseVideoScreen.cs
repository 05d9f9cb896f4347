using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Shows the house rewarded video full screen: a promoted game's cached clip when there is one, otherwise an
/// animated card of the hero hopping; with either, the promise of a continued run, a countdown, a progress bar and
/// a close button that appears once the video may be closed. Drives the video service on game time, so a paused
/// game pauses the video too.
/// </summary>
public sealed class HouseVideoScreen : Component, IRewardedVideoPresenter
{
    /// <summary>How high the hero hops on the card, in canvas pixels, and how many hops a second.</summary>
    public float _hopHeight = 70f, _hopsPerSecond = 1.6f;
    public Node? _overlay;
    public TextLabel? _txtCountdown;
    public Node? _closeButton;
    public UiImage? _progress;
    public RectTransform? _hero;
    public RectTransform? _heroShadow;
    /// <summary>The hero's card, and the frame a promoted game's clip plays in instead.</summary>
    public Node? _card, _clipFrame;
    public VideoPlayer? _clipPlayer;
    private float _heroBaseY;
    private Task<string[]>? _clips;
    private GameRandom? _pick;

    /// <summary>Whether the look for cached clips has finished.</summary>
    public bool ClipsListed => _clips?.IsCompleted == true;

    /// <summary>The cached clip on show, or null while the card is.</summary>
    public string? PlayingClip { get; private set; }

    private RewardedVideoService Video => RewardedVideoService.Of(Scene);

    protected internal override void OnEnabled()
    {
        Video.Presenter = this;
        if (_hero != null) _heroBaseY = _hero.AnchoredY;
    }

    protected internal override void OnDisabled()
    {
        if (Video.Presenter == this) Video.Presenter = null;
    }

    protected internal override void OnFrame()
    {
        // The promotion's media folder is known once its downloader has started; look for clips off the frame.
        if (_clips == null && PromotionDownloader._downloader?._dataPath is { Length: > 0 } folder) _clips = FindClips(folder);
        if (PlayingClip != null && _clipPlayer?.Error is { } error)
        {
            Log.Error($"House video: {Path.GetFileName(PlayingClip)} cannot play ({error}); the card shows instead");
            ShowCard();
        }
        var video = Video;
        // The back key belongs to the video while it is up; before the close button shows it does nothing.
        if (video.IsShowing && Input.BackPressed) video.Close();
        video.Advance(Time.DeltaTime);
        if (video.IsShowing) Refresh(video);
    }

    public void Begin(RewardedVideoService video)
    {
        _overlay?.SetActive(true);
        string? clip = PickClip();
        if (clip != null && _clipPlayer != null)
        {
            PlayingClip = clip;
            _card?.SetActive(false);
            _clipFrame?.SetActive(true);
            _clipPlayer.Url = clip;
            _clipPlayer.IsLooping = true; // a short clip fills the whole countdown
            _clipPlayer.Play();
        }
        else ShowCard();
        Refresh(video);
    }

    public void End(RewardedVideoService video)
    {
        ShowCard();
        _overlay?.SetActive(false);
        _clips = null; // the next video looks again: downloads may have finished since
    }

    private void ShowCard()
    {
        if (PlayingClip != null) _clipPlayer?.Stop();
        PlayingClip = null;
        _clipFrame?.SetActive(false);
        _card?.SetActive(true);
    }

    private string? PickClip()
    {
        if (_clips is not { IsCompletedSuccessfully: true } t || t.Result.Length == 0) return null;
        // A stream of its own, so the choice never shifts the game's rolls.
        _pick ??= Scene.SideStream(0x5eed);
        return t.Result[_pick.Range(0, t.Result.Length)];
    }

    private static Task<string[]> FindClips(string folder) => Task.Run(() =>
    {
        try
        {
            if (!Directory.Exists(folder)) return Array.Empty<string>();
            var clips = Directory.GetFiles(folder, "*.mp4");
            Array.Sort(clips, StringComparer.Ordinal);
            return clips;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    });

    /// <summary>The close button's action.</summary>
    public void CloseVideo() => Video.Close();

    private void Refresh(RewardedVideoService video)
    {
        if (_txtCountdown != null) _txtCountdown.Text = ((int)MathF.Ceiling(video.SecondsLeft - 1e-3f)).ToString();
        _closeButton?.SetActive(video.CanClose);
        if (_progress != null) _progress.FillAmount = Math.Clamp(video.Elapsed / RewardedVideoService.LengthSeconds, 0, 1);
        if (_hero == null) return;
        // Each hop is half a sine: up, and back down onto the pillar; the shadow shrinks while the hero is up.
        float phase = video.Elapsed * _hopsPerSecond % 1f;
        float lift = MathF.Sin(phase * MathF.PI);
        _hero.AnchoredY = _heroBaseY + lift * _hopHeight;
        if (_heroShadow != null) _heroShadow.Node.LocalScale = 1f - 0.4f * lift;
    }
}
