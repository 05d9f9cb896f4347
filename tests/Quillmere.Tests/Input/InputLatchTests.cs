using Quillmere.Platform;

namespace Quillmere.Tests.Input;

/// <summary>Presses kept between frames: each press is one tap, however short, and none is taken twice.</summary>
public sealed class InputLatchTests
{
    /// <summary>
    /// Feeds each frame's events ('d' down, 'u' up, '|' next frame) and reads back each frame as P(ressed),
    /// R(eleased), H(eld). The device's own reading follows the events unless <paramref name="device"/> fixes it.
    /// </summary>
    private static List<string> Frames(string script, bool? device = null, int extraFrames = 0)
    {
        var latch = new InputLatch();
        var frame = new InputFrame();
        var seen = new List<string>();
        bool down = false;
        foreach (var part in script.Split('|').Concat(Enumerable.Repeat("", extraFrames)))
        {
            foreach (char c in part)
            {
                if (c == 'd') latch.PointerDown(); else if (c == 'u') latch.PointerUp();
                down = c == 'd';
            }
            frame.Clear();
            latch.Drain(frame, device ?? down);
            seen.Add((frame.PointerPressed ? "P" : "") + (frame.PointerReleased ? "R" : "") + (frame.PointerHeld ? "H" : ""));
        }
        return seen;
    }

    [Theory]
    [InlineData("du", "PR")]                       // a click shorter than a frame: pressed and released at once
    [InlineData("d|||u", "PH,H,H,R")]              // a held press
    [InlineData("dudu", "PR,PR")]                  // two clicks in one frame stay two taps
    [InlineData("dudu|du", "PR,PR,PR")]            // and the third waits its turn too
    [InlineData("d|u|d", "PH,R,PH")]               // a release in its own frame, then a new press
    [InlineData("u|d", ",PH")]                     // a release of a press never seen is no release
    [InlineData("", "")]
    public void Each_press_is_one_frame_s_tap_however_short(string script, string expected)
    {
        var frames = Frames(script, extraFrames: 2);
        var wanted = expected.Length == 0 ? new List<string>() : expected.Split(',').ToList();
        Assert.Equal(wanted, frames.Take(wanted.Count).ToList());
        Assert.All(frames.Skip(wanted.Count), f => Assert.DoesNotContain("P", f)); // nothing taken twice
        Assert.All(frames.Skip(wanted.Count), f => Assert.DoesNotContain("R", f));
    }

    [Fact]
    public void Without_events_the_device_s_own_state_decides_whether_the_pointer_is_held()
    {
        Assert.Equal(new[] { "H", "H" }, Frames("|", device: true));
        // A press whose release was never seen does not stay held once the device says it is up.
        Assert.Equal(new[] { "PH", "" }, Frames("d|", device: false));
    }

    [Fact]
    public void With_complete_events_a_device_lagging_behind_does_not_end_a_held_press()
    {
        var latch = new InputLatch();
        var frame = new InputFrame();
        latch.PointerDown();
        latch.Drain(frame, deviceDown: null);
        Assert.True(frame.PointerPressed && frame.PointerHeld);
        for (int i = 0; i < 3; i++)
        {
            frame.Clear();
            latch.Drain(frame, deviceDown: null);
            Assert.True(frame.PointerHeld, "the press ended without its release");
            Assert.False(frame.PointerReleased);
        }
        latch.PointerUp();
        frame.Clear();
        latch.Drain(frame, deviceDown: null);
        Assert.True(frame.PointerReleased);
        Assert.False(frame.PointerHeld);
    }

    [Fact]
    public void A_key_pressed_twice_before_a_frame_counts_in_two_frames_and_discarding_drops_what_waits()
    {
        var latch = new InputLatch();
        var frame = new InputFrame();
        latch.KeyPressed(Key.Space);
        latch.KeyPressed(Key.Space);
        latch.KeyPressed(Key.Escape);
        latch.Drain(frame, false);
        Assert.Equal(new[] { Key.Escape, Key.Space }, frame.KeysPressed.OrderBy(k => k).ToArray());
        frame.Clear();
        latch.Drain(frame, false);
        Assert.Equal(new[] { Key.Space }, frame.KeysPressed.ToArray());
        frame.Clear();
        latch.Drain(frame, false);
        Assert.Empty(frame.KeysPressed);

        latch.KeyPressed(Key.Enter);
        latch.PointerDown();
        latch.Discard();
        Assert.Equal(0, latch.Pending);
        frame.Clear();
        latch.Drain(frame, false);
        Assert.Empty(frame.KeysPressed);
        Assert.False(frame.PointerPressed);
    }

    [Fact]
    public async Task Presses_from_another_thread_all_arrive()
    {
        var latch = new InputLatch();
        await Task.Run(() => { for (int i = 0; i < 500; i++) { latch.PointerDown(); latch.PointerUp(); } });
        var frame = new InputFrame();
        int taps = 0;
        for (int i = 0; i < 600; i++)
        {
            frame.Clear();
            latch.Drain(frame, false);
            if (frame.PointerPressed) taps++;
        }
        Assert.Equal(500, taps);
    }
}
