using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>
/// Custom analytics events, by name with or without parameters. Every event is kept in memory in the order sent;
/// with a <see cref="FilePath"/> each one is also appended to that file as one JSON line (name, UTC time, parameters).
/// Writing never throws into the game.
/// </summary>
public sealed class AnalyticsService
{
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
    private readonly List<Event> _events = new();
    private readonly GameLog? _log;
    private string? _filePath;
    private bool _fileFailed;

    public AnalyticsService(GameLog? log = null) { _log = log; }

    public static AnalyticsService Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new AnalyticsService(sc.Log));

    public IReadOnlyList<Event> Events => _events;

    /// <summary>Where events are appended as JSON lines; null keeps them in memory only.</summary>
    public string? FilePath
    {
        get => _filePath;
        set { _filePath = value; _fileFailed = false; }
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
        if (_filePath != null && !_fileFailed) Append(_filePath, e);
    }

    private void Append(string path, Event e)
    {
        try
        {
            File.AppendAllText(path, ToJsonLine(e) + "\n", Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException
                                       or ArgumentException or System.Security.SecurityException)
        {
            // One line in the log is enough: the file stays off until the host gives a path again.
            _fileFailed = true;
            _log?.Error($"Analytics events cannot be written to {path}: {ex.Message}");
        }
    }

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
