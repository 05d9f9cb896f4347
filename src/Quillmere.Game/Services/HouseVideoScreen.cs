using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Shows the house rewarded video full screen: an animated card of the hero hopping toward the promise of a
/// continued run, a countdown, a progress bar and a close button that appears once the video may be closed.
/// Drives the video service on game time, so a paused game pauses the video too.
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
    private float _heroBaseY;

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
        var video = Video;
        // The back key belongs to the video while it is up; before the close button shows it does nothing.
        if (video.IsShowing && Input.BackPressed) video.Close();
        video.Advance(Time.DeltaTime);
        if (video.IsShowing) Refresh(video);
    }

    public void Begin(RewardedVideoService video)
    {
        _overlay?.SetActive(true);
        Refresh(video);
    }

    public void End(RewardedVideoService video) => _overlay?.SetActive(false);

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
