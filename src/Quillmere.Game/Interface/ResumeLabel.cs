using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The settings' bottom button reads "Resume" over a paused run and "Close" over the home screen, where nothing
/// is paused. Set each time the settings show.
/// </summary>
public sealed class ResumeLabel : Component
{
    public TextLabel? _label;
    public GameManager? _gameManager;

    protected internal override void OnEnabled() => Refresh();

    public void Refresh()
    {
        if (_label == null) return;
        var gm = _gameManager ?? GameManager._gameManager;
        _label.Text = Localization.Of(Scene).Get(BackNavigation.InRun(gm) ? "Resume" : "Close");
    }
}
