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
    }
}
