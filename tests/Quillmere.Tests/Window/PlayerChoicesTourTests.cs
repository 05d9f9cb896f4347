using Quillmere.Game;
using Quillmere.Tests.Run;

namespace Quillmere.Tests.Window;

/// <summary>
/// The player's choices seen in the window: each language with the largest text, the accessibility switches, and the
/// daily run with and without the ghost of the day's best. Fixed-length runs with shots, no clicks; the captures stay
/// under artifacts/tours/choices.
/// </summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class PlayerChoicesTourTests
{
    private static string Seeded(string dir, string prefs)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ \"IsFirstTime\": 1" + prefs + " }\n");
        return dir;
    }

    private static Screen Shoot(string shots, string name, string dataDir, int frame, params string[] more)
    {
        string file = Path.Combine(shots, name + ".png");
        var args = new List<string> { "--seed", "5", "--data-dir", dataDir, "--shot", $"{frame}:{file}" };
        args.AddRange(more);
        var r = DesktopProcess.RunInWindow(null, args.ToArray());
        Assert.True(r.ExitCode == 0, r.ToString());
        return new Screen(file);
    }

    [Fact]
    public void Each_language_and_the_largest_text_show_on_the_home_screen_and_in_play()
    {
        using var tmp = new TempDir();
        var shots = GameWindow.ArtifactsDir("choices");
        var homes = new List<Screen>();
        foreach (var language in new[] { "en", "fr", "de", "es" })
        {
            string prefs = $", \"Language\": \"{language}\", \"TextSize\": 150";
            var home = Shoot(shots, $"home-{language}-150", Seeded(tmp[language], prefs), 60);
            Assert.True(TourTests.Play.On(home), $"{language}: the play button is not on the home screen");
            homes.Add(home);
            using var play = Shoot(shots, $"play-{language}-150", Seeded(tmp[language + "-play"], prefs), 420, "--autoplay");
            Assert.True(TourTests.InGame(play), $"{language}: the run is not on view");
        }
        // The same frame of the same seed: only the words differ, and they must.
        for (int i = 1; i < homes.Count; i++)
            Assert.True(TourTests.Differing(homes[0], homes[i], 130, 380, 280, 260) > 300, $"language {i} reads like English");
        foreach (var h in homes) h.Dispose();
    }

    [Fact]
    public void Dark_plates_go_behind_the_score_and_reduced_motion_keeps_the_run_playing()
    {
        using var tmp = new TempDir();
        var shots = GameWindow.ArtifactsDir("choices-contrast");
        using var usual = Shoot(shots, "play-usual", Seeded(tmp["usual"], ""), 420, "--autoplay");
        using var plated = Shoot(shots, "play-plates-reduced-motion", Seeded(tmp["plated"], ", \"HighContrastHud\": 1, \"ReducedMotion\": 1"), 420, "--autoplay");
        Assert.True(TourTests.InGame(plated), "the run is not on view with the switches on");
        // Beside the score's digits, inside its box: the same sky in both runs, darkened by a plate with the switch on.
        int darker = 0;
        for (int y = 40; y < 100; y++)
        for (int x = 130; x < 170; x++)
        {
            var a = plated.At(x, y);
            var b = usual.At(x, y);
            if (a.Red + a.Green + a.Blue < b.Red + b.Green + b.Blue - 12) darker++;
        }
        Assert.True(darker > 1500, $"no plate behind the score ({darker} of 2400 pixels darker)");
    }

    [Fact]
    public void The_daily_run_shows_the_ghost_of_the_days_best_beside_the_player()
    {
        using var tmp = new TempDir();
        var shots = GameWindow.ArtifactsDir("choices-daily");
        string withBest = Seeded(tmp["best"], "");
        // A fixed day, not today's: on some days' towers a beginner's best is over before the frame shot, and its
        // ghost with it. The first day from here whose best outlasts the shot is the day raced.
        DateOnly day = default;
        for (var d = new DateOnly(2026, 12, 24); day == default; d = d.AddDays(1))
        {
            Assert.True(d < new DateOnly(2027, 1, 7), "no day in two weeks whose beginner's best lasts 400 frames");
            Directory.CreateDirectory(withBest);
            using var g = HeadlessGame.Create(new GameOptions { DataDir = withBest }.AsDaily(d));
            g.StartAutopilot().SetSkill(0f);
            var daily = g.Find<DailyRun>();
            int frames = 0;
            for (; frames < 60 * 240 && !daily.Ended; frames++) g.Step();
            daily.Saving?.Wait();
            if (daily.Ended && daily.FinalScore > 0 && frames > 400) day = d;
        }
        string on = DailySeed.DateText(day);
        using var ghost = Shoot(shots, "daily-with-ghost", withBest, 200, "--daily-on", on);
        using var alone = Shoot(shots, "daily-alone", Seeded(tmp["alone"], ""), 200, "--daily-on", on);
        // The same day, the same frame, no input: the only difference below the HUD is the ghost.
        Assert.True(TourTests.Differing(ghost, alone, 0, 0, GameWindow.Width, 760) > 300, "no ghost beside the player");
    }

    /// <summary>Where a button of the menu's settings is drawn, in canvas pixels with y up, as the window's tours
    /// click: read from the same scene, built headless, so the tour follows the layout.</summary>
    private static TourTests.Spot SpotOf(string screen, string button, SkiaSharp.SKColor colour)
    {
        using var g = RunHelpers.Veteran();
        var node = (screen == "settings" ? g.Ui()._settingObjects! : g.Ui()._mainMenuObjets!).FindDescendant(button)!;
        var r = Quillmere.Platform.UiSystem.DrawnRect(node.GetComponent<Quillmere.Platform.RectTransform>()!);
        return new TourTests.Spot(r.Center.X, r.Center.Y, r.Width * 0.6f, r.Height * 0.5f, colour);
    }

    [Fact]
    public void The_settings_second_page_sets_the_text_size_and_the_language_from_the_menu()
    {
        using var tmp = new TempDir();
        using var x = new XServer();
        var back = SpotOf("settings", "BackButton", TourTests.Accent);
        var size = SpotOf("settings", "TextSizeButton", TourTests.Mint);
        var language = SpotOf("settings", "LanguageButton", TourTests.Mint);
        var options = SpotOf("settings", "OptionsButton", TourTests.Accent);
        var settings = SpotOf("menu", "SettingsButton", TourTests.Accent);
        using var game = new GameWindow(x, Seeded(tmp["data"], ", \"Language\": \"en\""), GameWindow.ArtifactsDir("choices-settings"), "--seed", "3");
        game.WaitFor("menu", s => TourTests.Play.On(s)).Dispose();
        game.Click(settings.X, settings.Y);
        game.WaitFor("settings", s => !TourTests.Play.On(s, 0.2f) && !back.On(s, 0.3f)).Dispose();
        game.Click(options.X, options.Y);
        game.WaitFor("options-page", s => back.On(s) && size.On(s) && language.On(s)).Dispose();
        // Each press moves the size one step round 100, 125 and 150 %: press until it stands at 150, so a press
        // the window missed under load is simply made again.
        string prefsFile = Path.Combine(game.DataDir, "prefs.json");
        for (int presses = 0; GameWindow.ReadPref(prefsFile, "TextSize") != 150; presses++)
        {
            Assert.True(presses < 8, "the text size never reached 150 %");
            int? before = GameWindow.ReadPref(prefsFile, "TextSize");
            game.Click(size.X, size.Y);
            Poll.Within(() => GameWindow.ReadPref(prefsFile, "TextSize") != before, TimeSpan.FromSeconds(5));
        }
        game.WaitFor("options-page-150", s => back.On(s)).Dispose();
        // The home screen comes back in the next language; a press lost under load is made again.
        string? Language()
        {
            try { using var d = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefsFile)); return d.RootElement.TryGetProperty("Language", out var v) ? v.GetString() : null; }
            catch (Exception e) when (e is IOException or System.Text.Json.JsonException) { return null; }
        }
        for (int presses = 0; Language() == "en"; presses++)
        {
            Assert.True(presses < 4, "the language never changed");
            game.Click(language.X, language.Y);
            Poll.Within(() => Language() != "en", TimeSpan.FromSeconds(5));
        }
        game.WaitFor("menu-next-language", s => TourTests.Play.On(s)).Dispose();
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, "prefs.json")));
        Assert.NotEqual("en", prefs.RootElement.GetProperty("Language").GetString());
    }
}
