namespace Quillmere.Platform;

/// <summary>The per-user folder that holds everything the game writes, and the names of its well-known files.</summary>
public static class DataFolder
{
    public const string PreferenceStoreFile = "prefs.json";
    public const string LogFile = "quillmere.log";
    public const string AnalyticsFile = "analytics.jsonl";
    public const string ScreenshotFile = "screenshot.png";

    private const string AppFolder = "quillmere";

    /// <summary>The override when given, else $XDG_DATA_HOME/quillmere, else ~/.local/share/quillmere; created if missing.</summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), HomeFolder());

    internal static string Resolve(string? overrideDir, string? xdgDataHome, string home)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(overrideDir)) dir = Path.GetFullPath(overrideDir);
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        else if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) dir = Path.Combine(xdgDataHome, AppFolder);
        else dir = Path.Combine(home, ".local", "share", AppFolder);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
