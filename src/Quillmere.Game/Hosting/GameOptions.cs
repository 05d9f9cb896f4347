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
    /// <summary>This game's store page (the rate button); empty hides the button.</summary>
    public string StoreUrl { get; init; } = "";
    /// <summary>The maker's list of games (the more-games button); empty hides the button.</summary>
    public string MoreGamesUrl { get; init; } = "";
}
