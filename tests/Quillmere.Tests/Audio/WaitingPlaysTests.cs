using Quillmere.Platform;

namespace Quillmere.Tests.Audio;

/// <summary>Plays asked of the window's sound output while its device is still opening.</summary>
public sealed class WaitingPlaysTests
{
    private static readonly AudioClip Music = new("music", 8000, new float[800]);
    private static readonly AudioClip Tap = new("tap", 8000, new float[80]);

    [Fact]
    public void Changes_apply_while_waiting_and_a_stopped_play_never_starts()
    {
        var waiting = new WaitingPlays();
        waiting.Add(new(1, Music, 0.5f, 1f, Loop: true), nowMs: 0);
        waiting.Add(new(2, Tap, 1f, 1f, Loop: false), nowMs: 10);
        waiting.Add(new(3, Tap, 1f, 1f, Loop: false), nowMs: 20);
        Assert.True(waiting.SetGain(1, 0.2f));
        Assert.True(waiting.SetPitch(1, 1.5f));
        Assert.True(waiting.Stop(2));
        Assert.False(waiting.Stop(2)); // already gone
        Assert.False(waiting.SetGain(9, 1f)); // never asked: the caller goes on to the device's own voices
        Assert.True(waiting.Contains(1));
        Assert.False(waiting.Contains(2));

        var starting = new List<WaitingPlays.Play>();
        waiting.Drain(nowMs: 100, lateMs: 250, starting);
        Assert.Equal([new(1, Music, 0.2f, 1.5f, true), new(3, Tap, 1f, 1f, false)], starting);
        Assert.Equal(0, waiting.Count);
        Assert.False(waiting.Contains(1)); // the device's voice now
    }

    /// <summary>How long ago a play was asked for when the device opens, and whether it starts.</summary>
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(false, 250, true)]
    [InlineData(false, 251, false)]  // a one-shot that late would sound after what it went with
    [InlineData(true, 5000, true)]   // the music plays however long the device took
    public void A_loop_starts_whatever_the_wait_and_a_one_shot_only_if_recent(bool loop, long waitedMs, bool starts)
    {
        var waiting = new WaitingPlays();
        waiting.Add(new(7, loop ? Music : Tap, 1f, 1f, loop), nowMs: 1000);
        var starting = new List<WaitingPlays.Play>();
        waiting.Drain(nowMs: 1000 + waitedMs, lateMs: 250, starting);
        Assert.Equal(starts ? 1 : 0, starting.Count);
        Assert.Equal(0, waiting.Count);
    }
}
