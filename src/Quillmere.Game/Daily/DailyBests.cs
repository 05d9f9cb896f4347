using System.Globalization;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The best daily run of each of the last days, one file a day in the data folder's "daily" folder. File names come
/// from dates only, never from anything read.
/// </summary>
public sealed class DailyBests
{
    public const string Folder = "daily";
    public const int DaysKept = 30;
    private readonly string _dir;
    private readonly GameLog _log;
    private readonly Func<string, Stream> _create;

    /// <param name="create">Opens a new file for writing; tests hand in a slow disk.</param>
    public DailyBests(string dataDir, GameLog log, Func<string, Stream>? create = null)
    {
        _dir = Path.Combine(dataDir, Folder);
        _log = log;
        _create = create ?? (p => new FileStream(p, FileMode.Create, FileAccess.Write));
    }

    public string PathOf(DateOnly date) => Path.Combine(_dir, DailySeed.DateText(date) + ".json");

    /// <summary>The day's best, or null when there is none or its file is unreadable (kept aside, with a log line).</summary>
    public DailyRecord? Load(DateOnly date)
    {
        string path = PathOf(date);
        if (!File.Exists(path)) return null;
        string? error;
        DailyRecord? r = null;
        try
        {
            var info = new FileInfo(path);
            error = info.Length > MaxFileBytes ? $"{info.Length} bytes is too large" : null;
            if (error == null) r = DailyRecord.FromJson(File.ReadAllText(path), out error);
            if (r != null && r.Date != DailySeed.DateText(date)) { error = $"it holds the run of {r.Date}"; r = null; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Error($"Daily best of {DailySeed.DateText(date)} unreadable: {e.Message}"); return null; }
        if (r != null) return r;
        string aside = path + ".corrupt";
        try { File.Copy(path, aside, overwrite: true); File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _log.Error($"Daily best of {DailySeed.DateText(date)} is not a daily run ({error}); kept aside as {Path.GetFileName(aside)}");
        return null;
    }

    // An hour of play with input every frame is well under this.
    private const long MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>Writes the day's best atomically, then drops days older than the last <see cref="DaysKept"/>.</summary>
    public void Save(DailyRecord record)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, record.Date + ".json"), tmp = path + ".tmp";
        using (var f = _create(tmp))
        using (var w = new StreamWriter(f))
        {
            w.Write(record.ToJson());
            w.Flush();
            if (f is FileStream file) file.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
        Prune();
    }

    private void Prune()
    {
        var days = Directory.GetFiles(_dir, "*.json")
            .Select(p => (p, ok: DateOnly.TryParseExact(Path.GetFileNameWithoutExtension(p), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d), d))
            .Where(x => x.ok).OrderByDescending(x => x.d).Skip(DaysKept);
        foreach (var (p, _, _) in days)
        {
            try { File.Delete(p); } catch (IOException) { }
        }
    }
}
