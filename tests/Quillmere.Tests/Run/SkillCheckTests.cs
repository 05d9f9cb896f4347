/*
 * Checks when a restart shows the beginner's hint: it pauses the new run, is recorded in the store
 * and in analytics, and does not return once closed.
 */
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Run;

public class SkillCheckTests
{
    /// <summary>
    /// The cases sit on both limits: a best of 20 with 5 deaths shows the hint, while a best of 21
    /// or only 4 deaths does not.
    /// </summary>
    [Theory]
    [InlineData(20, 5, true)]
    [InlineData(21, 5, false)]
    [InlineData(20, 4, false)]
    public void A_restart_shows_the_beginner_s_hint_once_to_a_struggling_player(int best, int deaths, bool fires)
    {
        using var g = RunHelpers.Veteran();
        var gm = g.Game();
        g.SetStoredInt("BestScore", best);
        g.SetStoredInt("TotalDeaths", deaths);
        g.Play();
        g.Ui().RestartGame();
        g.Step();
        var noob = g.Ui()._noobScreen!;
        Assert.Equal(fires, g.IsShown(noob));
        Assert.Equal(fires, gm._isPaused);
        Assert.Equal(fires ? 1 : 0, g.GetStoredInt("GoodIQ"));
        Assert.Equal(fires ? 1 : 0, AnalyticsService.Of(g.Scene).Events.Count(e => e.Name == "[RT] Noob Tutorial"));
        if (!fires) return;

        g.Step(60);
        Assert.Equal(0, gm._score); // the run waits behind the hint
        g.Click(noob.FindDescendant("CloseButton")!.GetComponent<UiButton>()!);
        Assert.False(gm._isPaused);
        Assert.True(g.IsShown(g.Ui()._inGameObjects!));

        g.Ui().RestartGame(); // never again
        g.Step();
        Assert.False(g.IsShown(noob));
        Assert.Equal(1, AnalyticsService.Of(g.Scene).Events.Count(e => e.Name == "[RT] Noob Tutorial"));
    }
}
