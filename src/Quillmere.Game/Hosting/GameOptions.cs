using Quillmere.Game;

namespace Quillmere;

/// <summary>How a game is started: by the desktop program from its flags, or by tests and tools.</summary>
public sealed record GameOptions
{
    public int Seed { get; init; }
    public string DataDir { get; init; } = "";
    /// <summary>Development keys (P, G ...) work only with this on.</summary>
    public bool Dev { get; init; }
    /// <summary>Level mode (a finish platform per level) or endless mode.</summary>
    public bool LevelMode { get; init; } = true;
    /// <summary>Platforms far from the view and every moving body skip their motion and catch up on waking.
    /// Off, every platform moves every step: the same game, at a cost that grows with the level.</summary>
    public bool SleepFarPlatforms { get; init; } = true;
    /// <summary>This game's store page (the rate button); empty hides the button.</summary>
    public string StoreUrl { get; init; } = "";
    /// <summary>The maker's list of games (the more-games button); empty hides the button.</summary>
    public string MoreGamesUrl { get; init; } = "";
    /// <summary>Address of the cross-promotion catalogue. Empty: none is configured (this game has no promotion
    /// server), and the More games panel shows that it has nothing to show.</summary>
    public string CatalogueUrl { get; init; } = "";
    /// <summary>Address the connectivity check asks once a second. Empty: none, so the game counts as offline.</summary>
    public string ConnectivityUrl { get; init; } = "";
    /// <summary>Set for a daily run: the tower of this UTC date, an endless row, a ghost of the day's best.</summary>
    public DateOnly? DailyDate { get; init; }
    /// <summary>This scene is the ghost of a recorded daily run: it keeps nothing and plays no sound.</summary>
    public bool Ghost { get; init; }
    /// <summary>The host's own libraries (its window, drawing and sound), a line each with its licence, for the
    /// credits; the game names only what it is built on itself.</summary>
    public string HostCredits { get; init; } = "";
    /// <summary>The sounds to play; null: the library synthesised once per process and shared by every scene.</summary>
    public Content.SoundLibrary? Sounds { get; init; }
    /// <summary>Turns these options into the daily run of <paramref name="date"/>.</summary>
    public GameOptions AsDaily(DateOnly date) =>
        this with { DailyDate = date, Seed = DailySeed.For(date), LevelMode = false, NormalSeed = DailyDate == null ? Seed : NormalSeed };

    /// <summary>The seed the game had before it turned to a daily run, for the way back.</summary>
    public int NormalSeed { get; init; }

    /// <summary>The reload mode that asks for the day's daily run.</summary>
    public const string DailyMode = "daily";

    /// <summary>The options of the scene a reload builds: the daily run when asked for, else the usual game.</summary>
    public GameOptions NextScene(string? mode)
    {
        var normal = DailyDate == null ? this : this with { DailyDate = null, LevelMode = true, Seed = NormalSeed, Ghost = false };
        return mode == DailyMode ? normal.AsDaily(DailyDate ?? DailySeed.Today()) : normal;
    }
}
