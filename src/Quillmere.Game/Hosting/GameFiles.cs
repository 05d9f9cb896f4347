using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere;

/// <summary>The files the game keeps in its data folder.</summary>
public static class GameFiles
{
    public const string Store = DataFolder.PreferenceStoreFile;
    public const string Log = DataFolder.LogFile;

    public static IPreferenceStore OpenStore(string dataDir, GameLog log) => new FilePreferenceStore(Path.Combine(dataDir, Store), log);
}
