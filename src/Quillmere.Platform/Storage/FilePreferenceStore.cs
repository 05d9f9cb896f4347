using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>
/// The preference store kept in one JSON file: a flat object whose numbers are the integers and whose texts are the
/// strings. The game reads and writes memory only; a writer thread saves the changes, at most every
/// <see cref="SaveInterval"/>, at once when <see cref="RequestSave"/> asks, and a last time on Dispose, which waits.
/// Every save replaces the file in one durable rename, so a crash at any moment leaves either the old file or the new.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    private const string CorruptInfix = ".corrupt-";
    private const string OriginalInfix = ".original-";
    /// <summary>How long Dispose waits for the last save before giving up on a stuck disk.</summary>
    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(10);

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps paths and non-English text readable in the file; it is never embedded in a page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Guards the values against the writer thread reading them, and the counters below. The main thread reads the
    // values without it: only the main thread changes them, and it does so under the lock.
    private readonly object _gate = new();
    // One save at a time, whether the writer thread's or a Flush on the caller's thread.
    private readonly object _saveLock = new();
    // Room for every key the game keeps: the first time a statistic is stored in play, nothing grows.
    private readonly Dictionary<string, PreferenceEntry> _values = new(256, StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly GameLog _log;
    private readonly Thread? _writer;
    private long _changes, _saved;
    private long _lastSaveTicks = long.MinValue / 4; // long ago: the first change is saved at once
    private bool _urgent, _stopping, _writerIdle, _disposed, _finalSaveTried;
    private bool _lastSaveFailed;
    private long _intervalTicks = Stopwatch.Frequency / 4;
    // The log is the main thread's: the writer leaves its lines here, and the next call into the store passes them on.
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _writerLines = new();
    private volatile bool _hasWriterLines;

    public string FilePath { get; }
    /// <summary>True when the file could not be read at start: the values live in memory only and the file, which may
    /// still hold the player's progress, is never replaced.</summary>
    public bool IsReadOnly { get; }

    /// <summary>Shortest time between two saves of ordinary changes; a requested save does not wait for it.</summary>
    public TimeSpan SaveInterval
    {
        get => TimeSpan.FromSeconds((double)Interlocked.Read(ref _intervalTicks) / Stopwatch.Frequency);
        set
        {
            Interlocked.Exchange(ref _intervalTicks, (long)(value.TotalSeconds * Stopwatch.Frequency));
            lock (_gate) Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Saves that reached the disk, for tests and diagnostics.</summary>
    public int SaveCount { get; private set; }

    public FilePreferenceStore(string filePath, GameLog log)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        try { Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preference store folder for {FilePath} cannot be created: {e.Message}");
        }
        RemoveLeftoverTemp();
        IsReadOnly = !Load();
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "preference store writer" };
        _writer.Start();
    }

    public int GetInt(string key) => _values.TryGetValue(key, out var e) && e.Text == null ? e.Int : 0;

    public string GetString(string key) => _values.TryGetValue(key, out var e) && e.Text != null ? e.Text : "";

    public void SetInt(string key, int value) => Set(key, new PreferenceEntry(value, null));

    public void SetString(string key, string value) => Set(key, new PreferenceEntry(0, value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        PassOnWriterLines();
        lock (_gate)
        {
            if (_values.Remove(key)) Changed();
        }
    }

    public void DeleteAll()
    {
        PassOnWriterLines();
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            Changed();
        }
    }

    /// <summary>True while changes wait to reach the disk.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _changes != _saved; }
    }

    /// <summary>Asks the writer to save now instead of at the end of the interval; returns at once.</summary>
    public void RequestSave()
    {
        PassOnWriterLines();
        lock (_gate)
        {
            if (_changes == _saved) return;
            _urgent = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Saves the changes on the calling thread and returns when they are on the disk, or the save failed (it
    /// is then retried by the writer). For tests and tools; the game itself only asks.</summary>
    public void Flush()
    {
        SaveOnce();
        PassOnWriterLines();
    }

    /// <summary>Stops the writer after a last save, waiting for it.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        if (_writer != null && !_writer.Join(ExitWait))
            _log.Error($"Preference store {FilePath}: the last save did not finish within {ExitWait.TotalSeconds:0} s");
        PassOnWriterLines();
    }

    private void Set(string key, PreferenceEntry entry)
    {
        if (_hasWriterLines) PassOnWriterLines();
        if (_values.TryGetValue(key, out var old) && old == entry) return;
        lock (_gate)
        {
            _values[key] = entry;
            Changed();
        }
    }

    // Under _gate. Wakes the writer only when it sleeps with nothing to do; while it waits out the interval the
    // change simply joins the next save.
    private void Changed()
    {
        _changes++;
        if (_writerIdle) Monitor.PulseAll(_gate);
    }

    private void WriterLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (true)
                {
                    bool pending = _changes != _saved && !IsReadOnly;
                    if (_stopping)
                    {
                        // One last try, whatever happened before; then the exit is not held up any longer.
                        if (!pending || _finalSaveTried) return;
                        _finalSaveTried = true;
                        break;
                    }
                    if (!pending)
                    {
                        _writerIdle = true;
                        Monitor.Wait(_gate);
                        _writerIdle = false;
                        continue;
                    }
                    if (_urgent) break;
                    long due = TicksUntilDue();
                    if (due <= 0) break;
                    Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min((double)due / Stopwatch.Frequency, 3600)));
                }
            }
            SaveOnce(fromWriter: true);
        }
    }

    // Under _gate.
    private long TicksUntilDue() => _lastSaveTicks + Interlocked.Read(ref _intervalTicks) - Stopwatch.GetTimestamp();

    /// <summary>One save of everything changed so far; a failure is logged once per run of failures.</summary>
    private void SaveOnce(bool fromWriter = false)
    {
        if (IsReadOnly) return;
        lock (_saveLock)
        {
            long target;
            lock (_gate)
            {
                target = _changes;
                if (target == _saved) return;
                // The writer chose to save a moment ago; a Flush since then may have saved and begun a new interval,
                // and changes made after it wait for that interval like any others.
                if (fromWriter && !_stopping && !_urgent && TicksUntilDue() > 0) return;
                _urgent = false;
                Serialize();
            }
            bool ok;
            try
            {
                PreferenceFile.Replace(FilePath, _buffer.WrittenSpan);
                ok = true;
                if (_lastSaveFailed) Report(LogLevel.Info, $"Preference store saved to {FilePath} again");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ok = false;
                if (!_lastSaveFailed)
                    Report(LogLevel.Error, $"Preference store cannot be saved to {FilePath}: {e.Message}; keeping the values in memory and retrying");
            }
            lock (_gate)
            {
                _lastSaveFailed = !ok;
                _lastSaveTicks = Stopwatch.GetTimestamp();
                if (ok)
                {
                    _saved = Math.Max(_saved, target);
                    SaveCount++;
                }
            }
        }
    }

    private void Report(LogLevel level, string message)
    {
        _writerLines.Enqueue((level, message));
        _hasWriterLines = true;
    }

    private void PassOnWriterLines()
    {
        if (!_hasWriterLines) return;
        _hasWriterLines = false;
        while (_writerLines.TryDequeue(out var line)) _log.Write(line.Level, line.Message);
    }

    // Under _gate: the values cannot change while they are copied out.
    private void Serialize()
    {
        _buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            w.WriteStartObject();
            var keys = _values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var k in keys)
            {
                var e = _values[k];
                if (e.Text != null) w.WriteString(k, e.Text); else w.WriteNumber(k, e.Int);
            }
            w.WriteEndObject();
        }
        _buffer.Write("\n"u8);
    }

    /// <summary>Fills the values from the file; false when the file exists but cannot be read.</summary>
    private bool Load()
    {
        var result = PreferenceFile.Read(FilePath, _values);
        switch (result.Outcome)
        {
            case PreferenceFile.Outcome.Unreadable:
                _values.Clear();
                _log.Error($"Preference store {FilePath} cannot be read ({result.Problem}); playing on from defaults in memory, " +
                           "and the file is left as it is: nothing is saved until the game starts with it readable");
                return false;
            case PreferenceFile.Outcome.Corrupt:
                _values.Clear();
                _log.Error($"Preference store {FilePath} is unreadable ({result.Problem}); {MoveAside()}; starting from defaults");
                return true;
            case PreferenceFile.Outcome.Loaded when result.DroppedEntries.Count > 0:
                foreach (var d in result.DroppedEntries)
                    _log.Error($"Preference store {FilePath}: dropped \"{d.Key}\" ({d.Reason}); the other values are kept");
                _log.Error($"Preference store {FilePath}: {CopyAside()}");
                // The repaired store is saved soon, so the same entries are not dropped (and copied) again next time.
                _changes++;
                return true;
            default:
                return true;
        }
    }

    private string MoveAside() => SetAside(CorruptInfix, move: true, "kept it as {0}",
        "it could not be moved aside ({0}) and will be replaced at the next save");

    private string CopyAside() => SetAside(OriginalInfix, move: false, "the original file is kept as {0}",
        "the original file could not be copied aside ({0})");

    /// <summary>Moves or copies the file to a free name beside it; says how that went, for the log line.</summary>
    private string SetAside(string infix, bool move, string done, string failed)
    {
        string target = PreferenceFile.FreeNameBeside(FilePath, infix);
        try
        {
            if (move) File.Move(FilePath, target); else File.Copy(FilePath, target);
            return string.Format(done, Path.GetFileName(target));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return string.Format(failed, e.Message);
        }
    }

    // A temp file (or whatever took its name) is only ever half of an unfinished save; the real file is still whole.
    private void RemoveLeftoverTemp()
    {
        string temp = FilePath + PreferenceFile.TempSuffix;
        if (!PreferenceFile.TryRemove(temp))
            _log.Error($"Preference store: the leftover {temp} cannot be removed; saves will fail until it is gone");
    }
}
