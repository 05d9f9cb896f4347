namespace Quillmere.Platform;

/// <summary>Warnings are the libraries' notes about the machine (no sound device ...): kept in the file, not on the terminal.</summary>
public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The platform log. Lines go to every sink; messages are the game's own texts, unchanged.
/// Workers log too (the start, the store's writer), so the sink list is replaced whole, never changed in place.</summary>
public sealed class GameLog
{
    private readonly object _gate = new();
    private ILogSink[] _sinks = [];

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = Array.FindAll(_sinks, s => s != sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var sinks = Volatile.Read(ref _sinks);
        for (int i = 0; i < sinks.Length; i++) sinks[i].Write(level, message);
    }
}

/// <summary>Keeps the most recent lines in memory, for tests and the headless host.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public const int KeptLines = 2000;
    private readonly RecentWindow<string> _lines = new(KeptLines);
    private readonly RecentWindow<LogLevel> _levels = new(KeptLines);
    public RecentWindow<string> Lines => _lines;
    public RecentWindow<LogLevel> Levels => _levels;
    public void Write(LogLevel level, string message)
    {
        // Lines and levels stay in step when two threads log at once.
        lock (_lines) { _lines.Add(message); _levels.Add(level); }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + message);
        else if (level == LogLevel.Info) Console.WriteLine(message);
    }
}
