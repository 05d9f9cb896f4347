namespace Quillmere.Desktop;

/// <summary>The per-user data folder when no --data-dir is given.</summary>
internal static class DataDirectory
{
    public static string Resolve()
    {
        // XDG says relative values are to be ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quillmere");
        // HOME as given, even if the folder does not exist yet: it is created along with the data folder.
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) throw new InvalidOperationException("no home folder: pass --data-dir");
        return Path.Combine(home, ".local", "share", "quillmere");
    }
}
