using System.Runtime.InteropServices;

namespace Quillmere.Desktop;

/// <summary>
/// The game reads no typed text, so the window's X input method needs no table of compose sequences. Opening the
/// window parses the locale's table, thousands of lines read a character at a time: a few tens of milliseconds of
/// every start. Pointing the input method at an empty table skips that; keys still arrive as they did. A table the
/// player chose (XCOMPOSEFILE already set) is left alone.
/// </summary>
internal static class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";
    private const string Empty = "/dev/null";

    /// <summary>Call first thing in Main, before the game starts threads of its own: changing the environment is
    /// not safe while another thread reads it.</summary>
    public static void SkipLoading()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = setenv(Variable, Empty, 0); } // 0: an existing value stays
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not a C library with setenv
    }

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int setenv(string name, string value, int overwrite);
}
