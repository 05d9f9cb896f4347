using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>
/// Custom analytics events, by name with or without parameters. The most recent events are kept in memory in the
/// order sent; with a <see cref="FilePath"/> each one is also appended to that file as one JSON line (name, UTC time,
/// parameters), with the file's size limit and one old file as for the log. An event that cannot be written waits
/// and goes out with the next one. Writing never throws into the game, and never holds up its frame: lines are
/// written in order on a worker.
/// </summary>
public sealed class AnalyticsService : IDisposable
{
    /// <summary>Events kept in memory; older ones are only in the file.</summary>
    public const int KeptEvents = 1000;

    public sealed class Event
    {
        public string Name { get; }
        public DateTime TimeUtc { get; }
        /// <summary>Parameters in the order the sender added them; empty for a bare event.</summary>
        public IReadOnlyList<KeyValuePair<string, object>> Parameters { get; }

        internal Event(string name, DateTime timeUtc, IReadOnlyList<KeyValuePair<string, object>> parameters)
        {
            Name = name; TimeUtc = timeUtc; Parameters = parameters;
        }

        /// <summary>The value sent under <paramref name="key"/>, or null when there is none.</summary>
        public object? this[string key]
        {
            get
            {
                foreach (var p in Parameters) if (p.Key == key) return p.Value;
                return null;
            }
        }
    }

    private static readonly IReadOnlyList<KeyValuePair<string, object>> NoParameters = Array.Empty<KeyValuePair<string, object>>();
    private readonly RecentWindow<Event> _events = new(KeptEvents);
    private readonly GameLog? _log;
    private LineFile? _file;
    private long _lostReported; // the writer's
    private readonly object _gate = new();
    private Task _writing = Task.CompletedTask; // the last line handed to the worker, each after the one before

    private readonly long _rotateAtBytes;
    private readonly Func<string, Stream>? _open;

    /// <summary>How long the scene's end waits for lines still being written.</summary>
    public static readonly TimeSpan FlushWait = TimeSpan.FromSeconds(10);

    /// <param name="open">Opens the file for appending; null: the usual way (tests hold the disk with it).</param>
    public AnalyticsService(GameLog? log = null, long rotateAtBytes = LineFile.DefaultRotateAtBytes, Func<string, Stream>? open = null)
    {
        _log = log;
        _rotateAtBytes = rotateAtBytes;
        _open = open;
    }

    public static AnalyticsService Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new AnalyticsService(sc.Log));

    /// <summary>The most recent events, oldest first; <see cref="RecentWindow{T}.Total"/> counts all sent.</summary>
    public RecentWindow<Event> Events => _events;

    /// <summary>Where events are appended as JSON lines; null keeps them in memory only.</summary>
    public string? FilePath
    {
        get => _file?.Path;
        set
        {
            Flush(); // the old file's lines go to the old file
            _file?.Dispose();
            _lostReported = 0;
            _file = value == null ? null : new LineFile(value, _rotateAtBytes, keepOpen: false, open: _open);
        }
    }

    /// <summary>The time stamped on events; the wall clock unless a test fixes it.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public void Send(string name) => Record(name, NoParameters);

    /// <summary>Values are ints, decimals or strings; they are taken in the dictionary's enumeration order.</summary>
    public void Send(string name, IReadOnlyDictionary<string, object> parameters) =>
        Record(name, parameters.Count == 0 ? NoParameters : parameters.ToList());

    private void Record(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var e = new Event(name, UtcNow().ToUniversalTime(), parameters);
        _events.Add(e);
        if (_file is not { } file) return;
        string line = ToJsonLine(e);
        lock (_gate) _writing = _writing.ContinueWith(_ => Append(file, line), TaskScheduler.Default);
    }

    /// <summary>Waits, at most <see cref="FlushWait"/>, until every event sent so far has been tried on the file.</summary>
    public void Flush()
    {
        Task last;
        lock (_gate) last = _writing;
        if (!last.Wait(FlushWait)) _log?.Error($"Analytics events were still being written to {_file?.Path} after {FlushWait.TotalSeconds:F0} s");
    }

    private void Append(LineFile file, string line)
    {
        bool wasFailing = file.Failing;
        if (file.Append(line))
        {
            if (!wasFailing) return;
            _log?.Info($"Analytics events are written to {file.Path} again");
            long lost = file.DroppedLines - _lostReported;
            _lostReported = file.DroppedLines;
            if (lost > 0) _log?.Error($"{lost} analytics events were lost while {file.Path} could not be written");
        }
        else if (!wasFailing)
        {
            // One line per outage; the events wait in memory and each later event tries again.
            _log?.Error($"Analytics events cannot be written to {file.Path}: {file.LastError}; retrying with the next event");
        }
    }

    /// <summary>One last try for events still waiting, then the file is let go; the scene does this as it ends.</summary>
    public void Dispose() => FilePath = null;

    internal static string ToJsonLine(Event e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", e.Name);
            w.WriteString("time", e.TimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteStartObject("parameters");
            foreach (var p in e.Parameters)
            {
                switch (p.Value)
                {
                    case int i: w.WriteNumber(p.Key, i); break;
                    case decimal d: w.WriteNumber(p.Key, d); break;
                    case string s: w.WriteString(p.Key, s); break;
                    default: w.WriteString(p.Key, Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
