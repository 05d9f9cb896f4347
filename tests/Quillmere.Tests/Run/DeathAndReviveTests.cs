/*
 * Follows a run from the character's death through the delay to the game-over or high-score
 * screen, and on to a restart or a revive. Tests reach death either by real play, with taps or the
 * autopilot, or directly through KillPlayer after setting a score, then step past GameOverDelay
 * before they go on. A revive keeps score and gems and puts the character on a platform chosen
 * from the score, while a restart begins again at zero on a new tower. Each test owns its game,
 * and seeds fix its random choices.
 */
using System.Numerics;
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Run;

public class DeathAndReviveTests
{
    /// <summary>Jumps off the start and dashes at once, into the gap before a pillar placed 4 away.</summary>
    private static void MissADash(HeadlessGame g)
    {
        // Equal ends of the range fix the gap at 4 whatever the seed. It is set before Play so
        // that it is in force when the run begins.
        g.Tower()._distanceRange = new Vector2(4f, 4f);
        g.Play();
        g.Tap();
        g.Step();
        g.TapWhenReady(); // 0.5 s into the jump: about 2.3 along, over the gap
        // Makes sure the tap was taken as a dash; otherwise the death that follows would be that
        // of a plain jump.
        Assert.True(g.Player().didDash);
    }

    [Fact]
    public void A_missed_dash_dies_and_the_game_over_screen_follows_after_the_delay()
    {
        using var g = RunHelpers.Veteran();
        var gm = g.Game();
        gm._gem = 0;
        MissADash(g);
        g.StepUntil(() => gm._isDead, 180);
        Assert.True(g.Player().Node.Position.Y < -4f);
        Assert.False(gm._isPlaying);
        Assert.Equal(1, g.GetStoredInt("TotalDeaths"));
        // The balance was set to 0 above, so the key itself is asked for: reading a 0 would not
        // show that anything was stored.
        Assert.True(g.Scene.Store.HasKey("Gems"));
        Assert.DoesNotContain(g.Ui().AllScreens, s => s.ActiveSelf); // nothing on view during the delay

        int frames = g.StepUntil(() => g.IsShown(g.Ui()._gameOverObjects!), 240);
        // Turns the delay into frames at 60 a second, with two frames of slack for rounding: a
        // delay of 1 s would allow 58 to 62.
        Assert.InRange(frames, (int)(gm.GameOverDelay * 60) - 2, (int)(gm.GameOverDelay * 60) + 2);
        Assert.Equal("Score: 0", g.TextOf(g.Ui()._txtGameOverScore!));
        Assert.Equal("Best: 0", g.TextOf(g.Ui()._txtGameOverBest!));

        // A copy, because the restart refills the tower's list and the old platforms could no
        // longer be found there.
        var oldTower = g.Tower()._listOfPlatforms.ToList();
        g.Ui().RestartGame();
        g.Step();
        Assert.True(gm._isPlaying);
        Assert.False(gm._isDead);
        Assert.True(g.IsShown(g.Ui()._inGameObjects!));
        Assert.Equal(10, g.Tower()._listOfPlatforms.Count);
        Assert.All(oldTower, p => Assert.True(p.Node.IsDestroyed));
        // Only the height is rounded, as it may differ by a fraction while the character settles;
        // X and Z must be exactly 0.
        Assert.Equal(new Vector3(0, 1, 0), g.Player().Node.Position with { Y = MathF.Round(g.Player().Node.Position.Y) });
    }

    [Theory]
    [InlineData(12, 15, true, 15)]  // beats a positive best: the high-score screen, reported
    [InlineData(0, 5, false, 5)]    // a first best: the ordinary screen, nothing reported
    [InlineData(7, 7, false, 7)]    // equal: ordinary screen, best unchanged
    public void The_game_over_screen_depends_on_the_best(int best, int score, bool highScoreScreen, int storedBest)
    {
        using var g = RunHelpers.Veteran();
        var gm = g.Game();
        // The best is held both in the manager and in the store, so both are set to keep them in
        // agreement.
        gm._bestScore = best;
        g.SetStoredInt("BestScore", best);
        g.Play();
        gm._score = score;
        gm.KillPlayer();
        g.StepSeconds(gm.GameOverDelay + 0.1f);
        Assert.Equal(highScoreScreen, g.IsShown(g.Ui()._highscoreScreen!));
        Assert.Equal(!highScoreScreen, g.IsShown(g.Ui()._gameOverObjects!));
        Assert.Equal(storedBest, g.GetStoredInt("BestScore"));
        var reports = GameServices.Of(g.Scene).ReportedScores;
        if (highScoreScreen)
        {
            Assert.Equal(score.ToString(), g.TextOf(g.Ui()._txtHighScore!));
            // Assert.Single also rules out a second report of the same score.
            Assert.Equal(new GameServices.ScoreReport(score, "Leaderboard_Quillmere"), Assert.Single(reports));
        }
        else
        {
            Assert.Empty(reports);
            Assert.Equal($"Best: {storedBest}", g.TextOf(g.Ui()._txtGameOverBest!)); // a first best shows itself, not 0
        }
    }

    [Fact]
    public void A_revive_after_seven_points_continues_on_the_seventh_platform()
    {
        using var g = RunHelpers.Veteran(seed: 4);
        var gm = g.Game();
        g.StartAutopilot();
        g.StepUntil(() => gm._score >= 7, 60 * 60);
        g.StopAutopilot();
        // The wait accepts 7 or more, so the score is set to exactly 7 to make the expected
        // platform certain.
        gm._score = 7;
        gm.KillPlayer();
        g.StepSeconds(gm.GameOverDelay + 0.2f);
        int gemsAtDeath = g.GetStoredInt("Gems");

        gm.ReviveGame();
        g.Step();
        // Platforms count from zero, so 7 points lead to index 6.
        var seventh = g.Tower()._listOfPlatforms[6];
        Assert.Equal(seventh.Node, g.Player().Node.Parent);
        Assert.Equal(seventh.Node, g.Player()._lastPlatform);
        Assert.Equal(7, gm._score);
        Assert.Equal("7", g.TextOf(g.Ui()._txtInGameScore!));
        Assert.InRange(gm._gem, gemsAtDeath, gemsAtDeath + 1); // the balance stored at the death (a gem left on the pillar may be picked up)
        Assert.True(gm._isPlaying);
        Assert.True(g.IsShown(g.Ui()._inGameObjects!));
        Assert.Equal(1, gm._timesContinued);

        g.Step(60); // and the run goes on from there: the next landing scores 8
        g.StartAutopilot();
        g.StepUntil(() => gm._score == 8, 60 * 10);
    }

    [Fact]
    public void A_restart_after_points_begins_at_zero_once_the_character_lands()
    {
        using var g = RunHelpers.Veteran(seed: 4);
        var gm = g.Game();
        g.StartAutopilot();
        g.StepUntil(() => gm._score >= 3, 60 * 30);
        g.StopAutopilot();
        gm.KillPlayer();
        g.StepSeconds(gm.GameOverDelay + 0.2f);
        g.Ui().RestartGame();
        // Being grounded with a parent means the character has landed on something of the new
        // tower, which is when a wrong point could be given.
        g.StepUntil(() => g.Player().isGrounded && g.Player().Node.Parent != null, 120);
        // Half a second more, so that a point given just after the landing would be seen too.
        g.Step(30);
        Assert.Equal(0, gm._score); // the pillar it last stood on went with the old tower
        Assert.Equal("0", g.TextOf(g.Ui()._txtInGameScore!));
    }

    [Fact]
    public void A_revive_with_no_points_never_hides_the_character_on_a_hidden_starting_look()
    {
        // The starting look depends on the tower's style, so several seeds are tried to meet cases
        // where the revive hides the old one.
        for (int seed = 0; seed < 6; seed++)
        {
            using var g = RunHelpers.Veteran(seed);
            var gm = g.Game();
            g.Play(); // standing on the starting look of this tower's style
            var start = g.Player()._lastPlatform!;
            gm.KillPlayer();
            g.StepSeconds(gm.GameOverDelay + 0.2f);
            gm.ReviveGame(); // a new style may hide that look
            g.Step(30);
            Assert.True(g.Player().Node.ActiveInHierarchy, $"seed {seed}: the character is hidden");
            // A child of a hidden node is hidden with it, so when the old look is gone the
            // character must have been moved to another parent.
            if (!start.ActiveInHierarchy) Assert.NotEqual(start, g.Player().Node.Parent);
        }
    }

    [Fact]
    public void A_revive_with_more_points_than_platforms_lands_before_the_finish()
    {
        using var g = RunHelpers.Veteran();
        var gm = g.Game();
        g.Play();
        gm._score = 40; // leaves and flights score without platforms
        gm.KillPlayer();
        g.StepSeconds(gm.GameOverDelay + 0.2f);
        gm.ReviveGame();
        g.Step();
        var list = g.Tower()._listOfPlatforms;
        // 40 points would point far past the end of the list, so the choice stops at the last
        // platform but one, index 8 in a tower of ten.
        Assert.Equal(list[^2].Node, g.Player().Node.Parent);
        Assert.Equal(40, gm._score);
    }
}

/// <summary>
/// Covers what may leak from one run into the next: a hint meant for restarts, a game-over screen
/// still waiting on its delay, and items appearing under a revived character.
/// </summary>
public class RunEndingFaultTests
{
    [Fact]
    public void A_revive_never_stops_the_run_behind_the_beginner_s_hint()
    {
        using var g = RunHelpers.Veteran();
        var gm = g.Game();
        g.SetStoredInt("BestScore", 3); // a struggling player: the skill check would fire at a restart
        g.SetStoredInt("TotalDeaths", 6);
        g.Play();
        gm.KillPlayer();
        g.StepSeconds(gm.GameOverDelay + 0.2f);
        gm.ReviveGame();
        g.Step();
        Assert.False(gm._isPaused);
        Assert.False(g.IsShown(g.Ui()._noobScreen!));
        Assert.True(g.IsShown(g.Ui()._inGameObjects!));
        Assert.Equal(0, g.GetStoredInt("GoodIQ")); // kept for the next real restart
        // A tap only starts a jump from the ground, so the landing is awaited before the controls
        // are tried.
        g.StepUntil(() => g.Player().isGrounded && g.Player().Node.Parent != null, 120);
        g.TapWhenReady();
        g.Step(5);
        Assert.False(g.Player().isGrounded); // the continued run answers taps

        gm.KillPlayer();
        g.StepSeconds(gm.GameOverDelay + 0.2f);
        g.Ui().RestartGame();
        g.Step();
        Assert.True(g.IsShown(g.Ui()._noobScreen!)); // a fresh start does show it
    }

    /// <summary>
    /// One early and one late moment, so the new run starts with much or little of the delay still
    /// to go.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.9f)]
    public void Starting_a_run_during_the_game_over_delay_keeps_the_old_game_over_screen_away(float afterDeath)
    {
        using var g = RunHelpers.Veteran();
        var gm = g.Game();
        g.Play();
        gm._score = 4; // a first best: stored even though its screen never shows
        gm.KillPlayer();
        g.StepSeconds(afterDeath);
        g.PressKey(Key.Escape); // settings
        g.Step();
        g.PressKey(Key.Escape); // main menu
        g.Step();
        Assert.True(g.IsShown(g.Ui()._mainMenuObjets!));
        g.Click(g.Ui()._mainMenuObjets!.FindDescendant("PlayButton")!.GetComponent<UiButton>()!);
        // Longer than the whole delay, so a screen still pending from the old run would have
        // appeared by now.
        g.StepSeconds(gm.GameOverDelay + 0.5f);
        Assert.True(gm._isPlaying);
        Assert.False(g.IsShown(g.Ui()._gameOverObjects!));
        Assert.False(g.IsShown(g.Ui()._highscoreScreen!));
        Assert.True(g.IsShown(g.Ui()._inGameObjects!));
        Assert.Equal(4, g.GetStoredInt("BestScore"));
        Assert.Equal(4, gm._bestScore);
    }

    /// <summary>
    /// Items are rolled at random, so one seed could leave the platform empty by luck; thirty make
    /// that unlikely.
    /// </summary>
    public static IEnumerable<object[]> ReviveSeeds() => Enumerable.Range(0, 30).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(ReviveSeeds))]
    public void A_revived_character_stands_on_an_empty_platform(int seed)
    {
        using var g = RunHelpers.Veteran(seed);
        var gm = g.Game();
        g.Play();
        gm._score = 5; // the sixth pillar: far enough along to carry items
        gm.KillPlayer();
        g.StepSeconds(gm.GameOverDelay + 0.2f);
        int gems = gm._gem;
        gm.ReviveGame();
        // Noted before any frame passes, so the check below shows that the character stays on the
        // platform it was revived on.
        var revivedOn = g.Player()._lastPlatform!.GetComponent<Game.Platform>()!;
        g.Step(60);
        Assert.Equal(revivedOn.Node, g.Player().Node.Parent);
        // Guards the test itself: on a pillar too near the start to roll items, the checks below
        // would pass without proving anything.
        Assert.True(revivedOn.Node.Position.X >= 7f, "the test wants a pillar that rolls items");
        foreach (var item in new Component?[] { revivedOn._gemObject, revivedOn._eggObject, revivedOn._rockObject, revivedOn._leafObject })
            Assert.False(item!.Node.ActiveSelf, $"seed {seed}: a {item.GetType().Name} appeared under the revived character");
        Assert.False(gm._isDead);
        // An unchanged balance also shows that no gem was picked up and gone before the items were
        // looked at.
        Assert.Equal(gems, gm._gem);
        Assert.Equal(5, gm._score);
        Assert.True(g.Player().isGrounded);
    }
}
