using System.Globalization;

namespace Quillmere.Platform;

/// <summary>
/// Sharing on the desktop. A screenshot is the frame on screen, taken by the host's capture hook, saved as a PNG in
/// the data folder. Sharing it copies it into the user's pictures folder as Quillmere-&lt;date-time&gt;.png, puts it
/// on the clipboard when a clipboard tool is installed, and tells the game (<see cref="Shared"/>) so it can say where
/// the picture went. Encoding, disk and tools run off the main thread, one job after another.
/// </summary>
public sealed class SharingService : IDisposable
{
    public const string PicturePrefix = "Quillmere-";

    public readonly record struct Frame(int Width, int Height, byte[] Rgba);
    /// <summary>A finished share: the message, where the copy went (or null) and the clipboard tool used (or null).</summary>
    public readonly record struct ShareResult(string Message, string? SavedTo, string? ClipboardTool);

    private readonly GameLog _log;
    private readonly FrameInbox _inbox;
    private readonly object _lock = new();
    private Task _work = Task.CompletedTask;
    private bool _picturesFailedLogged;

    /// <summary>The host's frame grab: the frame on screen, called at the end of a frame. Null: nothing to capture.</summary>
    public Func<Frame?>? Capture;
    public string? Folder;
    public Func<string> Home = () => Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    public Func<string?> AskPicturesTool = PicturesFolder.AskTool;
    public Func<DateTime> LocalNow = () => DateTime.Now;
    public Clipboard Clipboard { get; } = new();

    public event Action<ShareResult>? Shared;

    private SharingService(GameLog log, FrameInbox inbox) { _log = log; _inbox = inbox; }

    public static SharingService Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new SharingService(sc.Log, FrameInbox.Of(sc)));

    /// <summary>Saves the frame on screen as <paramref name="name"/>.png in the data folder; returns that path, or null.</summary>
    public string? SaveScreenshot(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\', '\0']) >= 0 || name is "." or "..")
        {
            _log.Error($"Screenshot: \"{name}\" is not a plain file name; nothing saved");
            return null;
        }
        if (Folder == null) { _log.Error("Screenshot: no data folder to save it in"); return null; }
        if (Capture?.Invoke() is not { } frame) { _log.Error("Screenshot: this host cannot capture its frame; nothing saved"); return null; }
        string path = Path.Combine(Folder, name + ".png");
        Queue(() => AtomicFile.WriteNow(path, PngEncoder.Encode(frame.Width, frame.Height, frame.Rgba)), $"Screenshot could not be saved to {path}");
        return path;
    }

    /// <summary>Shares the picture at <paramref name="path"/> with a message; the subject has no place on the desktop.</summary>
    public void ShareImage(string? path, string message, string subject)
    {
        if (path == null) { _log.Error("Nothing to share: no screenshot was saved"); return; }
        Queue(() =>
        {
            if (!File.Exists(path)) { _inbox.Post(() => _log.Error($"Nothing to share: {path} was not saved")); return; }
            string? copy = CopyToPictures(path);
            string? tool = null;
            try { tool = Clipboard.CopyImage(copy ?? path); }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                _inbox.Post(() => _log.Error($"Sharing: the clipboard tool failed ({e.Message})"));
            }
            _inbox.Post(() =>
            {
                if (tool == null) _log.Info("Sharing: no clipboard tool (wl-copy or xclip) for this desktop; the picture is only saved");
                Shared?.Invoke(new ShareResult(message, copy, tool));
            });
        }, $"Sharing {path} failed");
    }

    /// <summary>Waits for the saves and shares queued so far (tests, exit).</summary>
    public void Flush()
    {
        Task t;
        lock (_lock) t = _work;
        t.Wait();
    }

    private string? CopyToPictures(string path)
    {
        string folder = PicturesFolder.Resolve(Home(), AskPicturesTool);
        try
        {
            Directory.CreateDirectory(folder);
            string stamp = LocalNow().ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
            string target = Path.Combine(folder, PicturePrefix + stamp + ".png");
            for (int n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"{PicturePrefix}{stamp}-{n}.png");
            File.Copy(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_picturesFailedLogged)
                _inbox.Post(() => _log.Error($"Sharing: no pictures folder at {folder} ({e.Message}); the picture stays in the data folder"));
            _picturesFailedLogged = true;
            return null;
        }
    }

    private void Queue(Action job, string failure)
    {
        lock (_lock)
        {
            _work = _work.ContinueWith(_ =>
            {
                try { job(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    _inbox.Post(() => _log.Error($"{failure}: {e.Message}"));
                }
            }, TaskScheduler.Default);
        }
    }

    public void Dispose()
    {
        try { Flush(); } catch (AggregateException) { }
        Clipboard.Dispose();
    }
}
