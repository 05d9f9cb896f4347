using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// What the player sees while the window is away ("Paused — click to resume") and, once it is back, the 3-2-1
/// count before play goes on. It follows the scene's focus hold, which runs even while no game time passes.
/// </summary>
public sealed class PauseOverlay : Component
{
    /// <summary>The dimmed layer with the message, shown while held.</summary>
    public Node? _overlay;
    public TextLabel? _message;
    public TextLabel? _count;

    protected internal override void OnFrame() => Refresh();
    protected internal override void OnFirstFrame() => Refresh();

    public void Refresh()
    {
        var hold = Scene.Hold;
        bool held = hold.State != HoldState.Running;
        _overlay?.SetActive(held);
        if (!held) return;
        if (_message != null) _message.Text = Localization.Of(Scene).Get("PausedClickToResume");
        if (_count == null) return;
        bool counting = hold.State == HoldState.CountingDown;
        _count.Node.SetActive(counting);
        if (counting) _count.Text = hold.CountdownNumber.ToString();
    }
}
