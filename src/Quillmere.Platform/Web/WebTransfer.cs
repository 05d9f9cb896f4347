/*
 * Carries out one GET request away from the main thread and leaves the outcome on the request
 * object. Run chooses the route: a file URL is read from disk, anything else goes to Fetch, which
 * follows redirects and then streams the body to memory or to a file. Bodies pass through Copy,
 * which counts them against the byte cap, and those held in memory end in Finish, which turns them
 * into what the request's kind asks for. Expected failures become error texts on the request
 * instead of exceptions. Nothing here calls Publish, so the results stay hidden until the caller
 * does.
 */
using System.Net;
using System.Text;

namespace Quillmere.Platform;

/// <summary>The work of one request, off the main thread: redirects by hand, size caps counted while reading.</summary>
internal static class WebTransfer
{
    private const int CopyBuffer = 64 * 1024;

    public static async Task Run(WebRequest req, Web web)
    {
        // One token serves the caller's abort, the scene's end and the time limit, so a single
        // catch below handles all three.
        var token = req.Cancel.Token;
        // A total of zero or less means no time limit.
        if (req.Limits.Total > TimeSpan.Zero) req.Cancel.CancelAfter(req.Limits.Total);
        var uri = new Uri(req.Url);
        try
        {
            if (uri.IsFile) await ReadFile(req, uri.LocalPath, token).ConfigureAwait(false);
            else await Fetch(req, uri, web, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            req.SetError(req.TimedOut ? $"timed out after {req.Limits.Total.TotalSeconds:0} s" : "aborted");
        }
        catch (HttpRequestException e) { req.SetError("connection failed: " + Plain(e)); }
        catch (IOException e) { req.SetError("transfer failed: " + Plain(e)); }
        catch (UnauthorizedAccessException e) { req.SetError("not allowed: " + e.Message); }
    }

    private static string Plain(Exception e) => e.InnerException != null ? e.Message + " (" + e.InnerException.Message + ")" : e.Message;

    private static async Task Fetch(WebRequest req, Uri uri, Web web, CancellationToken token)
    {
        // The loop has no bound of its own: it ends by a return or an exception, and the redirect
        // limit inside stops endless chains.
        for (int hop = 0; ; hop++)
        {
            using var msg = new HttpRequestMessage(HttpMethod.Get, uri);
            // Returns once the headers are in, so status and declared length are judged before the
            // body is downloaded.
            using var resp = await SharedHttp.Client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (IsRedirect(resp.StatusCode))
            {
                var next = resp.Headers.Location;
                if (next == null) { req.SetError($"HTTP {(int)resp.StatusCode} without a Location"); return; }
                // A relative Location is resolved against the current hop, not the first URL: from
                // path /a/b, "c" leads to /a/c.
                if (!next.IsAbsoluteUri) next = new Uri(uri, next);
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                { req.SetError($"redirect to {next.Scheme}: refused"); return; }
                // hop counts from zero, so with a limit of 5 the redirect at hop 4 is followed and
                // the one at hop 5 is refused.
                if (hop + 1 > WebLimits.MaxRedirects) { req.SetError($"more than {WebLimits.MaxRedirects} redirects"); return; }
                uri = next;
                continue;
            }
            if (!resp.IsSuccessStatusCode)
            {
                // The reason phrase may be empty, as in HTTP/2; TrimEnd then drops the space left
                // behind.
                req.SetError($"HTTP/{resp.Version} {(int)resp.StatusCode} {resp.ReasonPhrase}".TrimEnd());
                return;
            }
            // No error set means success, so a check is settled by the status alone.
            if (req.Kind == WebRequestKind.Check) return;
            long cap = req.Limits.MaxBytes;
            // Only an early refusal: the length header is optional, so Copy still counts what
            // really arrives.
            if (resp.Content.Headers.ContentLength is long declared && declared > cap) { req.SetError(TooLarge(cap)); return; }
            await using var body = await resp.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            if (req.Kind == WebRequestKind.File) await IntoFile(req, body, cap, token).ConfigureAwait(false);
            else await IntoMemory(req, body, cap, token).ConfigureAwait(false);
            return;
        }
    }

    private static bool IsRedirect(HttpStatusCode c) => c is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    internal static string TooLarge(long cap) => $"response larger than {Size(cap)}";

    /// <summary>
    /// Rounds down: 1536 bytes read as "1 KB".
    /// </summary>
    private static string Size(long n) => n >= 1 << 20 ? $"{n >> 20} MB" : n >= 1024 ? $"{n >> 10} KB" : $"{n} bytes";

    private static async Task IntoMemory(WebRequest req, Stream body, long cap, CancellationToken token)
    {
        using var ms = new MemoryStream();
        if (!await Copy(req, body, ms, cap, token).ConfigureAwait(false)) return;
        Finish(req, ms.ToArray());
    }

    private static async Task IntoFile(WebRequest req, Stream body, long cap, CancellationToken token)
    {
        // Needs a target path with a directory part.
        string target = req.TargetPath!;
        // The body grows beside the target, so an earlier file stays intact until the new one is
        // whole.
        string part = target + ".part";
        bool done = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            await using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, CopyBuffer, useAsync: true))
            {
                if (!await Copy(req, body, file, cap, token).ConfigureAwait(false)) return;
                await file.FlushAsync(token).ConfigureAwait(false);
                // Pushes the data to disk before the rename, so the target's name is not given to
                // contents still waiting in the system's cache. The inner block then closes the
                // file, which is opened unshared, before it is moved.
                file.Flush(flushToDisk: true);
            }
            File.Move(part, target, overwrite: true);
            done = true;
        }
        finally
        {
            // Reached also by the early return, a cancellation and a failed move, so no partial
            // file is kept on purpose.
            if (!done) TryDelete(part);
        }
    }

    private static void TryDelete(string path)
    {
        // A failed clean-up is swallowed so that it does not replace the error that led here.
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Copies at most <paramref name="cap"/> bytes; false (with the error set) past it.</summary>
    private static async Task<bool> Copy(WebRequest req, Stream from, Stream to, long cap, CancellationToken token)
    {
        var buffer = new byte[CopyBuffer];
        long total = 0;
        while (true)
        {
            int n = await from.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return true;
            total += n;
            // Checked before writing, so the destination never holds more than the cap; exactly
            // the cap passes.
            if (total > cap) { req.SetError(TooLarge(cap)); return false; }
            await to.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
            req.AddReceived(n);
        }
    }

    private static async Task ReadFile(WebRequest req, string path, CancellationToken token)
    {
        var info = new FileInfo(path);
        if (!info.Exists) { req.SetError($"no file at {path}"); return; }
        if (info.Length > req.Limits.MaxBytes) { req.SetError(TooLarge(req.Limits.MaxBytes)); return; }
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, CopyBuffer, useAsync: true);
        using var ms = new MemoryStream();
        if (!await Copy(req, file, ms, req.Limits.MaxBytes, token).ConfigureAwait(false)) return;
        Finish(req, ms.ToArray());
    }

    private static void Finish(WebRequest req, byte[] bytes)
    {
        switch (req.Kind)
        {
            case WebRequestKind.Text: req.SetText(DecodeText(bytes)); break;
            case WebRequestKind.Image:
                var sprite = ImageDecoding.Decode(bytes, req.Url, out var why);
                if (sprite == null) req.SetError(why!); else req.SetImage(sprite);
                // Set even when decoding failed, so the raw bytes can still be read beside the
                // error.
                req.SetBytes(bytes);
                break;
            default: req.SetBytes(bytes); break;
        }
    }

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        // GetString would keep the three-byte mark as an invisible first character.
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
