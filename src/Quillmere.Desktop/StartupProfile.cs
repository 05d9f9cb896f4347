using System.Runtime;
using Quillmere.Content;

namespace Quillmere.Desktop;

/// <summary>
/// The runtime notes which methods a start compiles, in a file in the data folder's cache, and the next start
/// compiles them again on a spare core ahead of need. Ahead-of-time compilation leaves out generic code over the
/// game's own types (lists of draw items, the tween states...); with the profile most of it is ready by the time
/// the first frame runs it. A missing, stale or damaged profile only means methods are compiled when first called.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Call once the data folder is this process's own (after its lock is taken).</summary>
    public static void Begin(string dataDir)
    {
        string folder = Path.Combine(dataDir, ContentCache.FolderName);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; } // compiled when called, as without it
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        _folder = folder;
    }

    private static string? _folder;

    /// <summary>Ends the recording once the first frame is out, and writes the profile, on a worker: what the
    /// session compiles later (a level, the way out) would otherwise be compiled ahead at the next start too, where
    /// nothing needs it yet, and held in memory from then on. The exit waits for the returned task.</summary>
    public static Task End() => Task.Run(static () =>
    {
        ProfileOptimization.StartProfile(null);
        // A start that drew the art (no content cache yet) loaded the drawing library; a profile names the
        // libraries it saw, and every later start would load that one again, and pass it on in its own profile,
        // though it draws nothing. Such a start leaves no profile: the next one records a clean one.
        if (_folder == null || !AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == DrawingLibrary)) return;
        try { File.Delete(Path.Combine(_folder, FileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    });

    /// <summary>The library the art is drawn with, which a start that finds the content cache never needs.</summary>
    internal const string DrawingLibrary = "SkiaSharp";
}
