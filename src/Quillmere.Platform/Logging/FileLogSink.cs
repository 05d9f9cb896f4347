namespace Quillmere.Platform;

/// <summary>
/// Appends timestamped lines to the log file through a <see cref="LineFile"/>: whole lines only, one old file kept
/// past the size limit. A file that cannot be written is tried again with each later line, with a console note
/// when it stops and when it resumes: logging must never stop the game, and must not go quiet for the run either.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultRotateAtBytes = LineFile.DefaultRotateAtBytes;

    private readonly object _gate = new();
    private readonly LineFile _file;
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
    }

    public string Path => _file.Path;

    public void Write(LogLevel level, string message)
    {
        string line = Stamped(level, message);
        lock (_gate)
        {
            bool wasFailing = _file.Failing;
            if (_file.Append(line))
            {
                if (!wasFailing) return;
                long dropped = _file.DroppedLines - _droppedReported;
                _droppedReported = _file.DroppedLines;
                Console.Error.WriteLine($"log file {Path} is written again" + (dropped > 0 ? $"; {dropped} lines were lost" : ""));
                if (dropped > 0) _file.Append(Stamped(LogLevel.Error, $"{dropped} log lines were lost while this file could not be written"));
            }
            else if (!wasFailing)
                Console.Error.WriteLine($"[error] log file {Path} cannot be written, retrying with the next line: {_file.LastError}");
        }
    }

    private static string Stamped(LogLevel level, string message) =>
        $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARN ", _ => "INFO " }} {message}";

    public void Dispose()
    {
        lock (_gate) _file.Dispose();
    }
}
