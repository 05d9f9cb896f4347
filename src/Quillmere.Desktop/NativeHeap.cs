using System.Runtime.InteropServices;

namespace Quillmere.Desktop;

/// <summary>
/// Settings of the C library's heap that keep less of it resident. By default a block freed from the mapped
/// kind raises the size from which blocks are mapped, so the font atlases, the sound buffers and the pages put
/// together at start-up leave their later kin inside the heap, where, once freed, they stay resident in pieces
/// too scattered to hand back. A fixed size keeps large blocks mapped, each handed back whole when freed. The free
/// space at the top of the heap is handed back only past a megabyte: the frame's own short-lived blocks come and go
/// there every frame, and handing back each time meant a system call, a flush of every core's address cache and
/// fresh zeroed pages several times a frame. Each thread that allocates also gets an arena of its own; those made
/// after this call share one. Free pages inside the heap, which the setting at its top cannot reach (the holes left
/// by the drawing library's shader builds, uploads and text layouts, amid blocks still held), are handed back now and
/// then by <see cref="HandBackSoon"/>, on a worker. Only glibc has these settings; elsewhere this does nothing.
/// </summary>
internal static class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3, ArenaMax = -8; // M_TRIM_THRESHOLD, M_MMAP_THRESHOLD, M_ARENA_MAX
    /// <summary>glibc's own starting point, kept for good.</summary>
    public const int MappedFrom = 128 * 1024;
    /// <summary>Free space kept at the top of the heap for the next frame's short-lived blocks.</summary>
    public const int KeptAtTop = 1024 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private static bool _glibc;
    private static int _handingBack;

    /// <summary>Call first thing: only what is allocated after it follows the settings.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThreshold, MappedFrom);
            MallOpt(TrimThreshold, KeptAtTop);
            MallOpt(ArenaMax, 1);
            _glibc = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc
    }

    /// <summary>Hands the heap's free pages back to the system on a worker, keeping <see cref="KeptAtTop"/> at its
    /// top; the heap's lock is held for the walk, a fraction of a millisecond. Allocates nothing; a call while one is
    /// under way does nothing.</summary>
    public static void HandBackSoon()
    {
        if (!_glibc || Interlocked.Exchange(ref _handingBack, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(HandBack.Work, preferLocal: false);
    }

    private sealed class HandBack : IThreadPoolWorkItem
    {
        public static readonly HandBack Work = new();

        public void Execute()
        {
            try { MallocTrim(KeptAtTop); }
            catch (EntryPointNotFoundException) { _glibc = false; }
            finally { Volatile.Write(ref _handingBack, 0); }
        }
    }
}
