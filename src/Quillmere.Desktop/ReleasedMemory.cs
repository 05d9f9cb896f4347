namespace Quillmere.Desktop;

/// <summary>
/// Counts the managed memory the window let go once raylib held a copy (sprite pixels, clip samples). Those are
/// large arrays, which only a full collection frees, and the game allocates too little to cause one: so once
/// enough has been let go, a background collection is asked for. It runs beside the frame loop, not in it.
/// </summary>
internal static class ReleasedMemory
{
    /// <summary>Let go before a collection is worth asking for.</summary>
    private const long CollectAfterBytes = 4 << 20;
    private static long _pending;

    public static void Note(long bytes)
    {
        // The feeder's thread lets go of music samples, the frame's of the rest.
        if (Interlocked.Add(ref _pending, bytes) < CollectAfterBytes) return;
        Interlocked.Exchange(ref _pending, 0);
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }
}
