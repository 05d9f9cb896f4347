using System.Collections.Concurrent;
using System.Globalization;

namespace Quillmere.Platform;

/// <summary>
/// Small files written whole and atomically off the main thread: the bytes go to a temporary file, are flushed to
/// disk and renamed over the target, so a crash leaves the old file or the new one. Writes to one path coalesce:
/// only the newest waiting bytes are written. Failures are kept for the main thread to log.
/// </summary>
public sealed class AtomicFile : IThreadPoolWorkItem
{
    private const string TempSuffix = ".tmp";
    private const string CorruptInfix = ".corrupt-";

    private readonly object _lock = new();
    // What each path is to hold, and the paths in the order they were first asked for.
    private readonly Dictionary<string, Func<byte[]>> _waiting = new(4, StringComparer.Ordinal);
    private readonly Queue<string> _order = new(8);
    private readonly ConcurrentQueue<string> _failures = new();
    private bool _running;

    /// <summary>Queues the bytes for <paramref name="path"/>; returns at once.</summary>
    public void Write(string path, byte[] bytes) => Write(path, () => bytes);

    /// <summary>
    /// Queues <paramref name="path"/> to hold what <paramref name="bytes"/> makes, called on the writer's thread just
    /// before the write. Asking again with the same delegate while it waits allocates nothing.
    /// </summary>
    public void Write(string path, Func<byte[]> bytes)
    {
        lock (_lock)
        {
            if (!_waiting.ContainsKey(path)) _order.Enqueue(path);
            _waiting[path] = bytes;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits for every queued write (exit, tests).</summary>
    public void Flush()
    {
        lock (_lock)
            while (_running) Monitor.Wait(_lock);
    }

    /// <summary>Whether a write failed since failures were last taken.</summary>
    public bool HasFailures => !_failures.IsEmpty;

    /// <summary>What went wrong since the last call, one text per failed write.</summary>
    public List<string> TakeFailures()
    {
        var list = new List<string>();
        while (_failures.TryDequeue(out var f)) list.Add(f);
        return list;
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            string path;
            Func<byte[]> make;
            lock (_lock)
            {
                if (_order.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_lock);
                    return;
                }
                path = _order.Dequeue();
                _waiting.Remove(path, out make!);
            }
            try { WriteNow(path, make()); }
            catch (Exception e)
            {
                // Nothing thrown here may end the process: the values stay in memory and the failure is logged.
                try { File.Delete(path + TempSuffix); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
                _failures.Enqueue($"{path}: {e.Message}");
            }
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
