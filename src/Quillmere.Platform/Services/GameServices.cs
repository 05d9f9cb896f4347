using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>
/// Leaderboards and achievements on this machine, for the local profile. Each leaderboard keeps its best
/// <see cref="LeaderboardSize"/> scores with their dates; each achievement its unlock time. Both live in the data
/// folder and are written atomically off the main thread; an unreadable file is kept aside and starts empty.
/// The game's own screens show them when asked (<see cref="LeaderboardRequested"/>, <see cref="AchievementsRequested"/>).
/// </summary>
public sealed class GameServices
{
    public const int LeaderboardSize = 20;
    public const string LeaderboardsFile = "leaderboards.json";
    public const string AchievementsFile = "achievements.json";
    /// <summary>The managed start-up stops asking to sign in after this many requests.</summary>
    public const int MaxSignInRequests = 3;

    public readonly record struct ScoreReport(long Score, string Leaderboard);
    public readonly record struct Entry(long Score, DateTime TimeUtc);

    private readonly GameLog _log;
    private readonly AtomicFile _files = new();
    private readonly Dictionary<string, List<Entry>> _boards = new(StringComparer.Ordinal);
    // Sized for a whole catalogue of achievements, so an unlock in play allocates nothing.
    private readonly Dictionary<string, DateTime> _achievements = new(64, StringComparer.Ordinal);
    private readonly List<ScoreReport> _scores = new();
    private readonly List<string> _unlocks = new(64);
    // The achievements as last saved, copied under the lock for the writer's thread to turn into the file.
    private readonly object _savedLock = new();
    private KeyValuePair<string, DateTime>[] _saved = new KeyValuePair<string, DateTime>[64];
    private int _savedCount;
    private readonly Func<byte[]> _achievementsFile;
    private string? _folder;
    private string? _achievementsPath;
    private bool _folderUsable = true;

    /// <summary>The time stamps of new entries; tests set a fixed clock.</summary>
    public Func<DateTime> UtcNow = () => DateTime.UtcNow;

    public event Action? LoginSucceeded;
    public event Action? LoginFailed;
    /// <summary>Asks the game to show a leaderboard, by its identifier.</summary>
    public event Action<string>? LeaderboardRequested;
    public event Action? AchievementsRequested;

    public bool IsInitialized { get; private set; }
    public int SignInRequests { get; private set; }
    /// <summary>Scores reported this session, in order.</summary>
    public IReadOnlyList<ScoreReport> ReportedScores => _scores;
    /// <summary>Achievement unlocks asked for this session, in order.</summary>
    public IReadOnlyList<string> Unlocks => _unlocks;

    private GameServices(GameLog log)
    {
        _log = log;
        _achievementsFile = AchievementsBytes;
    }

    public static GameServices Of(Scene scene) => scene.Services.GetOrAdd(scene, static sc => new GameServices(sc.Log));

    /// <summary>Where the profile's files live; loads them. Without a folder everything stays in memory.</summary>
    public string? Folder
    {
        get => _folder;
        set
        {
            _folder = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
            _achievementsPath = PathOf(AchievementsFile);
            _boards.Clear();
            _achievements.Clear();
            if (_folder == null) return;
            LoadBoards();
            LoadAchievements();
            _folderUsable = ProbeFolder();
        }
    }

    // ---- sign-in ----

    /// <summary>Plain start-up: asks the local profile to sign in.</summary>
    public void Initialize()
    {
        SignInRequests++;
        ReportFailures();
        if (_folderUsable)
        {
            IsInitialized = true;
            LoginSucceeded?.Invoke();
        }
        else
        {
            IsInitialized = false;
            LoginFailed?.Invoke();
        }
    }

    /// <summary>Managed start-up: signs in like <see cref="Initialize"/>, unless it has already asked too often.</summary>
    public void InitializeManaged()
    {
        if (!IsInitialized && SignInRequests >= MaxSignInRequests) return;
        Initialize();
    }

    // ---- screens ----

    public void ShowLeaderboardUI(string leaderboard) => LeaderboardRequested?.Invoke(leaderboard);
    public void ShowAchievementsUI() => AchievementsRequested?.Invoke();

    // ---- leaderboards ----

    /// <summary>The best scores of a leaderboard, best first; equal scores keep the earlier one first.</summary>
    public IReadOnlyList<Entry> Leaderboard(string leaderboard) =>
        _boards.TryGetValue(leaderboard, out var list) ? list : Array.Empty<Entry>();

    public void ReportScore(long score, string leaderboard)
    {
        _scores.Add(new ScoreReport(score, leaderboard));
        if (!_boards.TryGetValue(leaderboard, out var list)) _boards[leaderboard] = list = new List<Entry>();
        var entry = new Entry(score, UtcNow());
        int at = list.FindIndex(e => e.Score < score);
        if (at < 0) at = list.Count;
        if (at >= LeaderboardSize) return; // not among the best
        list.Insert(at, entry);
        if (list.Count > LeaderboardSize) list.RemoveRange(LeaderboardSize, list.Count - LeaderboardSize);
        SaveBoards();
    }

    // ---- achievements ----

    /// <summary>When an achievement was unlocked; null while it is locked.</summary>
    public DateTime? UnlockedAt(string id) => _achievements.TryGetValue(id, out var t) ? t : null;

    public void UnlockAchievement(string id)
    {
        _unlocks.Add(id);
        if (_achievements.ContainsKey(id)) return; // the first unlock keeps its time
        _achievements[id] = UtcNow();
        SaveAchievements();
    }

    /// <summary>Waits for the files to be written (exit, tests).</summary>
    public void Flush()
    {
        _files.Flush();
        ReportFailures();
    }

    // ---- files ----

    private string? PathOf(string file) => _folder == null ? null : Path.Combine(_folder, file);

    private bool ProbeFolder()
    {
        string probe = Path.Combine(_folder!, ".game-services-probe");
        try
        {
            Directory.CreateDirectory(_folder!);
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Game services: the leaderboard and achievements cannot be kept in {_folder} ({e.Message}); this session keeps them in memory");
            return false;
        }
    }

    private void ReportFailures()
    {
        if (!_files.HasFailures) return;
        foreach (var f in _files.TakeFailures()) _log.Error($"Game services could not save {f}; the values stay in memory");
    }

    private void SaveBoards()
    {
        ReportFailures();
        var path = PathOf(LeaderboardsFile);
        if (path == null || !_folderUsable) return;
        _files.Write(path, Json(w =>
        {
            foreach (var (name, entries) in _boards)
            {
                w.WriteStartArray(name);
                foreach (var e in entries)
                {
                    w.WriteStartObject();
                    w.WriteNumber("score", e.Score);
                    w.WriteString("date", Stamp(e.TimeUtc));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
        }));
    }

    private void SaveAchievements()
    {
        ReportFailures();
        var path = _achievementsPath;
        if (path == null || !_folderUsable) return;
        // An unlock comes in the middle of play: the file is made on the writer's thread, from a copy.
        lock (_savedLock)
        {
            if (_saved.Length < _achievements.Count) _saved = new KeyValuePair<string, DateTime>[_achievements.Count * 2];
            _savedCount = 0;
            foreach (var a in _achievements) _saved[_savedCount++] = a;
        }
        _files.Write(path, _achievementsFile);
    }

    private byte[] AchievementsBytes()
    {
        lock (_savedLock)
            return Json(w =>
            {
                for (int i = 0; i < _savedCount; i++) w.WriteString(_saved[i].Key, Stamp(_saved[i].Value));
            });
    }

    private void LoadBoards()
    {
        Load(LeaderboardsFile, root =>
        {
            foreach (var board in root.EnumerateObject())
            {
                if (board.Value.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{board.Name}\" is not a list");
                var list = new List<Entry>();
                foreach (var e in board.Value.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("score", out var s) || !s.TryGetInt64(out long score)
                        || !e.TryGetProperty("date", out var d) || d.ValueKind != JsonValueKind.String)
                        throw new FormatException($"an entry of \"{board.Name}\" is not a score with a date");
                    list.Add(new Entry(score, ParseStamp(d.GetString()!)));
                }
                // Kept in order and within size, whatever the file says.
                _boards[board.Name] = list.OrderByDescending(x => x.Score).ThenBy(x => x.TimeUtc).Take(LeaderboardSize).ToList();
            }
        }, _boards.Clear);
    }

    private void LoadAchievements()
    {
        Load(AchievementsFile, root =>
        {
            foreach (var a in root.EnumerateObject())
            {
                if (a.Value.ValueKind != JsonValueKind.String) throw new FormatException($"\"{a.Name}\" has no unlock time");
                _achievements[a.Name] = ParseStamp(a.Value.GetString()!);
            }
        }, _achievements.Clear);
    }

    private void Load(string file, Action<JsonElement> read, Action clear)
    {
        string path = PathOf(file)!;
        if (!File.Exists(path)) return;
        string? problem = null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = "expected an object";
            else read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem == null) return;
        clear();
        _log.Error($"Game services: {path} is unreadable ({problem}); {AtomicFile.MoveAside(path)}; starting empty");
    }

    private static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static DateTime ParseStamp(string s) =>
        DateTime.TryParseExact(s, "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? t
            : throw new FormatException($"\"{s}\" is not a date");

    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>One object, indented, with the properties <paramref name="write"/> puts in it. Written by hand, not
    /// by the serializer, which would load its reflection machinery and compile code for it at the first game over
    /// or unlock, held for the rest of the session.</summary>
    private static byte[] Json(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, Indented))
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
