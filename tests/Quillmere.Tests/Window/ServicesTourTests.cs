/*
 * Drives the real window through the leaderboard, the achievements, the notifications panel and
 * the continue video. Each test prepares its data folder before the game starts, then alternates
 * input with waits on colours in captured frames, and reads the game's log for what a picture
 * cannot show. A Spot serves both to recognise a button and to aim the click at it. Spots and
 * clicks measure y upwards in the 540x960 canvas, while CountInReference measures it downwards.
 */
using SkiaSharp;
using static Quillmere.Tests.Window.TourTests;

namespace Quillmere.Tests.Window;

/// <summary>The services' own screens in the window: the local leaderboard and achievements over the menu.</summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class ServicesTourTests
{
    private static readonly Spot LeaderboardClose = new(270, 105, 240, 64, Accent);
    private static readonly Spot AchievementsClose = new(270, 125, 240, 64, Accent);
    /// <summary>
    /// One height serves all three buttons, 60 above the bottom edge of the canvas.
    /// </summary>
    private const float ToggleX = 480, BoardX = 390, AchievementsX = 300, CornerY = 60;

    /// <summary>
    /// Presses (a click or a key) until the window shows what the press should bring: on a loaded machine a press can
    /// go missing, and these presses do the same thing when repeated.
    /// </summary>
    private static void PressUntil(GameWindow game, Action press, string name, Func<Screen, bool> shows)
    {
        // Each press gets five seconds of captures before the next, so a slow screen is not
        // pressed again at once; a step that never comes fails after about 15 seconds.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            press();
            var until = DateTime.UtcNow.AddSeconds(5);
            while (DateTime.UtcNow < until)
            {
                using var s = game.Capture(name);
                if (shows(s)) return;
            }
        }
        game.WaitFor(name, shows, TimeSpan.Zero).Dispose(); // fails with the game's output
    }

    /// <summary>Earlier bests and a few achievements, so the screens have something to show.</summary>
    private static void SeedProfile(string data)
    {
        // Highest score first, with the newest date on the third entry, 31. The test looks for the
        // highlight there, so changing the order or the dates moves the row it must find.
        var scores = new[] { (64, "2026-02-11"), (48, "2026-03-02"), (31, "2026-03-20"), (27, "2026-01-05"), (12, "2026-01-03") };
        // The folder must exist already, since WriteAllText does not create it, and the files must
        // be in place before the window starts.
        File.WriteAllText(Path.Combine(data, "leaderboards.json"), "{ \"Leaderboard_Quillmere\": ["
            + string.Join(",", scores.Select(e => $"{{ \"score\": {e.Item1}, \"date\": \"{e.Item2}T18:00:00Z\" }}")) + "] }");
        // The days agree with the scores above: 12 was the first to pass 10 points, 27 the first
        // to pass 25 and 64 the first to pass 50.
        File.WriteAllText(Path.Combine(data, "achievements.json"),
            "{ \"10 points\": \"2026-01-03T18:00:00Z\", \"25 points\": \"2026-01-05T18:00:00Z\", \"50 points\": \"2026-02-11T18:00:00Z\" }");
    }

    [Fact]
    public void The_corner_buttons_open_the_leaderboard_and_the_achievements_and_both_close_back_to_the_menu()
    {
        using var tmp = new TempDir();
        using var x = new XServer();
        var data = GameWindow.SeasonedDataDir(tmp["data"]);
        SeedProfile(data);
        using var game = new GameWindow(x, data, GameWindow.ArtifactsDir("services"), "--seed", "3");
        bool Menu(Screen s) => Play.On(s) && Chooser.On(s);
        game.WaitFor("menu", Menu).Dispose();

        // The toggle slides the two buttons up into the corner.
        using (var before = game.Capture("menu"))
        {
            game.Click(ToggleX, CornerY);
            // Stillness alone would also be true before the slide begins, so the frame must differ
            // from the earlier menu as well. The rectangle spans x 250 to 440: it holds both
            // buttons (300 and 390) and leaves out the toggle at 480.
            game.WaitForSettled("corner-buttons", (a, b) => Differing(a, b, 250, 20, 190, 80), 20,
                s => Differing(before, s, 250, 20, 190, 80) > 500, TimeSpan.FromSeconds(15)).Dispose();
        }
        PressUntil(game, () => game.Click(BoardX, CornerY), "leaderboard-up", s => LeaderboardClose.On(s));
        // PressUntil returns on the first frame that shows the close button, perhaps in
        // mid-animation; the rows are counted only once the button's fill has stopped changing.
        using (var board = game.WaitForSettled("leaderboard", (a, b) => MathF.Abs(LeaderboardClose.Fill(a) - LeaderboardClose.Fill(b)), 0.01f,
                   s => LeaderboardClose.On(s) && !Play.On(s, 0.2f)))
        {
            // Five rows of light digits and dates, and one orange-brown highlight behind the newest.
            int text = board.CountInReference(60, 195, 420, 150, c => c.Red > 200 && c.Green > 190 && c.Blue > 170);
            Assert.True(text > 800, $"the leaderboard shows no rows ({text} light pixels)");
            // The five rows share 150 pixels from y 195, about 30 each, so the third lies near 255
            // to 285 and this band of 258 to 278 falls inside it. More than 2000 of its 8400
            // pixels must be orange-brown.
            Assert.True(board.CountInReference(60, 258, 420, 20, c => c.Red > 120 && c.Red > c.Blue + 40) > 2000, "no highlighted row");
        }
        // The leaderboard is left by key and the achievements by their button, so both ways back
        // to the menu are covered.
        PressUntil(game, () => game.Key("Escape"), "menu-after-leaderboard", s => Menu(s) && !LeaderboardClose.On(s, 0.2f));

        PressUntil(game, () => game.Click(AchievementsX, CornerY), "achievements-up", s => AchievementsClose.On(s));
        game.WaitForSettled("achievements", (a, b) => MathF.Abs(AchievementsClose.Fill(a) - AchievementsClose.Fill(b)), 0.01f,
            s => AchievementsClose.On(s) && !Play.On(s, 0.2f)).Dispose();
        PressUntil(game, () => game.Click(AchievementsClose.X, AchievementsClose.Y), "menu-after-achievements",
            s => Menu(s) && !AchievementsClose.On(s, 0.2f));
        Assert.Contains("User logged in successfully.", game.Log);
    }

    private static readonly Spot Bubble = new(270, 150, 440, 100, new SKColor(0x1a, 0x12, 0x2e));
    private static readonly Spot NowButton = new(90, 755, 110, 50, Mint);

    [Fact]
    public void With_dev_N_opens_the_notifications_panel_and_a_notification_without_a_desktop_service_shows_in_the_game()
    {
        using var tmp = new TempDir();
        using var x = new XServer();
        var data = GameWindow.SeasonedDataDir(tmp["data"]);
        using var game = new GameWindow(x, data, GameWindow.ArtifactsDir("notifications"), "--seed", "3", "--dev");
        game.WaitFor("menu", s => Play.On(s)).Dispose();
        // Pressed once and not through PressUntil: the same key closes the panel at the end of the
        // test, so a repeat could undo the first press.
        game.Key("n");
        game.WaitFor("panel", s => NowButton.On(s), TimeSpan.FromSeconds(15)).Dispose();
        // Under a desktop session the notification goes to its service instead; the test machine has none.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))) return;
        PressUntil(game, () => game.Click(NowButton.X, NowButton.Y), "notification", s => Bubble.On(s, 0.6f));
        game.WaitForSettled("notification-bubble", (a, b) => MathF.Abs(Bubble.Fill(a) - Bubble.Fill(b)), 0.01f, s => Bubble.On(s, 0.6f),
            TimeSpan.FromSeconds(10)).Dispose();
        Assert.Contains("they show in the game instead", game.Log);
        game.Key("n");
        game.WaitFor("panel-closed", s => !NowButton.On(s, 0.2f) && Play.On(s)).Dispose();
    }

    private static readonly Spot ReviveWatch = new(270, 420, 340, 88, Mint);
    /// <summary>
    /// Looked for only to be absent: mint here would mean the hero's card stands where the clip
    /// should.
    /// </summary>
    private static readonly Spot VideoPillar = new(270, 410, 150, 30, Mint);
    private static readonly Spot VideoClose = new(480, 900, 50, 50, Accent);
    private static readonly Spot ClipFrameEdge = new(270, 500, 460, 4, new SKColor(0x2b, 0x21, 0x42));

    [Fact]
    public void The_continue_video_plays_a_cached_promotion_clip_and_closing_it_after_two_seconds_returns_to_game_over()
    {
        using var tmp = new TempDir();
        using var x = new XServer();
        var data = GameWindow.SeasonedDataDir(tmp["data"]);
        Directory.CreateDirectory(Path.Combine(data, "promotion"));
        // Put in the promotion folder before the start. No catalogue is passed to the game, so the
        // clip has to come from disk.
        File.Copy(Video.TestClips.Make(320, 180, 30, 2, sound: false), Path.Combine(data, "promotion", "OtherGame.mp4"));
        using var game = new GameWindow(x, data, GameWindow.ArtifactsDir("house-video"), "--seed", "3");
        game.WaitFor("menu", s => Play.On(s)).Dispose();
        game.Click(Play.X, Play.Y);
        game.WaitFor("in-game", InGame).Dispose();
        // Both buttons are required, and the same check is used after the video: closing early
        // must bring back the offer too, not resume the run.
        bool Over(Screen s) => Restart.On(s) && ReviveOffer.On(s);
        DieByDashing(game, Over, "game-over").Dispose();
        game.Click(ReviveOffer.X, ReviveOffer.Y);
        game.WaitFor("revive-offer", s => ReviveWatch.On(s)).Dispose();
        game.Click(ReviveWatch.X, ReviveWatch.Y);

        // The clip in its frame where the hero's card would stand, the countdown running, no close button yet.
        game.WaitFor("clip", s => ClipFrameEdge.On(s, 0.6f) && !VideoPillar.On(s, 0.2f) && !VideoClose.On(s, 0.2f),
            TimeSpan.FromSeconds(10)).Dispose();
        game.WaitFor("clip-closable", s => VideoClose.On(s), TimeSpan.FromSeconds(30)).Dispose(); // two seconds of game time, however slow the machine
        game.Click(VideoClose.X, VideoClose.Y);
        game.WaitFor("game-over-again", Over).Dispose();
        // The picture after closing is the same game-over screen as before, so the log is what
        // tells a skipped reward from a video that never ran.
        Assert.Contains("**REWARD SKIPPED CALLED** House", game.Log);
        Assert.DoesNotContain("cannot play", game.Log);
    }
}
