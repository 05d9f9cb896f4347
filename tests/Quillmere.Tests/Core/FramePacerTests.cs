using Quillmere.Platform;

namespace Quillmere.Tests.Core;

/// <summary>The desktop frame pacer, on a clock the test moves: sleeps advance it, frames take the time given.</summary>
public sealed class FramePacerTests
{
    private sealed class FakeTime
    {
        public double Now;
        public readonly List<double> Sleeps = new();
        /// <summary>A sleep that wakes this much early the first time, as one woken by a signal.</summary>
        public double WakeEarly;

        public void Sleep(double seconds)
        {
            Sleeps.Add(seconds);
            Now += seconds - WakeEarly;
            WakeEarly = 0;
        }
    }

    /// <summary>Frame costs in ms (time between one frame's Wait and the next) and the total sleep expected in
    /// each Wait; the first Wait of a schedule never sleeps.</summary>
    [Theory]
    [InlineData(new[] { 0.0, 5, 5, 5 }, new[] { 0.0, 11.667, 11.667, 11.667 })]   // steady 60 fps: a slot is 16.67 ms
    [InlineData(new[] { 0.0, 5, 30, 5, 5 }, new[] { 0.0, 11.667, 0, 11.667, 11.667 })] // one late frame: a fresh schedule, no rush
    [InlineData(new[] { 40.0, 16.667, 1 }, new[] { 0.0, 0, 15.667 })]             // a slow start costs the first frame nothing
    public void Each_frame_sleeps_to_the_end_of_its_slot_and_the_first_goes_out_at_once(double[] frameMs, double[] sleptMs)
    {
        var time = new FakeTime();
        var pacer = new FramePacer(() => time.Now, time.Sleep);
        for (int i = 0; i < frameMs.Length; i++)
        {
            time.Now += frameMs[i] / 1000;
            int before = time.Sleeps.Count;
            pacer.Wait(60);
            double slept = time.Sleeps.Skip(before).Sum() * 1000;
            Assert.True(Math.Abs(slept - sleptMs[i]) < 0.01, $"frame {i}: slept {slept:F3} ms, expected {sleptMs[i]} ms");
        }
    }

    [Fact]
    public void A_sleep_that_wakes_early_sleeps_again_for_what_is_left_and_a_new_rate_starts_a_new_schedule()
    {
        var time = new FakeTime();
        var pacer = new FramePacer(() => time.Now, time.Sleep);
        pacer.Wait(60);
        time.Now += 0.005;
        time.WakeEarly = 0.004;
        pacer.Wait(60);
        Assert.Equal(2, time.Sleeps.Count);
        Assert.Equal(1 / 60.0, time.Now, 9); // ends on the slot's end, not 4 ms before it

        time.Now += 0.002;
        pacer.Wait(30); // the rate changed: this frame starts the new schedule
        Assert.Equal(2, time.Sleeps.Count);
        time.Now += 0.010;
        pacer.Wait(30);
        Assert.Equal(1 / 60.0 + 0.002 + 1 / 30.0, time.Now, 9);

        pacer.Wait(0); // unpaced: at once, and the next paced frame starts afresh
        pacer.Wait(30);
        Assert.Equal(3, time.Sleeps.Count);
    }
}
