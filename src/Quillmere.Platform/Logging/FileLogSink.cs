namespace Quillmere.Platform;

/// <summary>
/// Appends lines to the log file. A file grown past a limit is moved to "&lt;name&gt;.1" when it is opened, so the log
/// holds about the last few launches. A file that cannot be opened or written is given up after one console note:
/// logging must never stop the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultRotateAtBytes = 1 << 20;

    private readonly string _path;
    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLogSink(string path) : this(path, DefaultRotateAtBytes) { }

    public FileLogSink(string path, long rotateAtBytes)
    {
        _path = path;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length >= rotateAtBytes) File.Move(path, path + ".1", overwrite: true);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[error] log file {path} cannot be opened: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_writer == null) return;
            try
            {
                _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARN ", _ => "INFO " }} {message}");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                Console.Error.WriteLine($"[error] log file {_path} cannot be written, no longer logging to it: {e.Message}");
                Close();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private void Close()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }
}
