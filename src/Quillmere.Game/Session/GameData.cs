using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Reads and adds to the statistics and reads the settings in the preference store.</summary>
public sealed class GameData : Component
{
    public static GameData? _gameData { get => ClassWide<GameData>.Value; set => ClassWide<GameData>.Value = value; }

    protected internal override void OnEnabled()
    {
        if (_gameData == null) _gameData = this;
    }

    /// <summary>Adds to a total, held between 0 and the largest 32-bit value: a long-played total stops at the top
    /// instead of wrapping to a negative number.</summary>
    public void AddStatData(StatsData stat, int toAdd)
    {
        string key = StoreKeys.Of(stat);
        long sum = (long)Scene.Store.GetCount(key) + toAdd;
        Scene.Store.SetInt(key, (int)Math.Clamp(sum, 0, int.MaxValue));
    }

    public int GetStatData(StatsData stat) => Scene.Store.GetCount(StoreKeys.Of(stat));

    public int GetSettingsData(SettingData setting) => Scene.Store.GetInt(StoreKeys.Of(setting));

    /// <summary>Wipes every key of the store. Bound to a control in the scene; the game never calls it itself.</summary>
    public void ResetAll()
    {
        Scene.Store.DeleteAll();
        Log.Info("Player prefs deleted");
    }
}
