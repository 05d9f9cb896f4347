using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// A "New best!" banner that drops in, with its sound, the moment a run's score passes a best worth beating (one
/// above 0), once per best; it holds a moment and then fades away. It never takes a tap.
/// </summary>
public sealed class NewBestBanner : Component
{
    public GameManager? _gameManager;
    public Node? _banner;
    public float _hold = 1.4f, _fade = 0.35f;

    private int _celebrated = -1;
    private float _shownFor = float.MaxValue;
    private readonly List<(UiImage? Image, TextLabel? Label, Color Colour)> _parts = new();

    /// <summary>The banner is on view.</summary>
    public bool IsShowing => _banner != null && _banner.ActiveInHierarchy;

    protected internal override void OnFirstFrame()
    {
        if (_banner == null) return;
        foreach (var img in _banner.GetComponentsInChildren<UiImage>()) _parts.Add((img, null, img.Color));
        foreach (var l in _banner.GetComponentsInChildren<TextLabel>()) _parts.Add((null, l, l.Color));
        _banner.SetActive(false);
    }

    // A run that ends under the banner must not bring the rest of it back with the next run.
    protected internal override void OnDisabled() => _banner?.SetActive(false);

    protected internal override void OnFrame()
    {
        var gm = _gameManager ?? GameManager._gameManager;
        if (gm == null || _banner == null) return;
        if (gm._isPlaying && !gm._isDead && gm._bestScore >= 1 && gm._score > gm._bestScore && _celebrated != gm._bestScore)
        {
            _celebrated = gm._bestScore;
            Show();
            gm._SoundMgr?.PlayNewBest();
        }
        if (!_banner.ActiveSelf) return;
        _shownFor += Time.DeltaTime;
        float a = Math.Clamp(1 - (_shownFor - _hold) / _fade, 0, 1);
        foreach (var (img, label, colour) in _parts)
        {
            var c = colour.WithAlpha(colour.A * a);
            if (img != null) img.Color = c;
            if (label != null) { label.Color = c; label.Outline = label.Outline.WithAlpha(a); }
        }
        if (_shownFor >= _hold + _fade) _banner.SetActive(false);
    }

    private void Show()
    {
        _shownFor = 0;
        _banner!.SetActive(false);
        _banner.SetActive(true); // shown anew, so its pop-in plays from the start
    }
}
