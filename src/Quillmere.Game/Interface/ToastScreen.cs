using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Short messages in a bubble near the bottom of the screen, over everything, one after another: where a shared
/// picture went, a notification the desktop could not show itself.
/// </summary>
public sealed class ToastScreen : Component
{
    /// <summary>Seconds each message stays up.</summary>
    public float _duration = 4f;
    public Node? _bubble;
    public TextLabel? _text;
    private readonly Queue<string> _waiting = new();
    private float _left;

    public string? Showing => _bubble != null && _bubble.ActiveSelf ? _text?.Text : null;

    protected internal override void OnEnabled()
    {
        SharingService.Of(Scene).Shared += OnShared;
        LocalNotifications.Of(Scene).ShowInGame += OnNotification;
    }

    protected internal override void OnDisabled()
    {
        SharingService.Of(Scene).Shared -= OnShared;
        LocalNotifications.Of(Scene).ShowInGame -= OnNotification;
    }

    private void OnNotification(LocalNotificationContent c) =>
        Show(c.Title + "\n" + (string.IsNullOrEmpty(c.Subtitle) ? "" : c.Subtitle + "\n") + c.Body);

    public void Show(string message)
    {
        _waiting.Enqueue(message);
        if (Showing == null) Next();
    }

    private void OnShared(SharingService.ShareResult r)
    {
        var loc = Localization.Of(Scene);
        var text = r.Message;
        if (r.SavedTo != null) text += "\n" + string.Format(loc.Get("PictureSavedTo"), Tidy(r.SavedTo));
        if (r.ClipboardTool != null) text += "\n" + loc.Get("PictureOnClipboard");
        Show(text);
    }

    /// <summary>The home folder as ~, so the path fits the bubble.</summary>
    private static string Tidy(string path)
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return !string.IsNullOrEmpty(home) && path.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    protected internal override void OnFrame()
    {
        if (Showing == null) return;
        _left -= Time.DeltaTime;
        if (_left <= 0) Next();
    }

    private void Next()
    {
        if (_waiting.Count == 0) { _bubble?.SetActive(false); return; }
        if (_text != null) _text.Text = _waiting.Dequeue();
        _left = _duration;
        _bubble?.SetActive(false); // shown afresh, so it pops in again
        _bubble?.SetActive(true);
    }
}
