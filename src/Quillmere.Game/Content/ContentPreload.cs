namespace Quillmere.Content;

/// <summary>Starts drawing the art and synthesising the sounds on worker threads, so they are under way while the
/// host opens its window and loads its fonts. The scene build then waits only for what is not done yet.</summary>
public static class ContentPreload
{
    public static void Begin()
    {
        _ = SoundLibrary.Shared; // its clips render on workers from here
        ThreadPool.QueueUserWorkItem(static _ => _ = ArtLibrary.Shared);
    }
}
