namespace Quillmere.Desktop;

/// <summary>
/// Counts the managed memory the window let go once raylib held a copy (sprite pixels, clip samples). Those are
/// large arrays, which only a full collection frees, and the game allocates too little to cause one: so once
/// enough has been let go, a collection is asked for, at the end of a frame once the letting go has paused for a
/// few frames. The pixels go in bursts (a page's sprites after its upload, a tower style's on a worker), and a
/// collection begun in the middle of one would leave the rest for a next one that might never come.
/// The first, after the start-up's uploads, is a blocking collection that also hands the freed space back to the
/// system: tens of megabytes of art read from the content cache, which otherwise stay committed for good, as the
/// collector gives free space back only a little at each collection, and the game causes almost none. It costs
/// one long frame, once, in the first second. Later ones run in the background, beside the frame loop.
/// The C heap's free pages are handed back after that first collection, and every few seconds after.
/// </summary>
internal static class ReleasedMemory
{
    /// <summary>Let go before a collection is worth asking for after a short pause; less waits for a long one.</summary>
    private const long CollectAfterBytes = 4 << 20;
    /// <summary>Frames without a release before what is pending is collected.</summary>
    private const int QuietFrames = 10, LongQuietFrames = 120;
    private static long _pending;
    private static int _quiet;
    private static bool _handedBack;
    /// <summary>Frames between two hand-backs of the C heap's free pages.</summary>
    private const int HandBackNativeFrames = 600;
    private static int _frames;
    private static Task? _before;

    /// <summary>The first collection, which hands memory back, waits for <paramref name="work"/> to end, and what
    /// it allocated counts as let go: a scene played on a worker at the start is garbage once it ends, and goes in
    /// the same collection as the start-up's uploads.</summary>
    public static void HandBackAfter(Task<long> work)
    {
        // Waiting on the count itself, not the work: the work can be seen done before its bytes are counted.
        _before = work.ContinueWith(static t => Note(t.IsCompletedSuccessfully ? t.Result : 0), TaskScheduler.Default);
    }

    /// <summary>Safe from any thread: the feeder's thread lets go of music samples, workers of tower styles' pixels,
    /// the frame's thread of the rest.</summary>
    public static void Note(long bytes)
    {
        Interlocked.Add(ref _pending, bytes);
        Volatile.Write(ref _quiet, 0);
    }

    /// <summary>Once a frame, on the frame's thread.</summary>
    public static void EndFrame()
    {
        if (++_frames % HandBackNativeFrames == 0) NativeHeap.HandBackSoon();
        int quiet = Interlocked.Increment(ref _quiet);
        long pending = Volatile.Read(ref _pending);
        if (!_handedBack && _before is { IsCompleted: false }) return;
        if (pending == 0 || quiet < QuietFrames || pending < CollectAfterBytes && quiet < LongQuietFrames) return;
        Interlocked.Add(ref _pending, -pending);
        if (!_handedBack && pending >= CollectAfterBytes)
        {
            _handedBack = true;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.HandBackSoon(); // the start-up's uploads and shader builds left holes there too
        }
        else GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }
}
