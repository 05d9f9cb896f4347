namespace Quillmere;

/// <summary>How a game is started: by the desktop program from its flags, or by tests and tools.</summary>
public sealed class GameOptions
{
    public int Seed { get; init; }
    public string DataDir { get; init; } = "";
    /// <summary>Development keys (P, G ...) work only with this on.</summary>
    public bool Dev { get; init; }
    /// <summary>Level mode (a finish platform per level) or endless mode.</summary>
    public bool LevelMode { get; init; } = true;
}
