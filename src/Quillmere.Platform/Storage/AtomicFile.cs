using System.Collections.Concurrent;
using System.Globalization;

namespace Quillmere.Platform;

/// <summary>
/// Small files written whole and atomically off the main thread: the bytes go to a temporary file, are flushed to
/// disk and renamed over the target, so a crash leaves the old file or the new one. Writes to one path coalesce:
/// only the newest waiting bytes are written. Failures are kept for the main thread to log.
/// </summary>
public sealed class AtomicFile
{
    private const string TempSuffix = ".tmp";
    private const string CorruptInfix = ".corrupt-";

    private readonly object _lock = new();
    private readonly Dictionary<string, byte[]> _waiting = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _failures = new();
    private Task _tail = Task.CompletedTask;

    /// <summary>Queues the bytes for <paramref name="path"/>; returns at once.</summary>
    public void Write(string path, byte[] bytes)
    {
        lock (_lock)
        {
            bool queued = _waiting.ContainsKey(path);
            _waiting[path] = bytes;
            if (!queued) _tail = _tail.ContinueWith(_ => WriteWaiting(path), TaskScheduler.Default);
        }
    }

    /// <summary>Waits for every queued write (exit, tests).</summary>
    public void Flush()
    {
        Task t;
        lock (_lock) t = _tail;
        t.Wait();
    }

    /// <summary>What went wrong since the last call, one text per failed write.</summary>
    public List<string> TakeFailures()
    {
        var list = new List<string>();
        while (_failures.TryDequeue(out var f)) list.Add(f);
        return list;
    }

    private void WriteWaiting(string path)
    {
        byte[] bytes;
        lock (_lock)
        {
            if (!_waiting.Remove(path, out var b)) return;
            bytes = b;
        }
        try { WriteNow(path, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(path + TempSuffix); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            _failures.Enqueue($"{path}: {e.Message}");
        }
    }

    public static void WriteNow(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + TempSuffix;
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Moves an unreadable file out of the way under a dated name; says what became of it.</summary>
    public static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + CorruptInfix + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = path + CorruptInfix + stamp + "-" + n;
        try
        {
            File.Move(path, target);
            return $"kept it as {Path.GetFileName(target)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be moved aside ({e.Message}) and will be replaced at the next save";
        }
    }
}
