using Quillmere.Platform;

namespace Quillmere.Tests.Core;

/// <summary>The per-frame CPU record behind `--frame-cpu`, on a CPU clock the test moves.</summary>
public sealed class FrameCpuRecordTests
{
    private static FrameCpuRecord.Summary Record(int capacity, IEnumerable<double> frameMs, int from = FrameCpuRecord.FirstRecordedFrame)
    {
        long now = 5_000_000; // a clock that does not start at zero
        var record = new FrameCpuRecord(capacity, () => now);
        record.Mark();
        foreach (double ms in frameMs)
        {
            now += (long)(ms * 1e6);
            record.Mark();
        }
        return record.Summarise(from)!.Value;
    }

    /// <summary>Frame costs (ms) and the figures they give; one long frame in a hundred moves the p99 and the max,
    /// not the median.</summary>
    [Theory]
    [InlineData(new[] { 1.0, 2, 3, 4 }, 4, 2.5, 3, 4, 4, 4)]
    [InlineData(new[] { 2.0 }, 1, 2, 2, 2, 2, 2)]
    public void The_figures_are_of_single_frames(double[] frameMs, int frames, double mean, double median, double p95, double p99, double max)
    {
        var s = Record(100, frameMs);
        Assert.Equal(frames, s.Frames);
        Assert.Equal(mean, s.MeanMs, 6);
        Assert.Equal(median, s.MedianMs, 6);
        Assert.Equal(p95, s.P95Ms, 6);
        Assert.Equal(p99, s.P99Ms, 6);
        Assert.Equal(max, s.MaxMs, 6);
    }

    [Fact]
    public void A_rare_long_frame_shows_in_the_p99_and_not_in_the_median()
    {
        // 98 frames of 1 ms, then two of 9 ms: the 99th percentile is a long one, the 95th is not.
        var s = Record(1000, Enumerable.Repeat(1.0, 98).Append(9).Append(9));
        Assert.Equal(1, s.MedianMs, 6);
        Assert.Equal(1, s.P95Ms, 6);
        Assert.Equal(9, s.P99Ms, 6);
        Assert.Equal(1.16, s.MeanMs, 6);
    }

    [Theory]
    [InlineData(2, 5, 2, 50)] // every frame: the start's long frames are the p99 and the max
    [InlineData(4, 3, 4, 1)]  // from frame 4 on: they are left out
    public void The_first_frames_can_be_left_out(int from, int frames, int first, double max)
    {
        // Frames 2 and 3 are the start's (50 and 20 ms), then three steady ones.
        var s = Record(100, new[] { 50.0, 20, 1, 1, 1 }, from);
        Assert.Equal((frames, first, max), (s.Frames, s.FirstFrame, s.MaxMs));
        Assert.Equal(max, s.P99Ms, 6);
    }

    [Fact]
    public void Nothing_is_left_once_the_frames_left_out_are_all_there_is()
    {
        long now = 0;
        var record = new FrameCpuRecord(10, () => now += 1_000_000);
        for (int i = 0; i < 4; i++) record.Mark(); // frames 2, 3 and 4
        Assert.Equal(3, record.Summarise()!.Value.Frames);
        Assert.Null(record.Summarise(5));
    }

    [Fact]
    public void Frames_past_the_capacity_are_not_kept_and_marks_allocate_nothing()
    {
        long now = 0;
        var record = new FrameCpuRecord(3, () => now);
        Assert.Null(record.Summarise());
        long bytes = Allocations.Fewest(_ =>
        {
            for (int i = 0; i < 10; i++) { now += 1_000_000; record.Mark(); }
        });
        Assert.Equal(0, bytes);
        Assert.Equal(3, record.Count);
        Assert.Equal(1, record.Summarise()!.Value.MaxMs, 6);
    }

    [Fact]
    public void Without_a_clock_nothing_is_recorded()
    {
        var record = new FrameCpuRecord(10, () => -1);
        for (int i = 0; i < 5; i++) record.Mark();
        Assert.Equal(0, record.Count);
        Assert.Null(record.Summarise());
    }

    [Fact]
    public void The_thread_clock_counts_work_done_between_marks()
    {
        if (!OperatingSystem.IsLinux()) return;
        var record = new FrameCpuRecord(4);
        record.Mark();
        // A fixed amount of work, not a stretch of wall time: on a loaded machine the thread may get little of a
        // core in a given time, but this many dependent square roots take it milliseconds of its own.
        double sink = 0;
        for (int i = 0; i < 2_000_000; i++) sink += Math.Sqrt(sink + 1);
        record.Mark();
        Assert.True(sink > 0);
        Assert.InRange(record.Summarise()!.Value.MaxMs, 0.5, 5000);
    }

    [Theory]
    [InlineData("2026-12-24 21:00:38.209 INFO  ", "")] // as the game logs it
    [InlineData("", " (the bare window)")]
    public void The_line_reads_back_whatever_stands_around_it(string before, string after)
    {
        var s = new FrameCpuRecord.Summary(840, 61, 1.2346, 1.1, 1.5, 1.9, 3.25);
        var line = before + FrameCpuRecord.Line(s) + after;
        Assert.Equal(new FrameCpuRecord.Summary(840, 61, 1.235, 1.1, 1.5, 1.9, 3.25), FrameCpuRecord.Parse(line));
    }

    [Theory]
    [InlineData("after 900 frames: managed heap 14 MB")]
    [InlineData("main thread CPU per frame over 900 frames from frame 2: mean 1.2 ms, median")] // cut short
    public void Other_lines_give_nothing(string line) => Assert.Null(FrameCpuRecord.Parse(line));

    [Fact]
    public void A_line_without_its_first_frame_counts_from_the_first_recorded()
    {
        var s = FrameCpuRecord.Parse("main thread CPU per frame over 899 frames: mean 1.2 ms, median 1.1, p95 1.5, p99 1.9, max 3");
        Assert.Equal(new FrameCpuRecord.Summary(899, 2, 1.2, 1.1, 1.5, 1.9, 3), s);
    }
}
