using System.Runtime.InteropServices;

namespace Quillmere.Bench;

/// <summary>CPU time of the calling thread. On a shared, loaded machine it varies far less than wall time, since
/// time spent waiting for a core does not count.</summary>
public static class ThreadCpuClock
{
    private const int ClockThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double Seconds
    {
        get
        {
            if (!OperatingSystem.IsLinux() || ClockGetTime(ClockThreadCpuTimeId, out var t) != 0) return double.NaN;
            return t.Seconds + t.Nanoseconds * 1e-9;
        }
    }
}
