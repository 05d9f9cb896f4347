using System.Collections.Concurrent;

namespace Quillmere.Platform;

/// <summary>
/// The scene's web requests: GET text, bytes, a picture, a file download, or a bare reachability check. Work runs on
/// the thread pool; finished requests are published at the start of the next frame. Only http and https go out;
/// file: addresses are served only from the folders allowed with <see cref="AllowFolder"/>, and downloads only land
/// there. Disposing (the scene ending) aborts whatever is still in flight.
/// </summary>
public sealed class Web : IDisposable
{
    private readonly ConcurrentQueue<WebRequest> _finished = new();
    private readonly CancellationTokenSource _life = new();
    private readonly List<string> _folders = new();
    private int _inFlight;

    public static Web Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc =>
    {
        var web = new Web();
        sc.FrameStarting += web.PublishFinished;
        return web;
    });

    /// <summary>Requests started and not yet published.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Lets file: requests read, and downloads write, inside <paramref name="folder"/> (and below it).</summary>
    public void AllowFolder(string folder)
    {
        var full = WithSeparator(Path.GetFullPath(folder));
        lock (_folders) if (!_folders.Contains(full)) _folders.Add(full);
    }

    public WebRequest GetText(string url, WebLimits limits) => Start(url, WebRequestKind.Text, limits, null);
    public WebRequest GetBytes(string url, WebLimits limits) => Start(url, WebRequestKind.Bytes, limits, null);
    /// <summary>Decodes the body into a picture off the main thread.</summary>
    public WebRequest GetImage(string url, WebLimits limits) => Start(url, WebRequestKind.Image, limits, null);
    /// <summary>Succeeds when the server answers with a success status; the body is not read.</summary>
    public WebRequest Check(string url) => Start(url, WebRequestKind.Check, WebLimits.Check, null);

    /// <summary>
    /// Streams the body into "<paramref name="targetPath"/>.part", then renames it over the target. A failed or aborted
    /// download removes only the .part file, so an earlier copy survives.
    /// </summary>
    public WebRequest Download(string url, string targetPath, WebLimits limits) =>
        Start(url, WebRequestKind.File, limits, Path.GetFullPath(targetPath));

    private WebRequest Start(string url, WebRequestKind kind, WebLimits limits, string? target)
    {
        var req = new WebRequest(url ?? "", kind, limits, target, _life.Token);
        string? refused = Refusal(req);
        if (refused != null)
        {
            // Nothing to wait for: the request is over before the caller first looks at it.
            req.SetError(refused);
            req.Publish();
            return req;
        }
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            try { await WebTransfer.Run(req, this).ConfigureAwait(false); }
            catch (Exception e) { req.SetError(e.Message); }
            _finished.Enqueue(req);
        });
        return req;
    }

    private string? Refusal(WebRequest req)
    {
        if (_life.IsCancellationRequested) return "the scene is closing";
        if (string.IsNullOrWhiteSpace(req.Url)) return "no address configured";
        if (!Uri.TryCreate(req.Url, UriKind.Absolute, out var uri)) return $"not an address: \"{req.Url}\"";
        if (uri.Scheme == Uri.UriSchemeFile)
        {
            if (req.Kind == WebRequestKind.File) return "a download must come from http or https";
            return IsAllowedPath(uri.LocalPath) ? null : $"file {uri.LocalPath} is outside the folders the game reads";
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return $"scheme {uri.Scheme}: is not allowed";
        if (req.TargetPath != null && !IsAllowedPath(req.TargetPath)) return $"download target {req.TargetPath} is outside the media folder";
        return null;
    }

    /// <summary>Inside an allowed folder, after resolving "..", and not through a link that leads out of it.</summary>
    internal bool IsAllowedPath(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); } catch (Exception) { return false; }
        if (!InFolders(full)) return false;
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget != null)
            {
                var final = info.ResolveLinkTarget(returnFinalTarget: true);
                if (final == null || !InFolders(Path.GetFullPath(final.FullName))) return false;
            }
        }
        catch (IOException) { return false; }
        return true;
    }

    private bool InFolders(string full)
    {
        lock (_folders)
            foreach (var f in _folders)
                if (full.StartsWith(f, StringComparison.Ordinal) && full.Length > f.Length) return true;
        return false;
    }

    private static string WithSeparator(string p) => p.EndsWith(Path.DirectorySeparatorChar) ? p : p + Path.DirectorySeparatorChar;

    /// <summary>Makes the requests that ended since the last frame visible to the game.</summary>
    public void PublishFinished()
    {
        while (_finished.TryDequeue(out var req))
        {
            req.Publish();
            Interlocked.Decrement(ref _inFlight);
        }
    }

    public void Dispose()
    {
        if (_life.IsCancellationRequested) return;
        _life.Cancel();
    }
}
