/*
 * Plays whole daily runs in a headless game and checks that they can be repeated, saved, raced as
 * a ghost, restarted and shared. PlayToDeath lets the autopilot finish a run and waits for its
 * save, after which a new DailyBests can read the record from disk. Replay feeds such a record to
 * a fresh game on the same date. Scores and positions are compared without tolerance, because the
 * same tower, inputs and frame times must give the same run.
 */
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;

namespace Quillmere.Tests.Daily;

public class DailyRunTests
{
    private static readonly DateOnly Day = new(2026, 12, 24);

    private static HeadlessGame DailyGame(string? dir = null, DateOnly? date = null) =>
        HeadlessGame.Create(new GameOptions { DataDir = dir ?? "" }.AsDaily(date ?? Day));

    /// <summary>Lets a clumsy autopilot play the day's tower until it dies; the run is then the day's best.</summary>
    private static DailyRun PlayToDeath(HeadlessGame g, float skill = 0f)
    {
        g.StartAutopilot().SetSkill(skill);
        var daily = g.Find<DailyRun>();
        // At most 14,400 frames, so a bot that never dies cannot hang the test.
        g.StepUntil(() => daily.Ended, 60 * 240);
        g.StopAutopilot();
        // Saving is null when no save was begun. Without the wait a caller could look for the file
        // before it is written.
        daily.Saving?.Wait();
        return daily;
    }

    private static (int score, System.Numerics.Vector3 end) Replay(DailyRecord record)
    {
        using var g = HeadlessGame.Create(new GameOptions().AsDaily(DateOnly.Parse(record.Date)) with { Ghost = true });
        // Set before the first step, so that the replayed game never sees any other input.
        g.Scene.Input.Source = new ReplayInput(g.Scene, record.Run);
        var daily = g.Find<DailyRun>();
        // The run should end within its recorded length; the 5 extra frames are only a margin.
        g.StepUntil(() => daily.Ended, (int)record.Run.Length + 5);
        return (daily.FinalScore, daily.FinalPosition);
    }

    [Fact]
    public void A_recorded_run_replays_twice_to_the_same_score_and_end()
    {
        using var g = DailyGame();
        var daily = PlayToDeath(g);
        // Read by a new DailyBests, so the record has been through the file and is not the one in
        // memory.
        var record = new DailyBests(g.DataDir, g.Scene.Log).Load(Day);
        Assert.NotNull(record);
        Assert.Equal(daily.FinalScore, record!.Score);
        Assert.True(record.Score > 0, "the clumsy bot scored nothing; the replay would prove little");
        // The record has no Z, so only X and Y can be compared here; the replays below are checked
        // on all three.
        Assert.Equal(new System.Numerics.Vector2(daily.FinalPosition.X, daily.FinalPosition.Y), new System.Numerics.Vector2(record.FinalX, record.FinalY));

        var first = Replay(record);
        var second = Replay(record);
        Assert.Equal(record.Score, first.score);
        Assert.Equal(daily.FinalPosition, first.end);
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_new_best_still_being_written_when_the_game_ends_is_kept()
    {
        using var temp = new Storage.TempDir();
        string dir = temp.Path;
        // Holds back the write until the test sets it, so the save is certain to be unfinished
        // when the game is disposed.
        using var slowDisk = new ManualResetEventSlim();
        var g = DailyGame(dir);
        var daily = g.Find<DailyRun>();
        // Replaced before the run ends, since that is when the save begins. The wait has a limit,
        // so a failed test cannot leave the writer blocked for good.
        daily._bests = new DailyBests(dir, g.Scene.Log, p => { slowDisk.Wait(TimeSpan.FromSeconds(60)); return new FileStream(p, FileMode.Create, FileAccess.Write); });
        g.StartAutopilot().SetSkill(0f);
        // PlayToDeath cannot be used here: it waits for the save, which cannot finish before
        // slowDisk is set.
        g.StepUntil(() => daily.Ended, 60 * 240);
        Assert.NotNull(daily.Saving);
        // Dispose is expected to block until the save is done, so it runs on another thread while
        // this one stays free to release the write.
        var ending = new Thread(g.Dispose);
        ending.Start();
        // Ended first, the quit would lose the best, and the save would make the data folder again.
        Assert.False(ending.Join(TimeSpan.FromMilliseconds(300)), "the game ended while its new best was still being written");
        slowDisk.Set();
        Assert.True(ending.Join(TimeSpan.FromSeconds(60)), "the game did not end once the best was written");
        Assert.Equal(daily.FinalScore, new DailyBests(dir, new GameLog()).Load(Day)?.Score);
    }

    [Fact]
    public void The_days_best_runs_again_as_a_ghost_that_ends_where_the_best_ended()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillmere-daily-" + Guid.NewGuid().ToString("N"));
        DailyRecord record;
        // The first game is disposed before the second opens the same folder, where the second
        // finds the saved best and makes its ghost from it.
        using (var first = DailyGame(dir))
        {
            PlayToDeath(first);
            record = new DailyBests(dir, first.Scene.Log).Load(Day)!;
        }
        using var g = DailyGame(dir);
        var ghost = g.Find<GhostRun>();
        Assert.NotNull(ghost.Ghost);
        g.Step(30);
        Assert.True(ghost._view!.Node.ActiveInHierarchy, "the ghost is drawn during its run");
        // The ghost has a DailyRun of its own, which ends apart from the player's.
        g.StepUntil(() => ghost.GhostDaily!.Ended, (int)record.Run.Length + 5);
        Assert.Equal(record.Score, ghost.GhostDaily!.FinalScore);
        Assert.Equal(record.FinalX, ghost.GhostDaily.FinalPosition.X);
        Assert.Equal(record.FinalY, ghost.GhostDaily.FinalPosition.Y);
        // The player's own run is untouched by the ghost: its tower is the same and its score its own.
        Assert.Equal(0, g.Game()._score);
        // The best that was on disk when this game began, which is the run the ghost repeats.
        Assert.Equal(record.Score, g.Find<DailyRun>().BestBefore);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Every_player_gets_the_same_tower_on_a_day_and_another_tower_the_next()
    {
        // Builds a new game for the date and returns the X positions of its platforms, so nothing
        // can carry over from one call to the next.
        float[] Tower(DateOnly date)
        {
            using var g = DailyGame(date: date);
            g.Step(3);
            return g.Tower()._listOfPlatforms.Select(p => p.Node.Position.X).ToArray();
        }
        Assert.Equal(Tower(Day), Tower(Day));
        Assert.NotEqual(Tower(Day), Tower(Day.AddDays(1)));
        // A set drops duplicates, so a count of 730 means that no two days in that span share a
        // seed.
        var seeds = Enumerable.Range(0, 730).Select(i => DailySeed.For(Day.AddDays(i))).ToHashSet();
        Assert.Equal(730, seeds.Count);
    }

    [Fact]
    public void A_daily_run_offers_no_continue_restarts_the_days_tower_and_home_returns_to_the_game()
    {
        using var g = RunHelpers.Veteran();
        g.Click(g.Ui()._mainMenuObjets!.FindDescendant("DailyButton")!.GetComponent<UiButton>()!);
        g.Step(3);
        // The menu button starts the run of the current day, not the fixed Day used elsewhere.
        Assert.Equal(DailySeed.Today(), g.Options.DailyDate);
        Assert.True(g.Game()._isPlaying, "the daily run starts at once");
        var daily = PlayToDeath(g);
        // A run may end on either screen, so the test accepts both and then takes the restart
        // button of the one shown.
        g.StepUntil(() => g.IsShown(g.Ui()._gameOverObjects!) || g.IsShown(g.Ui()._highscoreScreen!), 300);
        Assert.False(g.Ui()._gameOverObjects!.FindDescendant("ReviveOfferButton")!.ActiveInHierarchy);

        var screen = g.IsShown(g.Ui()._gameOverObjects!) ? g.Ui()._gameOverObjects! : g.Ui()._highscoreScreen!;
        // Taken before the click, so that exactly one reload can be counted.
        int reloads = g.Reloads;
        g.Click(screen.FindDescendant("RestartButton")!.GetComponent<UiButton>()!);
        g.Step(3);
        Assert.Equal(reloads + 1, g.Reloads);
        Assert.NotNull(g.Options.DailyDate);
        // The first run was saved as the day's best and the restarted game has loaded it, which
        // depends on PlayToDeath having waited for the save.
        Assert.Equal(daily.FinalScore, g.Find<DailyRun>().BestBefore);

        g.Ui().Reload();
        g.Step(2);
        Assert.Null(g.Options.DailyDate);
        Assert.Null(g.Scene.Find<DailyRun>());
    }

    [Fact]
    public void Gems_of_a_daily_run_are_the_players_and_its_best_never_replaces_the_games_best()
    {
        using var g = RunHelpers.Veteran();
        // Stored before the daily run begins, so the values read later show what the run let
        // through.
        g.SetStoredInt(nameof(StatsData.Gems), 5);
        g.SetStoredInt(nameof(StatsData.BestScore), 1000);
        g.Ui().PlayDaily();
        g.Step(3);
        var store = g.Scene.Store;
        Assert.IsType<DailyStore>(store);
        // Gems written during the run reach the game's stored value, 5 becoming 9. The best score
        // stays in the daily store: it reads 12 there while the game's remains 1000.
        store.SetInt(nameof(StatsData.Gems), 9);
        store.SetInt(nameof(StatsData.BestScore), 12);
        Assert.Equal(9, g.GetStoredInt(nameof(StatsData.Gems)));
        Assert.Equal(1000, g.GetStoredInt(nameof(StatsData.BestScore)));
        Assert.Equal(12, store.GetInt(nameof(StatsData.BestScore)));
        Assert.Equal(1, store.GetInt(nameof(SettingData.IsFirstTime)));
    }
}

public class DailyShareTests
{
    [Fact]
    public void Sharing_a_daily_result_puts_its_line_on_the_clipboard_after_the_screenshot()
    {
        using var tools = new Storage.TempDir();
        // An empty file is enough for the tool to be found by name, because the PATH given below
        // is this folder alone.
        File.WriteAllText(tools.File("xclip"), "");
        using var g = HeadlessGame.Create(new GameOptions().AsDaily(new DateOnly(2026, 12, 24)));
        var clipboard = SharingService.Of(g.Scene).Clipboard;
        clipboard.Env = name => name switch { "PATH" => tools.Path, "DISPLAY" => ":0", _ => null };
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        // Records what would have been started and launches nothing, so the test needs neither
        // xclip nor a display.
        clipboard.Start = info => { started.Add(info); return null; };

        var daily = g.Find<DailyRun>();
        g.StartAutopilot().SetSkill(0f);
        g.StepUntil(() => daily.Ended, 60 * 240);
        g.StopAutopilot();
        string? shared = null;
        // Subscribed before sharing, so the event cannot be missed.
        daily.ResultShared += line => shared = line;
        daily.ShareResult();
        // The result arrives in some later frame, so the game is stepped until the event has come.
        g.StepUntil(() => shared != null, 120);

        Assert.Equal($"Quillmere daily 2026-12-24: {daily.FinalScore}", shared);
        // The line is copied after the screenshot, so its process is the last one started.
        var text = started.Last();
        Assert.Contains("text/plain;charset=utf-8", text.ArgumentList);
        Assert.True(text.RedirectStandardInput, "the line goes to xclip on its input, never as a shell word");
        Assert.Contains(g.LogLines, l => l == $"Daily result on the clipboard: {shared}");
    }
}
