/*
 * Checks that progress reaches storage and is read back correctly. The first class plays in a
 * temporary folder, disposes the game to stand for a quit, and starts another game on the same
 * folder to see what survived; it also plants negative counts and checks how they load. The second
 * class keeps one game open and reads the store's file directly, to show that certain moments
 * write it without waiting for the save interval.
 */
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Run;

/// <summary>What the player earned outlives a quit at any moment of a run.</summary>
public sealed class SavedProgressTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case has a folder of its own,
    /// shared by the games it launches.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillmere-progress-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each case. DirectoryNotFoundException is an IOException too, so a folder that was
    /// never made does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Starts a second game on the saved folder. It sets nothing itself: even the finished tutorial
    /// has to come from what the earlier game stored. The earlier game must be disposed first.
    /// </summary>
    private HeadlessGame Relaunch()
    {
        var g = HeadlessGame.Create(new GameOptions { Seed = 2, LevelMode = true, DataDir = _dir });
        g.Step();
        return g;
    }

    [Fact]
    public void Gems_picked_up_in_an_unfinished_run_are_there_after_a_quit()
    {
        int before;
        using (var g = RunHelpers.Veteran(dir: _dir))
        {
            var gm = g.Game();
            g.Play();
            // Read after the run has started, so the test holds whatever number of gems the game
            // begins with.
            before = gm._gem;
            gm.CollectGem(1);
            gm.CollectGem(1);
            Assert.Equal(before + 2, g.GetStoredInt("Gems")); // stored with the pick-up, not at a game over
            g.Step(10);
        } // quit mid-run: no death, no level end

        using var again = Relaunch();
        Assert.Equal(before + 2, again.Game()._gem);
        again.Play();
        Assert.Equal((before + 2).ToString(), again.TextOf(again.Ui()._txtInGameGems!)); // the first run shows it too
    }

    [Fact]
    public void A_new_best_is_stored_at_the_death_and_survives_a_quit_inside_the_game_over_delay()
    {
        using (var g = RunHelpers.Veteran(dir: _dir))
        {
            var gm = g.Game();
            // Veteran has already run a frame, so the best is set both in the store and on the
            // manager to keep the two in step.
            g.SetStoredInt("BestScore", 4);
            gm._bestScore = 4;
            g.Play();
            gm._score = 9;
            gm.KillPlayer();
            // No frame has run since the death, so the store must have been written inside
            // KillPlayer itself.
            Assert.Equal(9, g.GetStoredInt("BestScore"));
            g.Step(5); // well inside the delay: no screen yet
            Assert.False(g.IsShown(g.Ui()._highscoreScreen!));
        }

        using var again = Relaunch();
        Assert.Equal(9, again.Game()._bestScore);
    }

    [Fact]
    public void A_death_below_the_best_leaves_the_stored_best_alone()
    {
        using var g = RunHelpers.Veteran(dir: _dir);
        var gm = g.Game();
        g.SetStoredInt("BestScore", 30);
        gm._bestScore = 30;
        g.Play();
        gm._score = 12;
        gm.KillPlayer();
        // Waiting past the delay lets the whole game-over sequence run, so a late write of the
        // lower score would be noticed as well.
        g.StepSeconds(gm.GameOverDelay + 0.2f);
        Assert.Equal(30, g.GetStoredInt("BestScore"));
        Assert.True(g.IsShown(g.Ui()._gameOverObjects!));
    }

    [Theory]
    [InlineData("Gems", -5)]
    [InlineData("BestScore", -3)]
    [InlineData("bestLevel", -2)]
    [InlineData("TotalDeaths", -50)]
    [InlineData("TotalJumps", int.MinValue)]
    public void A_negative_count_in_the_store_reads_as_zero(string key, int stored)
    {
        // This game is never stepped; it only plants the values and closes, so the bad count is
        // first read by the relaunched game.
        using (var seed = HeadlessGame.Create(new GameOptions { DataDir = _dir }))
        {
            seed.SetStoredInt("IsFirstTime", 1);
            seed.SetStoredInt(key, stored);
        }
        using var g = Relaunch();
        var gm = g.Game();
        var data = g.Find<GameData>();
        switch (key)
        {
            case "Gems":
                Assert.Equal(0, gm._gem);
                // Adding to the raw value would store -4; a result of 1 shows that counting starts
                // from the corrected zero.
                gm.CollectGem(1);
                Assert.Equal(1, g.GetStoredInt("Gems"));
                break;
            case "BestScore":
                Assert.Equal(0, gm._bestScore);
                break;
            case "bestLevel":
                // Levels start at 1, so a negative best level ends up as 1, not 0.
                Assert.Equal(1, gm._bestLevel);
                Assert.Equal(1, gm.lvl);
                break;
            case "TotalDeaths":
                Assert.Equal(0, data.GetStatData(StatsData.TotalDeaths));
                // The same check for a statistic: -50 plus 1 must be stored as 1, not -49.
                data.AddStatData(StatsData.TotalDeaths, 1);
                Assert.Equal(1, g.GetStoredInt("TotalDeaths"));
                break;
            case "TotalJumps":
                Assert.Equal(0, data.GetStatData(StatsData.TotalJumps));
                var stats = g.Find<StatManager>();
                stats.SetStats();
                // The panels are looked up by the statistic's place in _dataList, so the two lists
                // have to share their order.
                int row = stats._dataList.IndexOf(StatsData.TotalJumps);
                Assert.Equal("0", stats._panelList[row]._txtVal!.Text);
                break;
        }
    }
}

/// <summary>The moments after which a player may be gone save at once, without waiting for the writer's interval.</summary>
public sealed class SaveMomentTests
{
    [Theory]
    [InlineData("pause")]
    [InlineData("death")]
    [InlineData("level end")]
    [InlineData("focus loss")]
    [InlineData("application pause")]
    [InlineData("home")]
    public void A_moment_a_player_may_leave_at_saves_at_once(string moment)
    {
        using var g = RunHelpers.Veteran();
        g.Play();
        var store = (FilePreferenceStore)g.Store;
        store.SaveInterval = TimeSpan.FromHours(1); // nothing but the moment itself can save
        // Writes out whatever is still pending, so that the gem collected next is the only news
        // the file lacks.
        store.Flush();
        var gm = g.Game();
        gm.CollectGem(1);
        int gems = gm._gem;
        g.Step(30);
        string file = Path.Combine(g.DataDir, GameFiles.Store);
        // This guards the final check: if the gem were already in the file, every moment would
        // seem to save it.
        Assert.NotEqual(gems, Storage.StoreFile.Read(file, "Gems")); // frames alone save nothing

        switch (moment)
        {
            // Escape is noticed only when frames run, while the death, level end, focus and pause
            // cases call straight in and need no step.
            case "pause": g.PressKey(Key.Escape); g.Step(2); Assert.True(gm._isPaused); break;
            case "death": gm.KillPlayer(); break;
            case "level end": gm.StartLevelFinished(); break;
            case "focus loss": g.Scene.NotifyApplicationFocus(false); break;
            case "application pause": g.Scene.NotifyApplicationPause(true); break;
            case "home": g.Ui().Reload(); g.Step(); Assert.Equal(1, g.Reloads); break;
        }
        // The game is still open here, so closing it cannot be what saved the gem.
        Poll.Holds(() => Storage.StoreFile.Read(file, "Gems") == gems);
    }
}
