namespace Quillmere.Desktop;

/// <summary>The per-user data folder when no --data-dir is given.</summary>
internal static class DataDirectory
{
    public static string Resolve()
    {
        // XDG says relative values are to be ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quillmere");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "quillmere");
    }
}
