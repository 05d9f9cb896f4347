using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere;

/// <summary>The files the game keeps in its data folder.</summary>
public static class GameFiles
{
    public const string Store = "prefs.json";
    public const string Log = "quillmere.log";

    public static IPreferenceStore OpenStore(string dataDir, GameLog log) => new MemoryPreferenceStore();
}
