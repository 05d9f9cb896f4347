using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;
using Quillmere.Tests.Screens;

namespace Quillmere.Tests.Input;

/// <summary>While the window is away the game stands still under a pause overlay; it comes back on a 3-2-1 or a tap.</summary>
[Collection(ScreenKit.Collection)]
public sealed class FocusHoldTests
{
    private static PauseOverlay Overlay(HeadlessGame g) => g.Find<PauseOverlay>();

    /// <summary>A run with the character in mid-air, a few frames into a jump.</summary>
    private static HeadlessGame MidJump()
    {
        var g = RunHelpers.Veteran();
        g.Play();
        g.TapWhenReady();
        g.StepUntil(() => !g.Player().isGrounded, 20);
        g.Step(5);
        return g;
    }

    [Fact]
    public void Away_the_run_stands_still_under_the_overlay_and_after_a_3_2_1_it_goes_on()
    {
        using var g = MidJump();
        var player = g.Player().Node;
        g.LoseFocus();
        var overlay = Overlay(g);
        Assert.True(g.IsShown(overlay._overlay!));
        Assert.Equal("Paused — click to resume", overlay._message!.Text);
        Assert.False(g.IsShown(overlay._count!));
        var at = player.Position;
        double time = g.Scene.Clock.GameTime;
        g.StepSeconds(2f);
        Assert.Equal(at, player.Position);
        Assert.Equal(time, g.Scene.Clock.GameTime);

        g.RegainFocus();
        var counts = new List<string>();
        for (int i = 0; i < 200 && g.Scene.Hold.State != HoldState.Running; i++)
        {
            if (counts.Count == 0 || counts[^1] != overlay._count!.Text) counts.Add(overlay._count!.Text);
            Assert.Equal(at, player.Position); // still frozen while counting
            g.Step();
        }
        Assert.Equal(new[] { "3", "2", "1" }, counts);
        Assert.InRange(g.Scene.Clock.GameTime - time, 0, 0.05);
        g.Step(3);
        Assert.False(g.IsShown(overlay._overlay!));
        Assert.NotEqual(at, player.Position); // mid-jump, it moves on from where it hung
    }

    [Theory]
    [InlineData(false)] // during the countdown
    [InlineData(true)]  // while still away (a host that keeps stepping)
    public void A_tap_resumes_at_once_and_is_taken_by_the_overlay(bool away)
    {
        using var g = RunHelpers.Veteran();
        g.Play();
        g.StepUntil(() => !g.Player()._didPress, 60);
        g.LoseFocus();
        if (!away) g.RegainFocus();
        g.Step(3);
        Assert.NotEqual(HoldState.Running, g.Scene.Hold.State);
        g.QuickTap(0.5f, 0.3f);
        g.Step();
        Assert.Equal(HoldState.Running, g.Scene.Hold.State);
        g.Step(10);
        Assert.True(g.Player().isGrounded);
        Assert.False(g.Player()._didPress); // the tap never reached the character
        Assert.Equal(0, g.GetStoredInt("TotalJumps"));
    }
}
