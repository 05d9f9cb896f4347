using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The settings' bottom button reads "Resume" (with a play triangle) over a paused run and "Close" (with a cross)
/// over the home screen, where nothing is paused. Set each time the settings show.
/// </summary>
public sealed class ResumeLabel : Component
{
    public TextLabel? _label;
    /// <summary>The button's icon: a play triangle to resume, a cross to close.</summary>
    public UiImage? _icon;
    public Sprite? _resumeIcon, _closeIcon;
    public GameManager? _gameManager;

    protected internal override void OnEnabled() => Refresh();

    public void Refresh()
    {
        if (_label == null) return;
        var gm = _gameManager ?? GameManager._gameManager;
        bool resume = BackNavigation.InRun(gm);
        _label.Text = Localization.Of(Scene).Get(resume ? "Resume" : "Close");
        if (_icon != null && (resume ? _resumeIcon : _closeIcon) is { } sprite) _icon.Sprite = sprite;
    }
}
