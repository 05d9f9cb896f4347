/*
 * Steps the real game frame by frame, 60 to the second, to check how one level leads to the next.
 * A test opens a HeadlessGame, gets a run going through the autopilot or Play, waits with
 * StepUntil for a game state, then reads the tower, the player and the stored values. Some tests
 * place the character by hand to reach the last pillars without playing the level. Relaunches are
 * modelled by two games opened one after the other on the same data directory, where the stored
 * best level decides the level and so the tower's length.
 */
using System.Numerics;
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Run;

public class LevelProgressionTests
{
    [Fact]
    public void The_autopilot_finishes_levels_one_to_three_from_a_fresh_install()
    {
        // No data directory or stored value is given here, so the lessons come first and the bot
        // has to get through them inside level 1.
        using var g = HeadlessGame.Create(seed: 1);
        g.StartAutopilot();
        g.Step();
        var gm = g.Game();
        Assert.True(gm._tutorialManager!._isShowTuto); // a fresh install starts with the lessons

        var sizes = new List<int>();
        for (int level = 1; level <= 3; level++)
        {
            // Both conditions matter: after the bot is restarted below, the finished level is
            // still current until "next level" is pressed, and its tower would be measured again.
            g.StepUntil(() => gm._isPlaying && gm.lvl == level, 60 * 20);
            sizes.Add(g.Tower()._listOfPlatforms.Count);
            // Taken while the level is still running, so the later checks compare against the
            // pillar that was last in the row before the finish.
            var finish = g.Tower()._lastPlat!;
            Assert.True(g.Tower()._listOfPlatforms[^1]._isFinish);

            g.StepUntil(() => gm._isLevelFinished, 60 * 90);
            g.StopAutopilot(); // look at the finish before the bot presses "next level"
            Assert.Equal(0, gm._timesContinued);
            Assert.True(Math.Max(1, g.GetStoredInt("bestLevel")) >= level); // level 1 beats the default best of 1: nothing to store
            int framesToScreen = g.StepUntil(() => g.IsShown(gm._uIManager!._nextLevelScreen!), 120);
            Assert.InRange(framesToScreen, 34, 38); // 0.6 s after the finish
            Assert.Equal(finish, g.Player().Node.Parent); // riding the finish pillar
            // The base height is read once the screen is up, about 36 frames after the finish, so
            // the five units below are climbed in the following 1.6 s alone.
            float y0 = g.WorldPosition(finish).Y;
            g.StepSeconds(1.6f);
            Assert.True(g.WorldPosition(finish).Y > y0 + 5f, "the finish pillar rises");
            Assert.True(g.WorldPosition(g.Player()).Y > y0 + 5f, "the character rises with it");
            Assert.Equal($"Level {level}", g.TextOf(gm._uIManager!._txtLevelFinish!));
            // The bot has to be running again to press "next level" for the next pass. After level
            // 3 no further step is made, so the checks below still see that level's state.
            g.StartAutopilot();
        }
        Assert.Equal(new[] { 10, 15, 20 }, sizes);
        Assert.Equal(3, g.GetStoredInt("bestLevel"));
        // A stored 1 means that the lessons are done, despite the key's name.
        Assert.Equal(1, g.GetStoredInt("IsFirstTime"));
        Assert.Contains("Tap To Jump", g.LogLines);
        Assert.Contains("Tap In Mid-air To Dash down", g.LogLines);
    }

    [Fact]
    public void A_relaunch_starts_at_the_best_level_with_a_longer_tower()
    {
        // The random part of the name keeps runs that share the temp folder out of each other's
        // stored values.
        var dir = Path.Combine(Path.GetTempPath(), "qm-relaunch-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first game before the second one opens the same
            // directory, as closing and relaunching would.
            using (var first = HeadlessGame.Create(seed: 2, dataDir: dir))
            {
                first.SetStoredInt("IsFirstTime", 1);
                first.SetStoredInt("bestLevel", 3);
            }
            // Declared inside the try, so this game is disposed before the finally block deletes
            // its directory.
            using var g = RunHelpers.Veteran(seed: 2, dir: dir);
            Assert.Equal(3, g.Game().lvl);
            g.Play();
            Assert.Equal(10 + 2 * 5, g.Tower()._listOfPlatforms.Count); // level 3's length, as when reached in a session
            Assert.Equal("lvl 3", g.TextOf(g.Ui()._txtLevel!));
            Assert.Equal("Level: 3", g.TextOf(g.Ui()._txtMainMenuBest!));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Endless_mode_plays_five_hundred_platforms_reusing_the_same_pillars()
    {
        using var g = RunHelpers.Veteran(seed: 3, level: false);
        g.StartAutopilot();
        var gm = g.Game();
        g.StepUntil(() => gm._isPlaying, 120);
        g.Step(5);
        // The set remembers which pillars stand at the start, so the check after 500 points can
        // tell moved pillars from newly made ones.
        var pillars = new HashSet<Game.Platform>(g.Tower()._listOfPlatforms);
        Assert.Equal(10, pillars.Count);
        Assert.DoesNotContain(g.Tower()._listOfPlatforms, p => p._isFinish);

        // Death also ends the wait, so a failed run is reported by the next line and not after the
        // full 15 minutes of game time (54,000 frames).
        g.StepUntil(() => gm._score >= 500 || gm._isDead, 60 * 60 * 15);
        Assert.False(gm._isDead);
        Assert.True(gm._score >= 500);
        Assert.True(pillars.SetEquals(g.Tower()._listOfPlatforms), "the same pillars, moved ahead");
        // Counts the live pillars in the whole scene, which would reveal extra ones that the
        // tower's own list does not hold.
        Assert.Equal(10, g.Scene.FindAll<Game.Platform>().Count(p => !p.Node.IsDestroyed && p.Node.ActiveInHierarchy));
        // With the count fixed at 10, the row must have been carried forward: the furthest pillar
        // has to lie beyond x = 750.
        Assert.True(g.Tower()._listOfPlatforms.Max(p => p.Node.Position.X) > 500 * 1.5f);
    }
}

public class LevelCrownTests
{
    [Theory]
    [InlineData(false)] // waits on the next-level screen: the crown comes 0.5 s after it
    [InlineData(true)]  // presses "next level" at once: the next run starts without a crown
    public void The_crown_belongs_to_the_finished_level_only(bool quickNext)
    {
        using var g = RunHelpers.Veteran();
        var gm = g.Game();
        g.Play();
        var finish = g.Tower()._listOfPlatforms[^1];
        // Dropped just above the finish pillar, the character lands and completes level 1 without
        // a run.
        g.Player().Node.Position = finish.Node.Position + new System.Numerics.Vector3(0, 0.3f, 0);
        g.StepUntil(() => g.IsShown(gm._uIManager!._nextLevelScreen!), 180);
        if (quickNext) gm._uIManager!.NextLevel();
        // Longer than the crown's 0.5 s delay, so in the quick case a crown still pending from the
        // finished level would have appeared by now.
        g.StepSeconds(0.7f);
        Assert.Equal(!quickNext, g.IsShown(g.Player()._crown!));
        Assert.Equal(quickNext ? 2 : 1, gm.lvl);
    }
}

public class LevelLengthAndFinishTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Level_n_has_the_same_length_reached_in_a_session_or_after_a_relaunch(int level)
    {
        int inSession;
        using (var g = RunHelpers.Veteran(seed: 2))
        {
            g.Play();
            // Level 1 is where the session starts, so reaching level n takes n - 1 calls: four for
            // level 5, whose tower then has 10 + 5 * 4 = 30 pillars.
            for (int l = 1; l < level; l++) g.Game().NextLevel();
            g.Step();
            Assert.Equal(level, g.Game().lvl);
            inSession = g.Tower()._listOfPlatforms.Count;
        }
        var dir = Path.Combine(Path.GetTempPath(), "qm-length-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = HeadlessGame.Create(seed: 2, dataDir: dir)) first.SetStoredInt("bestLevel", level);
            using var g = RunHelpers.Veteran(seed: 2, dir: dir);
            g.Play();
            Assert.Equal(level, g.Game().lvl);
            Assert.Equal(inSession, g.Tower()._listOfPlatforms.Count);
            // Without the fixed formula, two equally wrong lengths would pass the comparison
            // above.
            Assert.Equal(10 + 5 * (level - 1), inSession);
        }
        finally { Directory.Delete(dir, true); }
    }

    public static IEnumerable<object[]> Seeds() => Enumerable.Range(0, 16).Select(s => new object[] { s });

    /// <summary>From the far edge of the last pillar: a jump, then a dash once over the finish platform, or as soon as
    /// the anti-spam window allows when the jump is already past it.</summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_finish_platform_is_reached_by_the_earliest_dash_from_anywhere_on_the_pillar_before_it(int seed)
    {
        using var g = RunHelpers.Veteran(seed);
        var gm = g.Game();
        g.Play();
        var list = g.Tower()._listOfPlatforms;
        var before = list[^2];
        // Type and height are pinned so that every seed's jump starts from the same kind of pillar
        // at the same height.
        before.type = PlatType.stationary;
        before.Node.Position = before.Node.Position with { Y = 0 };
        var p = g.Player();
        p.Node.SetParent(null);
        p.Node.Position = before.Node.Position + new Vector3(0.85f, 0.3f, 0); // the right edge of its top
        // The character was detached above, so this parent can only come from landing on the
        // pillar.
        g.StepUntil(() => p.isGrounded && p.Node.Parent == before.Node, 60);
        g.TapWhenReady();
        float finishX = list[^1].Node.Position.X;
        // The dash waits for two things: the press flag to clear and the character to be no more
        // than 0.3 short of the finish's centre. If the jump has already carried it past, the flag
        // alone decides the moment.
        g.StepUntil(() => !p._didPress && p.Node.Position.X >= finishX - 0.3f, 120);
        g.Tap();
        g.Step();
        Assert.True(p.didDash);
        g.StepUntil(() => gm._isLevelFinished || gm._isDead, 60 * 4);
        Assert.True(gm._isLevelFinished, $"seed {seed}: the dash came down at x {p.Node.Position.X:F2}, the finish is at {list[^1].Node.Position.X:F2}");
    }

    [Fact]
    public void A_tap_on_the_finish_platform_never_jumps_the_character_off_the_row()
    {
        using var g = RunHelpers.Veteran();
        var gm = g.Game();
        g.Play();
        var finish = g.Tower()._listOfPlatforms[^1];
        var p = g.Player();
        // A tap made while the press flag is still set from starting the run might not count, and
        // the test would then pass without trying anything.
        g.StepUntil(() => !p._didPress, 60);
        p.Node.SetParent(null);
        p.Node.Position = finish.Node.Position + new Vector3(0, 0.3f, 0);
        g.StepUntil(() => p.Node.Parent == finish.Node, 60);
        g.Tap(); // at once, before the finish check has seen the character at rest
        g.Step(5);
        Assert.True(p.isGrounded);
        Assert.Equal(finish.Node, p.Node.Parent);
        g.StepUntil(() => gm._isLevelFinished, 90);
        Assert.False(gm._isDead);
    }

    [Fact]
    public void Seed_five_under_the_autopilot_finishes_level_two_without_a_death()
    {
        using var g = HeadlessGame.Create(seed: 5);
        g.StartAutopilot();
        var gm = g.Game();
        // Level 3 becomes current only once level 2 is finished, so this one wait covers the
        // lessons and both levels, up to two minutes.
        g.StepUntil(() => gm.lvl == 3 || gm._isDead, 60 * 120);
        Assert.Equal(3, gm.lvl);
        Assert.Equal(0, g.GetStoredInt("TotalDeaths"));
    }
}
