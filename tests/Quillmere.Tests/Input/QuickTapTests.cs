using Quillmere.Game;
using Quillmere.Tests.Run;
using Quillmere.Tests.Screens;

namespace Quillmere.Tests.Input;

/// <summary>A press and release inside one frame: one tap for whatever is under it, and only for that.</summary>
[Collection(ScreenKit.Collection)]
public sealed class QuickTapTests
{
    [Fact]
    public void In_play_it_jumps_and_on_Play_it_starts_the_run_without_a_jump()
    {
        using var g = RunHelpers.Veteran();
        // The Play button's centre: canvas (270, 520) of 540x960.
        g.QuickTap(0.5f, 520f / 960f);
        g.Step();
        Assert.True(g.Game()._isPlaying);
        Assert.False(g.Player()._didPress); // the character never saw the press
        g.StepUntil(() => g.Player().isGrounded, 120);
        Assert.Equal(0, g.GetStoredInt("TotalJumps") + g.GetStoredInt("TotalStomps"));

        g.StepUntil(() => !g.Player()._didPress, 60);
        g.QuickTap(0.5f, 0.3f);
        g.Step();
        g.StepUntil(() => !g.Player().isGrounded, 10);
        Assert.Equal(1, g.GetStoredInt("TotalJumps"));
    }
}
