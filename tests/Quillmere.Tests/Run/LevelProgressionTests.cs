using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Run;

public class LevelProgressionTests
{
    [Fact]
    public void The_autopilot_finishes_levels_one_to_three_from_a_fresh_install()
    {
        using var g = HeadlessGame.Create(seed: 1);
        g.StartAutopilot();
        g.Step();
        var gm = g.Game();
        Assert.True(gm._tutorialManager!._isShowTuto); // a fresh install starts with the lessons

        var sizes = new List<int>();
        for (int level = 1; level <= 3; level++)
        {
            g.StepUntil(() => gm._isPlaying && gm.lvl == level, 60 * 20);
            sizes.Add(g.Tower()._listOfPlatforms.Count);
            var finish = g.Tower()._lastPlat!;
            Assert.True(g.Tower()._listOfPlatforms[^1]._isFinish);

            g.StepUntil(() => gm._isLevelFinished, 60 * 90);
            g.StopAutopilot(); // look at the finish before the bot presses "next level"
            Assert.Equal(0, gm._timesContinued);
            Assert.True(Math.Max(1, g.GetStoredInt("bestLevel")) >= level); // level 1 beats the default best of 1: nothing to store
            int framesToScreen = g.StepUntil(() => g.IsShown(gm._uIManager!._nextLevelScreen!), 120);
            Assert.InRange(framesToScreen, 34, 38); // 0.6 s after the finish
            Assert.Equal(finish, g.Player().Node.Parent); // riding the finish pillar
            float y0 = g.WorldPosition(finish).Y;
            g.StepSeconds(1.6f);
            Assert.True(g.WorldPosition(finish).Y > y0 + 5f, "the finish pillar rises");
            Assert.True(g.WorldPosition(g.Player()).Y > y0 + 5f, "the character rises with it");
            Assert.Equal($"Level {level}", g.TextOf(gm._uIManager!._txtLevelFinish!));
            g.StartAutopilot();
        }
        Assert.Equal(new[] { 10, 15, 20 }, sizes);
        Assert.Equal(3, g.GetStoredInt("bestLevel"));
        Assert.Equal(1, g.GetStoredInt("IsFirstTime"));
        Assert.Contains("Tap To Jump", g.LogLines);
        Assert.Contains("Tap In Mid-air To Dash down", g.LogLines);
    }

    [Fact]
    public void A_relaunch_starts_at_the_best_level_with_a_longer_tower()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qm-relaunch-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = HeadlessGame.Create(seed: 2, dataDir: dir))
            {
                first.SetStoredInt("IsFirstTime", 1);
                first.SetStoredInt("bestLevel", 3);
            }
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
        var pillars = new HashSet<Game.Platform>(g.Tower()._listOfPlatforms);
        Assert.Equal(10, pillars.Count);
        Assert.DoesNotContain(g.Tower()._listOfPlatforms, p => p._isFinish);

        g.StepUntil(() => gm._score >= 500 || gm._isDead, 60 * 60 * 15);
        Assert.False(gm._isDead);
        Assert.True(gm._score >= 500);
        Assert.True(pillars.SetEquals(g.Tower()._listOfPlatforms), "the same pillars, moved ahead");
        Assert.Equal(10, g.Scene.FindAll<Game.Platform>().Count(p => !p.Node.IsDestroyed && p.Node.ActiveInHierarchy));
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
        g.Player().Node.Position = finish.Node.Position + new System.Numerics.Vector3(0, 0.3f, 0);
        g.StepUntil(() => g.IsShown(gm._uIManager!._nextLevelScreen!), 180);
        if (quickNext) gm._uIManager!.NextLevel();
        g.StepSeconds(0.7f);
        Assert.Equal(!quickNext, g.IsShown(g.Player()._crown!));
        Assert.Equal(quickNext ? 2 : 1, gm.lvl);
    }
}
