namespace Quillmere.Platform;

/// <summary>
/// Appends timestamped lines to the log file through a <see cref="LineFile"/> (whole lines only, one old file kept
/// past the size limit) on a writer thread of its own, so no frame waits on the disk. A file that cannot be written
/// is tried again every second and with each later line, with a console note when it stops and when it resumes:
/// logging must never stop the game, and must not go quiet for the run either.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultRotateAtBytes = LineFile.DefaultRotateAtBytes;
    /// <summary>Lines waiting for the writer past which the oldest are dropped (a disk that hangs).</summary>
    public const int MaxWaitingLines = 10_000;
    private static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

    private readonly object _gate = new();
    // Lines wait unformatted: the stamp is written on the writer thread, so a frame that logs allocates nothing.
    private readonly Queue<WaitingLine> _waiting = new();
    private readonly LineFile _file;   // the writer thread's alone until it has ended
    private readonly Thread _writer;
    private long _handedIn, _handedOver, _droppedWaiting;
    private bool _closing;
    private long _droppedReported;

    public FileLogSink(string path) : this(path, DefaultRotateAtBytes) { }

    public FileLogSink(string path, long rotateAtBytes, Func<string, Stream>? open = null)
    {
        _file = new LineFile(path, rotateAtBytes, open: open);
        try { Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[error] log folder for {path} cannot be created: {e.Message}");
        }
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "log writer" };
        _writer.Start();
    }

    public string Path => _file.Path;

    public void Write(LogLevel level, string message)
    {
        var line = new WaitingLine(DateTime.UtcNow, level, message);
        lock (_gate)
        {
            if (_closing) return;
            _waiting.Enqueue(line);
            _handedIn++;
            if (_waiting.Count > MaxWaitingLines) { _waiting.Dequeue(); _droppedWaiting++; _handedOver++; }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every line written so far has been tried on the file (for tests and the exit).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            long target = _handedIn;
            while (_handedOver < target && _writer.IsAlive) Monitor.Wait(_gate, RetryInterval);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_closing) return;
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        _writer.Join();
        _file.Dispose();
    }

    private void WriteLoop()
    {
        var batch = new List<WaitingLine>();
        while (true)
        {
            long dropped;
            lock (_gate)
            {
                while (_waiting.Count == 0 && !_closing)
                {
                    if (!Monitor.Wait(_gate, RetryInterval) && _file.Failing) break; // a quiet second: try again
                }
                if (_waiting.Count == 0 && _closing) return;
                batch.AddRange(_waiting);
                _waiting.Clear();
                dropped = _droppedWaiting;
            }
            if (batch.Count == 0) Retry();
            foreach (var line in batch) Append(Stamped(line.At.ToLocalTime(), line.Level, line.Message));
            ReportDropped(dropped);
            lock (_gate)
            {
                _handedOver += batch.Count;
                Monitor.PulseAll(_gate);
            }
            batch.Clear();
        }
    }

    private void Append(string line)
    {
        bool wasFailing = _file.Failing;
        if (_file.Append(line)) { if (wasFailing) Resumed(); }
        else if (!wasFailing) Console.Error.WriteLine($"[error] log file {Path} cannot be written, retrying: {_file.LastError}");
    }

    private void Retry()
    {
        if (_file.WriteQueued()) Resumed();
    }

    private void Resumed() => Console.Error.WriteLine($"log file {Path} is written again");

    /// <summary>Notes in the log how many lines never reached it (full disk, or a writer that fell far behind).</summary>
    private void ReportDropped(long droppedWaiting)
    {
        long dropped = _file.DroppedLines + droppedWaiting;
        if (dropped == _droppedReported || _file.Failing) return;
        long lost = dropped - _droppedReported;
        _droppedReported = dropped;
        _file.Append(Stamped(DateTime.Now, LogLevel.Error, $"{lost} log lines were lost while this file could not be written"));
    }

    private readonly record struct WaitingLine(DateTime At, LogLevel Level, string Message);

    private static string Stamped(DateTime at, LogLevel level, string message) =>
        $"{at:yyyy-MM-dd HH:mm:ss.fff} {level switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARN ", _ => "INFO " }} {message}";
}
