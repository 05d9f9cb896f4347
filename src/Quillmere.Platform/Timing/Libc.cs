using System.Runtime.InteropServices;

namespace Quillmere.Platform;

/// <summary>The C library's clocks and sleep, which .NET does not offer: the calling thread's CPU time, and a
/// sleep finer than the runtime's millisecond. Where there is no such library, each says so once and the caller
/// falls back.</summary>
public static class Libc
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    private const int ClockThreadCpuTimeId = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [DllImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
    private static extern int NanoSleep(ref TimeSpec duration, IntPtr remaining);

    private static bool _noClock, _noNanoSleep;

    /// <summary>CPU time of the calling thread in nanoseconds, or -1 without the thread clock.</summary>
    public static long ThreadCpuNanoseconds()
    {
        if (_noClock || !OperatingSystem.IsLinux()) return -1;
        try { return ClockGetTime(ClockThreadCpuTimeId, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : -1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noClock = true; return -1; }
    }

    /// <summary>Sleeps about the given seconds (it may wake early); false without the C library's sleep.</summary>
    internal static bool TrySleep(double seconds)
    {
        if (_noNanoSleep || !OperatingSystem.IsLinux()) return false;
        try
        {
            var t = new TimeSpec { Seconds = (long)seconds, Nanoseconds = (long)((seconds - Math.Floor(seconds)) * 1e9) };
            NanoSleep(ref t, IntPtr.Zero);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noNanoSleep = true; return false; }
    }
}
