/*
 * Tests the local leaderboard and achievement services, the helper component that the game calls,
 * and the two menu screens that show the results. Storage tests use Bare, which drives the
 * services directly over a folder; sign-in tests use Helper, which stops before any first frame;
 * the screen tests run a whole game. Round trips keep one order: report or unlock, Flush so the
 * files are written, dispose the scene, then open a second scene over the same folder and read
 * back. Bare's clock moves a minute per reading, so expected dates follow from the order of calls.
 */
using System.Text.Json;
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;
using Quillmere.Tests.Storage;

namespace Quillmere.Tests.Services;

public class GameCenterTests
{
    private const string Board = "Leaderboard_Quillmere";
    private static readonly DateTime T0 = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>Game services over a folder, with a clock that moves a minute per report.</summary>
    private static (Scene scene, GameServices services, MemoryLogSink log) Bare(string? folder)
    {
        var log = new GameLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var scene = new Scene(log: log);
        var services = GameServices.Of(scene);
        // The closure below keeps this counter, so the first reading gives T0, the second T0 plus
        // one minute, and so on. Each call to Bare starts again at T0.
        int ticks = 0;
        services.UtcNow = () => T0.AddMinutes(ticks++);
        // The folder is assigned last, once the sink and the clock are in place: a folder that
        // cannot be used or a file that cannot be read is logged by the time Bare returns, and the
        // tests look for those lines.
        services.Folder = folder;
        return (scene, services, sink);
    }

    /// <summary>A scene holding only the helper and the analytics, before any first frame: not signed in.</summary>
    private static (Scene scene, GameCenterHelper helper) Helper()
    {
        var scene = new Scene();
        // The nodes are made with the scene entered. Callers enter it again for their own calls,
        // since this scope ends on return.
        using (scene.Enter())
        {
            var n = scene.CreateNode("Services");
            n.AddComponent<AnalyticsHelper>();
            return (scene, n.AddComponent<GameCenterHelper>());
        }
    }

    [Fact]
    public void The_first_frame_signs_the_local_profile_in_once()
    {
        using var g = RunHelpers.Veteran();
        Assert.True(GameServices.Of(g.Scene).IsInitialized);
        Assert.Single(g.LogLines, l => l == "User logged in successfully.");
        // The static field must point at the helper of the running game, the same instance that a
        // search of the scene finds.
        Assert.Equal(g.Find<GameCenterHelper>(), GameCenterHelper._gameCenterHelper);
    }

    [Fact]
    public void Without_a_usable_folder_the_login_fails_once_per_try_and_the_scores_stay_in_memory()
    {
        using var dir = new TempDir();
        // A plain file takes the place of the parent folder, so the profile folder below it cannot
        // be created.
        File.WriteAllText(dir.File("blocked"), "a file where the folder should be");
        var (scene, services, log) = Bare(Path.Combine(dir.File("blocked"), "profile"));
        Assert.Single(log.Lines, l => l.StartsWith("Game services: the leaderboard and achievements cannot be kept in"));
        int failed = 0;
        services.LoginFailed += () => failed++;
        // Two calls more than the limit show that the surplus ones raise no further LoginFailed.
        for (int i = 0; i < GameServices.MaxSignInRequests + 2; i++) services.InitializeManaged();
        Assert.Equal(GameServices.MaxSignInRequests, failed); // the managed start-up stops asking
        Assert.False(services.IsInitialized);
        services.Initialize(); // a plain request always asks
        Assert.Equal(GameServices.MaxSignInRequests + 1, failed);

        // A failed login does not block reporting: the score is kept in memory, and Flush has to
        // cope with having no folder to write to.
        services.ReportScore(12, Board);
        services.Flush();
        Assert.Equal(12, Assert.Single(services.Leaderboard(Board)).Score);
        scene.Dispose();
    }

    [Fact]
    public void Asking_for_a_screen_before_sign_in_signs_in_shows_nothing_and_still_counts_the_event()
    {
        var (scene, helper) = Helper();
        using var _ = scene.Enter();
        var services = GameServices.Of(scene);
        int boards = 0, achievements = 0;
        // Counting the two request events shows whether a screen was really asked for, without
        // having any screen in the scene.
        services.LeaderboardRequested += _ => boards++;
        services.AchievementsRequested += () => achievements++;

        helper.ShowLeaderboard();
        // The first call spends itself on signing in: one request, no board shown. The analytics
        // event is recorded all the same, because it counts the press and not the result.
        Assert.Equal(1, services.SignInRequests);
        Assert.Equal(0, boards);
        Assert.Equal(new[] { "[UI] Open Leaderboard" }, AnalyticsService.Of(scene).Events.Select(e => e.Name));

        helper.ShowLeaderboard(); // signed in now: shown
        helper.ShowAchievments();
        Assert.Equal(1, services.SignInRequests);
        Assert.Equal((1, 1), (boards, achievements));
        Assert.Equal(new[] { "[UI] Open Leaderboard", "[UI] Open Leaderboard", "[UI] Open Achievements" },
            AnalyticsService.Of(scene).Events.Select(e => e.Name));
        scene.Dispose();
    }

    [Fact]
    public void InitializeIfNecessary_does_nothing_once_signed_in_but_Initialized_always_asks()
    {
        var (scene, helper) = Helper();
        using var _ = scene.Enter();
        var services = GameServices.Of(scene);
        helper.InitializeIfNecessary();
        Assert.True(services.IsInitialized);
        Assert.Equal(1, services.SignInRequests);
        helper.InitializeIfNecessary();
        Assert.Equal(1, services.SignInRequests);
        // Unlike InitializeIfNecessary, this call does not look at the signed-in state first, so
        // the request count goes from 1 to 2.
        helper.Initialized();
        Assert.Equal(2, services.SignInRequests);
        scene.Dispose();
    }

    [Fact]
    public void The_leaderboard_keeps_the_best_twenty_with_dates_and_comes_back_after_a_restart()
    {
        using var dir = new TempDir();
        var (scene, services, _) = Bare(dir.Path);
        // Twenty-five scores in report order, so an index is also the minute of its report. The
        // two 40s sit at 1 and 3 and the 50 at 23. The five lowest, 1 to 5, must fall off the
        // board.
        int[] scores = { 5, 40, 12, 40, 3, 7, 22, 18, 9, 31, 14, 2, 27, 11, 6, 35, 8, 19, 25, 13, 4, 16, 1, 50, 10 };
        foreach (int s in scores) services.ReportScore(s, Board);
        services.Flush();
        scene.Dispose();

        var (again, reread, log) = Bare(dir.Path);
        var board = reread.Leaderboard(Board);
        // OrderByDescending is a stable sort, and Take(20) cuts the expected list to the same
        // length as the stored board. The cast matches the long type of the stored scores.
        Assert.Equal(scores.OrderByDescending(s => s).Take(20).Select(s => (long)s), board.Select(e => e.Score));
        // Equal scores: the earlier run keeps the higher rank; every entry has its own report time.
        Assert.Equal(T0.AddMinutes(1), board[1].TimeUtc);
        Assert.Equal(T0.AddMinutes(3), board[2].TimeUtc);
        Assert.Equal(T0.AddMinutes(23), board[0].TimeUtc);
        Assert.DoesNotContain(log.Lines, l => l.Contains("unreadable"));
        // No temporary file may be left next to the leaderboard after a flush and a restart.
        Assert.False(File.Exists(dir.File(GameServices.LeaderboardsFile + ".tmp")));
        again.Dispose();
    }

    /// <summary>
    /// The cases fail at different depths: text that is not JSON, a root that is not an object, a
    /// board that is not a list, an entry without a date, and a date that cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("{ \"Leaderboard_Quillmere\": 5 }")]
    [InlineData("{ \"Leaderboard_Quillmere\": [ { \"score\": 5 } ] }")]
    [InlineData("{ \"Leaderboard_Quillmere\": [ { \"score\": 5, \"date\": \"yesterday\" } ] }")]
    public void An_unreadable_leaderboard_starts_empty_and_is_kept_aside(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(GameServices.LeaderboardsFile), content);
        // A valid achievements file lies beside the bad one, to show that one unreadable file does
        // not cost the player the other.
        File.WriteAllText(dir.File(GameServices.AchievementsFile), "{ \"10 points\": \"2026-01-02T03:04:05Z\" }");
        var (scene, services, log) = Bare(dir.Path);
        Assert.Empty(services.Leaderboard(Board));
        Assert.Single(log.Lines, l => l.Contains(GameServices.LeaderboardsFile) && l.Contains("unreadable") && l.Contains("kept it as"));
        // The wildcard covers the varying end of the name. Exactly one such copy must exist, and
        // its text must equal the input, so nothing of the player's data is lost.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, GameServices.LeaderboardsFile + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The other file is untouched, and the next report writes a good leaderboard.
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), services.UnlockedAt("10 points"));
        services.ReportScore(9, Board);
        services.Flush();
        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File(GameServices.LeaderboardsFile)));
        Assert.Equal(9, doc.RootElement.GetProperty(Board)[0].GetProperty("score").GetInt64());
        scene.Dispose();
    }

    /// <summary>
    /// The names are used as JSON keys, so the second and third cases exercise escaping: quotes and
    /// backslashes, then non-ASCII letters and characters such as &lt; and &amp; that the default
    /// serializer escapes.
    /// </summary>
    [Theory]
    [InlineData(Board)]
    [InlineData("quote \" and back\\slash")]
    [InlineData("Bestenliste — Übung <3> & ünd")]
    public void Both_files_keep_the_serializers_layout_and_read_back(string name)
    {
        using var dir = new TempDir();
        var (scene, services, _) = Bare(dir.Path);
        services.ReportScore(7, name);
        services.ReportScore(12, name);
        services.UnlockAchievement(name);
        services.Flush();
        scene.Dispose();

        // Files written by earlier builds, through the serializer, look the same.
        var indented = new JsonSerializerOptions { WriteIndented = true };
        // Times are stored in whole seconds with a literal Z, so the expected text is built with
        // the same fixed pattern.
        string Stamp(int minutes) => T0.AddMinutes(minutes).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'");
        // The better score comes first although it was reported second: 7 took minute 0, 12 took
        // minute 1, and the unlock that followed took minute 2.
        var boards = new Dictionary<string, object[]> { [name] = [new { score = 12L, date = Stamp(1) }, new { score = 7L, date = Stamp(0) }] };
        Assert.Equal(JsonSerializer.Serialize(boards, indented), File.ReadAllText(dir.File(GameServices.LeaderboardsFile)));
        Assert.Equal(JsonSerializer.Serialize(new Dictionary<string, string> { [name] = Stamp(2) }, indented),
            File.ReadAllText(dir.File(GameServices.AchievementsFile)));

        var (again, reread, _) = Bare(dir.Path);
        Assert.Equal(new long[] { 12, 7 }, reread.Leaderboard(name).Select(e => e.Score));
        Assert.Equal(T0.AddMinutes(2), reread.UnlockedAt(name));
        again.Dispose();
    }

    [Fact]
    public void An_achievement_keeps_the_time_of_its_first_unlock()
    {
        using var dir = new TempDir();
        var (scene, services, _) = Bare(dir.Path);
        services.UnlockAchievement("25 points");
        // This repeat comes later on the clock, so a date of T0 after the restart proves that the
        // first unlock was not overwritten.
        services.UnlockAchievement("25 points");
        services.Flush();
        scene.Dispose();
        var (again, reread, _) = Bare(dir.Path);
        Assert.Equal(T0, reread.UnlockedAt("25 points"));
        // An id that was never unlocked reads back as null, not as a default date.
        Assert.Null(reread.UnlockedAt("10 points"));
        again.Dispose();
    }

    [Fact]
    public void Unlocks_in_play_allocate_nothing_on_the_game_thread_and_all_reach_the_file()
    {
        using var dir = new TempDir();
        var (scene, services, _) = Bare(dir.Path);
        var ids = Enumerable.Range(0, 12).Select(i => $"{i * 10} points").ToArray();
        services.UnlockAchievement(ids[0]); // the writer and the file format are made once
        services.Flush();

        // Each round unlocks three ids not used before: round 0 takes 1 to 3, round 1 takes 4 to
        // 6, round 2 takes 7 to 9. Repeating an id would measure the path for an achievement
        // already held. Twelve ids are enough for three rounds, so a fourth would run past the
        // array.
        long bytes = Allocations.Fewest(round =>
        {
            for (int i = 1 + round * 3; i < 4 + round * 3; i++) services.UnlockAchievement(ids[i]);
        });
        Assert.Equal(0, bytes);
        services.Flush();
        scene.Dispose();

        var (again, reread, _) = Bare(dir.Path);
        int unlocked = ids.Count(id => reread.UnlockedAt(id) != null);
        // How many rounds ran is left to the measuring helper, so the bound is the least possible:
        // the warm-up id and the three of one round.
        Assert.True(unlocked >= 4, $"{unlocked} of the unlocks were written");
        Assert.All(ids.Where(id => reread.UnlockedAt(id) != null), id => Assert.Equal(services.UnlockedAt(id), reread.UnlockedAt(id)));
        // The counts in memory and on disk must agree, which catches an unlock that was accepted
        // but never written.
        Assert.Equal(ids.Count(id => services.UnlockedAt(id) != null), unlocked);
        again.Dispose();
    }

    [Fact]
    public void The_menu_buttons_open_the_leaderboard_and_achievements_over_the_menu_and_Esc_closes_them()
    {
        using var k = new Screens.ScreenKit();
        var services = GameServices.Of(k.Scene);
        var gc = k.Game.Find<GameCenterHelper>();
        gc.ReportScore(8);
        gc.ReportScore(15);
        // Sorted, the scores are 15, 11, 8, so the newest one lands at row index 1, and that is
        // the highlight expected below.
        gc.ReportScore(11); // the newest, highlighted though not the best
        gc.UnlockAchievement("10 points");
        var board = k.Scene.Find<LeaderboardScreen>()!;
        var achievements = k.Scene.Find<AchievementsScreen>()!;

        k.Game.Click(k.Button(k.Ui._mainMenuObjets!, "GameServicesButton"));
        k.Game.Step(30); // the two buttons slide up into view
        k.Game.Click(k.Button(k.Ui._mainMenuObjets!, "LeaderboardButton"));
        Assert.True(board.IsOpen);
        Assert.Equal(new[] { k.Ui._mainMenuObjets! }, k.ShownScreens()); // laid over the menu, which stays
        // Unused rows stay in the list but inactive, so the checks filter on ActiveSelf before
        // comparing ranks and scores.
        Assert.Equal(new[] { "1", "2", "3" }, board._rows.Where(r => r.Node.ActiveSelf).Select(r => r.Rank.Text));
        Assert.Equal(new[] { "15", "11", "8" }, board._rows.Where(r => r.Node.ActiveSelf).Select(r => r.Score.Text));
        Assert.Equal(1, board.HighlightedRow);
        Assert.True(board._rows[1].Highlight.Node.ActiveSelf);
        Assert.False(board._rows[0].Highlight.Node.ActiveSelf);
        Assert.False(board._txtEmpty!.Node.ActiveSelf);

        k.Game.PressKey(Key.Escape);
        // The key press takes effect in the next frame, so a step is needed before looking at the
        // result.
        k.Game.Step();
        Assert.False(board.IsOpen);
        Assert.False(k.Game.IsShown(k.Ui._settingObjects!)); // the key closed the board, not also opened the settings
        Assert.Equal(new[] { k.Ui._mainMenuObjets! }, k.ShownScreens());

        k.Game.Click(k.Button(k.Ui._mainMenuObjets!, "AchievementsButton"));
        Assert.True(achievements.IsOpen);
        Assert.Equal(GameManager.ScoreAchievements.Select(a => a.id), achievements._rows.Select(r => r.Id));
        // The test expects "10 points" to be the first of the defined score achievements. That row
        // has a date and a white icon, while the remaining rows say "Locked" in the locked colour.
        var unlocked = achievements._rows[0];
        Assert.Equal(Color.White, unlocked.Icon.Color);
        Assert.NotEqual("Locked", unlocked.Date.Text);
        Assert.All(achievements._rows.Skip(1), r => Assert.Equal(("Locked", achievements._lockedColor), (r.Date.Text, r.Icon.Color)));
        k.Game.Click(k.Button(achievements._overlay!, "CloseButton"));
        Assert.False(achievements.IsOpen);
        // Each press logs its event once. The filter leaves out other analytics events from the
        // same run.
        Assert.Equal(new[] { "[UI] Open Leaderboard", "[UI] Open Achievements" },
            AnalyticsService.Of(k.Scene).Events.Where(e => e.Name.StartsWith("[UI] Open")).Select(e => e.Name));
        Assert.Equal(3, services.Leaderboard(Board).Count);
    }

    [Fact]
    public void An_empty_leaderboard_says_how_to_get_on_it()
    {
        using var k = new Screens.ScreenKit();
        k.Game.Find<GameCenterHelper>().ShowLeaderboard();
        var board = k.Scene.Find<LeaderboardScreen>()!;
        Assert.True(board.IsOpen);
        Assert.True(board._txtEmpty!.Node.ActiveSelf);
        // With no scores the rows are all hidden, so the hint text does not share the screen with
        // blank lines.
        Assert.All(board._rows, r => Assert.False(r.Node.ActiveSelf));
    }
}
