using System.Diagnostics;

namespace Quillmere.Platform;

/// <summary>
/// Holds the frame rate by sleeping until each frame's deadline. raylib's own pacing spins through the last part of
/// every frame, which costs a core's worth of time for nothing. The first frame of a schedule goes out at once (it
/// starts the schedule: a start shows its first frame a whole slot sooner), and a frame that ran late starts a new
/// schedule rather than rushing the next ones to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly Func<double> _now;
    private readonly Action<double> _sleep;
    private double _deadline = double.NaN;
    private int _fps;

    public FramePacer()
    {
        var clock = Stopwatch.StartNew();
        _now = () => clock.Elapsed.TotalSeconds;
        _sleep = Sleep;
    }

    /// <param name="now">Seconds on a steady clock.</param>
    /// <param name="sleep">Sleeps about the given seconds; may wake early.</param>
    internal FramePacer(Func<double> now, Action<double> sleep)
    {
        _now = now;
        _sleep = sleep;
    }

    /// <summary>Returns at the end of the current frame's slot at <paramref name="fps"/> (0 or less: at once).</summary>
    public void Wait(int fps)
    {
        double now = _now();
        if (fps <= 0) { _deadline = double.NaN; return; }
        double period = 1.0 / fps;
        if (fps != _fps || double.IsNaN(_deadline)) { _fps = fps; _deadline = now; return; }
        _deadline += period;
        if (_deadline < now) { _deadline = now; return; } // late: no sleep, a fresh schedule from here
        // A sleep can end early (the runtime signals its threads): sleep again for what is left.
        for (double left = _deadline - now; left > 0; left = _deadline - _now()) _sleep(left);
    }

    private static void Sleep(double seconds)
    {
        if (!Libc.TrySleep(seconds)) Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }
}
