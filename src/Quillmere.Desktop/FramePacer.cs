using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillmere.Desktop;

/// <summary>
/// Holds the frame rate by sleeping until each frame's deadline. raylib's own pacing spins through the last part of
/// every frame, which costs a core's worth of time for nothing. A frame that ran late starts a new schedule rather
/// than rushing the next ones to catch up.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _deadline = double.NaN;
    private int _fps;

    /// <summary>Returns at the end of the current frame's slot at <paramref name="fps"/> (0 or less: at once).</summary>
    public void Wait(int fps)
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (fps <= 0) { _deadline = double.NaN; return; }
        double period = 1.0 / fps;
        if (fps != _fps || double.IsNaN(_deadline)) { _fps = fps; _deadline = now; }
        _deadline += period;
        if (_deadline < now) { _deadline = now; return; } // late: no sleep, a fresh schedule from here
        // A sleep can end early (the runtime signals its threads): sleep again for what is left.
        for (double left = _deadline - now; left > 0; left = _deadline - _clock.Elapsed.TotalSeconds) Sleep(left);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
    private static extern int NanoSleep(ref TimeSpec duration, IntPtr remaining);

    private static bool _noNanoSleep;

    private static void Sleep(double seconds)
    {
        if (OperatingSystem.IsLinux() && !_noNanoSleep)
        {
            try
            {
                var t = new TimeSpec { Seconds = (long)seconds, Nanoseconds = (long)((seconds - Math.Floor(seconds)) * 1e9) };
                NanoSleep(ref t, IntPtr.Zero);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noNanoSleep = true; }
        }
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }
}
