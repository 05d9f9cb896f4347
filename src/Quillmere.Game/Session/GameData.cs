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

    /// <summary>Adds to a total; no clamping, so it wraps like any 32-bit sum.</summary>
    public void AddStatData(StatsData stat, int toAdd)
    {
        string key = StoreKeys.Of(stat);
        Scene.Store.SetInt(key, unchecked(Scene.Store.GetInt(key) + toAdd));
    }

    public int GetStatData(StatsData stat) => Scene.Store.GetInt(StoreKeys.Of(stat));

    public int GetSettingsData(SettingData setting) => Scene.Store.GetInt(StoreKeys.Of(setting));

    /// <summary>Wipes every key of the store. Bound to a control in the scene; the game never calls it itself.</summary>
    public void ResetAll()
    {
        Scene.Store.DeleteAll();
        Log.Info("Player prefs deleted");
    }
}
