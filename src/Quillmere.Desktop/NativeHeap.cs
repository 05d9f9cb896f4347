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
/// after this call share one. Only glibc has these settings; elsewhere this does nothing.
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

    /// <summary>Call first thing: only what is allocated after it follows the settings.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThreshold, MappedFrom);
            MallOpt(TrimThreshold, KeptAtTop);
            MallOpt(ArenaMax, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc
    }
}
