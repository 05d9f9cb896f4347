using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>The preference store's keys: the enumeration members' names, and the few keys outside them.</summary>
public static class StoreKeys
{
    public const string BestLevel = "bestLevel";
    public const string TrackingPermissionRequested = "ATT_TRACKING_PERMISSION_REQUESTED";
    public const string LocalCatalogue = "localcps";
    /// <summary>The character last chosen (skin number); absent until a choice is made.</summary>
    public const string SelectedSkin = "selectedSkin";
    /// <summary>Effects switch, 1 on and 0 off; absent on a fresh install, which starts with effects on.</summary>
    public const string SoundOn = "soundOn";
    /// <summary>Music switch, 1 on and 0 off; absent on a fresh install, which starts with music on.</summary>
    public const string MusicOn = "musicOn";

    /// <summary>A remembered on/off switch: on unless it was turned off.</summary>
    public static bool IsOn(Quillmere.Platform.IPreferenceStore store, string key) => !store.HasKey(key) || store.GetInt(key) == 1;

    // Member names built once, so reading a key every frame allocates nothing.
    private static readonly string[] StatKeys = NamesByValue<StatsData>();
    private static readonly string[] SettingKeys = NamesByValue<SettingData>();

    public static string Of(StatsData stat) => (uint)stat < (uint)StatKeys.Length ? StatKeys[(int)stat] : stat.ToString();

    public static string Of(SettingData setting) =>
        (uint)setting < (uint)SettingKeys.Length ? SettingKeys[(int)setting] : setting.ToString();

    /// <summary>A count that cannot be negative (gems, scores, levels, totals): a negative value, hand-edited or left by an
    /// old wrap-around, reads as 0.</summary>
    public static int GetCount(this IPreferenceStore store, string key) => Math.Max(0, store.GetInt(key));

    private static string[] NamesByValue<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var names = new string[values.Length];
        foreach (var v in values) names[Convert.ToInt32(v)] = v.ToString();
        return names;
    }
}
