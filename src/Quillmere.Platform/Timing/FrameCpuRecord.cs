
namespace Quillmere.Platform;

/// <summary>
/// The CPU time one thread spends on each frame, for `--frame-cpu`: the thread's CPU clock is read once a frame at
/// the same point, and the differences are kept in an array made up front, so a recorded frame allocates nothing.
/// The figures are of single frames, so a rare long one shows in the 99th percentile.
/// </summary>
public sealed class FrameCpuRecord
{
    private readonly Func<long> _cpuNs;
    private readonly long[] _frames;
    private int _count;
    private long _last = -1;

    /// <param name="capacity">Frames kept; the ones after are not recorded.</param>
    public FrameCpuRecord(int capacity) : this(capacity, Libc.ThreadCpuNanoseconds) { }

    /// <param name="cpuNs">The thread's CPU time in nanoseconds.</param>
    internal FrameCpuRecord(int capacity, Func<long> cpuNs)
    {
        _frames = new long[Math.Max(1, capacity)];
        _cpuNs = cpuNs;
    }

    public int Count => _count;

    /// <summary>Ends one frame and starts the next; the first call only starts.</summary>
    public void Mark()
    {
        long now = _cpuNs();
        if (now < 0) return; // no clock here: nothing is recorded
        if (_last >= 0 && _count < _frames.Length) _frames[_count++] = now - _last;
        _last = now;
    }

    /// <param name="FirstFrame">The first frame counted: frame 1 ends as the first mark is made, so the record
    /// begins with frame 2.</param>
    public readonly record struct Summary(int Frames, int FirstFrame, double MeanMs, double MedianMs, double P95Ms, double P99Ms, double MaxMs);

    /// <summary>The first frame the record holds.</summary>
    public const int FirstRecordedFrame = 2;

    /// <summary>The frames recorded so far from frame <paramref name="from"/> on; null when there are none.</summary>
    public Summary? Summarise(int from = FirstRecordedFrame)
    {
        int skip = Math.Max(0, from - FirstRecordedFrame);
        if (_count <= skip) return null;
        var sorted = _frames[skip.._count];
        Array.Sort(sorted);
        double Ms(long ns) => ns / 1e6;
        double At(double q) => Ms(sorted[(int)Math.Min(sorted.Length - 1, q * sorted.Length)]);
        return new Summary(sorted.Length, skip + FirstRecordedFrame, Ms(sorted.Sum()) / sorted.Length, At(0.5), At(0.95), At(0.99), Ms(sorted[^1]));
    }

    public const string LinePrefix = "main thread CPU per frame";

    /// <summary>The first frame after the first second at 60 fps: the start's own long frames (uploads, the first
    /// full collection, code run for the first time) are then behind.</summary>
    public const int AfterFirstSecond = 61;

    /// <summary>The lines said at the end of a run: every frame, and those after the first second, which leave the
    /// start's own long frames out. The memory benchmark tells them apart by their first frame.</summary>
    public IEnumerable<string> Lines()
    {
        if (Summarise() is { } all) yield return Line(all);
        if (Summarise(AfterFirstSecond) is { } steady) yield return Line(steady);
    }

    /// <summary>"main thread CPU per frame over N frames from frame K: mean X ms, median X, p95 X, p99 X, max X",
    /// which the memory benchmark reads.</summary>
    public static string Line(Summary s) => FormattableString.Invariant(
        $"{LinePrefix} over {s.Frames} frames from frame {s.FirstFrame}: mean {s.MeanMs:F3} ms, median {s.MedianMs:F3}, p95 {s.P95Ms:F3}, p99 {s.P99Ms:F3}, max {s.MaxMs:F3}");

    /// <summary>The figures of a <see cref="Line"/>, wherever it stands in a log line; null if there is none.</summary>
    public static Summary? Parse(string line)
    {
        int at = line.IndexOf(LinePrefix + " over ", StringComparison.Ordinal);
        if (at < 0) return null;
        var words = line[(at + LinePrefix.Length)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        double Number(string after)
        {
            int i = Array.IndexOf(words, after);
            return i >= 0 && i + 1 < words.Length && double.TryParse(words[i + 1].TrimEnd(',', ':'), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : double.NaN;
        }
        double frames = Number("over"), first = Number("frame"), mean = Number("mean"), median = Number("median"), p95 = Number("p95"),
            p99 = Number("p99"), max = Number("max");
        if (double.IsNaN(first)) first = FirstRecordedFrame; // the line of a build that counted every frame and said nothing more
        if (new[] { frames, mean, median, p95, p99, max }.Any(double.IsNaN)) return null;
        return new Summary((int)frames, (int)first, mean, median, p95, p99, max);
    }
}
