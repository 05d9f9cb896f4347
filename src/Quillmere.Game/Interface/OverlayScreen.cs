using System.Globalization;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// A screen of the game services laid over whatever is on view (it is not one of the screen manager's screens, so
/// it leaves them as they are). Esc and its close button take it away again.
/// </summary>
public abstract class OverlayScreen : Component
{
    public Node? _overlay;

    public bool IsOpen => _overlay != null && _overlay.ActiveSelf;

    protected void Open()
    {
        if (_overlay == null) { Log.Error($"{GetType().Name}: no overlay to show"); return; }
        _overlay.SetActive(true);
        Overlays.Of(Scene).Open(this);
    }

    public void Close()
    {
        if (!IsOpen) return;
        _overlay!.SetActive(false);
        Overlays.Of(Scene).Close(this);
        GameManager._gameManager?._SoundMgr?.PlayBtnBack();
    }

    protected internal override void OnFrame()
    {
        if (IsOpen && Input.BackPressed) Close();
    }

    protected internal override void OnDisabled() => Overlays.Of(Scene).Close(this);

    /// <summary>A date as the player reads it: local time, in the interface's language.</summary>
    protected string FormatDate(DateTime utc)
    {
        var culture = CultureInfo.GetCultureInfo(Localization.Of(Scene).Language);
        return utc.ToLocalTime().ToString("d MMM yyyy", culture);
    }
}
