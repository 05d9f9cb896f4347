using Quillmere.Platform;

namespace Quillmere.Bench;

/// <summary>CPU time of the calling thread. On a shared, loaded machine it varies far less than wall time, since
/// time spent waiting for a core does not count.</summary>
public static class ThreadCpuClock
{
    public static double Seconds => Libc.ThreadCpuNanoseconds() is var ns and >= 0 ? ns * 1e-9 : double.NaN;
}
