using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>With --dev, key N opens a small panel that tries the notification operations and shows their status text.</summary>
public sealed class NotificationDevPanel : Component
{
    public Node? _panel;
    public TextLabel? _txtStatus;
    public TextLabel? _txtBadge;

    public bool IsOpen => _panel != null && _panel.ActiveSelf;

    protected internal override void OnFrame()
    {
        if (DevMode.IsOn(Scene) && Input.KeyPressed(Key.N)) _panel?.SetActive(!IsOpen);
        if (!IsOpen) return;
        var manager = OneSignalManager._oneSignalManager;
        if (_txtStatus != null) _txtStatus.Text = OneSignalManager.extraMessage ?? "";
        if (_txtBadge != null) _txtBadge.Text = "Badge: " + (manager?.GetBadge() ?? 0);
    }
}
