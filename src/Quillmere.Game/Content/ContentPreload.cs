using Quillmere.Platform;

namespace Quillmere.Content;

/// <summary>Starts reading, or else drawing, the art and synthesising the sounds on worker threads, so they are under way while the
/// host opens its window and loads its fonts. The scene build then waits only for what is not done yet.</summary>
public static class ContentPreload
{
    /// <param name="cache">Where the art and sounds are kept between runs; null makes them anew each time.</param>
    public static void Begin(ContentCache? cache = null)
    {
        ArtLibrary.Cache = cache;
        SoundLibrary.Cache = cache;
        // Reading the cache, or starting the clips' synthesis, is itself done on a worker: the caller goes on at once.
        ThreadPool.QueueUserWorkItem(static _ => { _ = SoundLibrary.Shared; StartTrace.Note("sounds read or begun"); });
        ThreadPool.QueueUserWorkItem(static _ => _ = ArtLibrary.Shared);
    }
}
