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
    /// <summary>Address of the cross-promotion catalogue. Empty: none is configured (this game has no promotion
    /// server), and the More games panel shows that it has nothing to show.</summary>
    public string CatalogueUrl { get; init; } = "";
    /// <summary>Address the connectivity check asks once a second. Empty: none, so the game counts as offline.</summary>
    public string ConnectivityUrl { get; init; } = "";
}
