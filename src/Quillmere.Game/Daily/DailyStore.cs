using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The store as a daily run sees it. Everything that could change how the run plays reads the same for every player
/// (a veteran past the tutorial, no skill hint, the first level's row), so the day's tower and a recorded run replay
/// alike anywhere. The best score is the day's best. Everything else, gems and statistics above all, is the player's
/// own store, read and written through.
/// </summary>
public sealed class DailyStore : IPreferenceStore
{
    private readonly IPreferenceStore _inner;
    private static readonly Dictionary<string, int> Fixed = new()
    {
        [nameof(SettingData.IsFirstTime)] = 1,
        [nameof(SettingData.GoodIQ)] = 1,
        [StoreKeys.BestLevel] = 1,
    };

    /// <summary>The day's best score; the game's new-best flow writes it here.</summary>
    public int DayBest { get; private set; }

    public DailyStore(IPreferenceStore inner, int dayBest)
    {
        _inner = inner;
        DayBest = dayBest;
    }

    public int GetInt(string key)
    {
        if (key == nameof(StatsData.BestScore)) return DayBest;
        return Fixed.TryGetValue(key, out int v) ? v : _inner.GetInt(key);
    }

    public void SetInt(string key, int value)
    {
        if (key == nameof(StatsData.BestScore)) { DayBest = value; return; }
        if (!Fixed.ContainsKey(key)) _inner.SetInt(key, value);
    }

    public string GetString(string key) => _inner.GetString(key);
    public void SetString(string key, string value) { if (!IsOwn(key)) _inner.SetString(key, value); }
    public bool HasKey(string key) => IsOwn(key) || _inner.HasKey(key);
    public void DeleteKey(string key) { if (!IsOwn(key)) _inner.DeleteKey(key); }
    public void DeleteAll() { _inner.DeleteAll(); DayBest = 0; }
    public void Flush() => _inner.Flush();
    public void RequestSave() => _inner.RequestSave();

    private static bool IsOwn(string key) => key == nameof(StatsData.BestScore) || Fixed.ContainsKey(key);
}
