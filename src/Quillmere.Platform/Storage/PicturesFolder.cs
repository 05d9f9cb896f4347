using System.Diagnostics;

namespace Quillmere.Platform;

/// <summary>
/// The user's pictures folder: what <c>xdg-user-dir PICTURES</c> names, unless it names the home folder itself
/// (its answer when no pictures folder is set up), names nothing, or the tool is missing; then ~/Pictures.
/// </summary>
public static class PicturesFolder
{
    public const string Tool = "xdg-user-dir";
    private const int ToolTimeoutMs = 2000;

    public static string Resolve(string home, Func<string?> askTool)
    {
        string? named = null;
        try { named = askTool()?.Trim(); } catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
        bool usable = !string.IsNullOrEmpty(named) && Path.IsPathRooted(named)
            && !SamePath(named, home) && !named.Any(char.IsControl);
        return usable ? named! : Path.Combine(home, "Pictures");
    }

    /// <summary>Runs the tool, without a shell; null when it is missing, fails or hangs.</summary>
    public static string? AskTool()
    {
        var info = new ProcessStartInfo(Tool) { UseShellExecute = false, RedirectStandardOutput = true, CreateNoWindow = true };
        info.ArgumentList.Add("PICTURES");
        using var p = Process.Start(info);
        if (p == null) return null;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(ToolTimeoutMs))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            return null;
        }
        return p.ExitCode == 0 ? output.Result : null;
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);
}
