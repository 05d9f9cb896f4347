using SkiaSharp;

namespace Quillmere.Tests.Window;

/// <summary>
/// The game in a real window, played from outside with mouse clicks at the buttons' places, each step checked on a
/// capture of the window. Captures stay under artifacts/tours/&lt;tour&gt; to be looked at.
/// </summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class TourTests
{
    internal static readonly SKColor Accent = new(0xff, 0x9f, 0x43), Mint = new(0x3e, 0xc7, 0xa3), KnobOff = new(0x9a, 0x93, 0xad);

    /// <summary>A flat-coloured button: centre and size in canvas pixels (y up).</summary>
    internal readonly record struct Spot(float X, float Y, float W, float H, SKColor Colour)
    {
        public bool On(Screen s, float share = 0.4f) => Fill(s) >= share;
        public float Fill(Screen s)
        {
            var colour = Colour;
            return s.CountInReference(X - W / 2, GameWindow.Height - Y - H / 2, W, H, c => Screen.Near(c, colour, 24)) / (W * H);
        }
    }

    internal static readonly Spot Play = new(270, 520, 280, 96, Accent);
    internal static readonly Spot Chooser = new(270, 405, 280, 76, Mint);
    internal static readonly Spot Resume = new(270, 190, 300, 88, Accent);
    internal static readonly Spot Restart = new(270, 400, 300, 88, Mint);
    internal static readonly Spot NextLevel = new(270, 150, 320, 88, Mint);
    internal static readonly Spot ReviveOffer = new(270, 500, 300, 76, Accent);
    internal static readonly Spot HighscoreRestart = new(270, 470, 300, 88, Mint);
    internal static readonly Spot Select = new(270, 180, 300, 92, Mint);
    internal static readonly Spot StatsClose = new(270, 221, 240, 64, Accent);
    internal const float PauseX = 484, PauseY = 904, SettingsX = 62, StatsX = 150, CreditsX = 238, PromoX = 414, RowY = 150;
    /// <summary>The settings switches' rows (sound, music, vibration) and where each knob rests.</summary>
    internal static readonly float[] SwitchY = { 630, 550, 470 };
    internal const float SwitchX = 400, KnobOnX = 433, KnobOffX = 367;
    /// <summary>A tap well inside the play field: jumps, and dashes in mid-air; on the end screens it meets only labels.</summary>
    internal const float TapX = 270, TapY = 620;

    /// <summary>In play: the score's near-white glyphs in the top band, nothing dimmed over it, no menu button. The
    /// chooser's title sits in that band too, so its Select button rules it out.</summary>
    internal static bool InGame(Screen s) =>
        s.CountInReference(180, 20, 180, 100, c => c.Red > 225 && c.Green > 215 && c.Blue > 200) > 150
        && !Play.On(s, 0.2f) && !Restart.On(s, 0.2f) && !Resume.On(s, 0.2f) && !Select.On(s);

    internal static bool Knob(Screen s, int row, bool on)
    {
        var spot = new Spot(on ? KnobOnX : KnobOffX, SwitchY[row], 20, 20, on ? Mint : KnobOff);
        return spot.On(s, 0.6f);
    }

    [Fact]
    public void Play_pause_and_the_settings_switches_flip_what_they_show_and_the_stored_vibration_then_resume()
    {
        using var tmp = new TempDir();
        using var x = new XServer();
        using var game = new GameWindow(x, GameWindow.SeasonedDataDir(tmp["data"]), GameWindow.ArtifactsDir("settings"), "--seed", "3");
        game.WaitFor("menu", s => Play.On(s) && Chooser.On(s)).Dispose();
        game.ClickFor(Play.X, Play.Y, "in-game", InGame).Dispose();
        game.ClickFor(PauseX, PauseY, "paused", s => Resume.On(s) && Knob(s, 0, true) && Knob(s, 1, true) && Knob(s, 2, true)).Dispose();
        Assert.Null(GameWindow.ReadPref(Path.Combine(game.DataDir, "prefs.json"), "DoVibrate"));

        for (int row = 0; row < 3; row++)
        {
            int r = row;
            game.ClickFor(SwitchX, SwitchY[r], $"switch{r}-off", s => Knob(s, r, false) && (r == 2 || Knob(s, 2, true))).Dispose();
            if (r == 2) game.WaitForPref("DoVibrate", 0);
            game.ClickFor(SwitchX, SwitchY[r], $"switch{r}-on", s => Knob(s, r, true)).Dispose();
            if (r == 2) game.WaitForPref("DoVibrate", 1);
        }

        game.ClickFor(Resume.X, Resume.Y, "resumed", InGame).Dispose();
    }

    [Fact]
    public void A_dash_over_a_gap_ends_the_run_on_the_game_over_screen_and_restart_plays_again()
    {
        using var tmp = new TempDir();
        using var x = new XServer();
        using var game = new GameWindow(x, GameWindow.SeasonedDataDir(tmp["data"]), GameWindow.ArtifactsDir("game-over"), "--seed", "3");
        game.WaitFor("menu", s => Play.On(s)).Dispose();
        game.ClickFor(Play.X, Play.Y, "in-game", InGame).Dispose();
        DieByDashing(game, s => Restart.On(s) && ReviveOffer.On(s), "game-over").Dispose();
        Assert.True(GameWindow.ReadPref(Path.Combine(game.DataDir, "prefs.json"), "TotalDeaths") == 1, "the fall was not counted");

        game.ClickFor(Restart.X, Restart.Y, "restarted", InGame).Dispose();
    }

    /// <summary>
    /// Jumps, then dashes while the character is over a gap, so it comes down between pillars; a jump that lands
    /// on a pillar all the same is tried again.
    /// </summary>
    internal static Screen DieByDashing(GameWindow game, Func<Screen, bool> ended, string name)
    {
        // On a loaded machine a dash can come too late for every gap of a short level: the level is then
        // finished, and the next one has more gaps to try.
        bool LevelDone(Screen s) => !ended(s) && NextLevel.On(s);
        for (int attempt = 0; attempt < 20; attempt++)
        {
            var s = JumpAndDash(game, (s, c) => c.OverGap(s), s => ended(s) || LevelDone(s), name);
            if (ended(s)) return s;
            bool done = LevelDone(s);
            s.Dispose();
            if (done) game.ClickFor(NextLevel.X, NextLevel.Y, name + "-next-level", InGame).Dispose();
        }
        Assert.Fail("no dash ended the run");
        return null!;
    }

    /// <summary>
    /// From a pillar: jumps, then taps on every capture in which the character is airborne where
    /// <paramref name="dashHere"/> says (the game ignores taps inside half a second of the jump, so the first
    /// one after that is the dash), until it stands on a pillar again or the run ends. Returns that capture.
    /// Only the first skin is told apart on screen.
    /// </summary>
    internal static Screen JumpAndDash(GameWindow game, Func<Screen, Character, bool> dashHere, Func<Screen, bool> ended, string name)
    {
        bool Standing(Screen s) => Character.Find(s) is { } c && c.Standing(s);
        var before = game.WaitFor(name + "-standing", s => ended(s) || Standing(s));
        if (ended(before)) return before;
        before.Dispose();
        // A tap inside half a second of play after the last one (the pause button's counts too) is ignored:
        // tap again until the character leaves its pillar.
        for (int tap = 1; ; tap++)
        {
            game.Click(TapX, TapY);
            try
            {
                game.WaitFor(name + "-take-off", s => ended(s) || !Standing(s), TimeSpan.FromSeconds(1.5)).Dispose();
                break;
            }
            catch (Xunit.Sdk.FailException) when (tap < 5) { }
        }
        return game.WaitFor(name, s =>
        {
            if (ended(s)) return true;
            if (Character.Find(s) is not { } c) return false; // fallen out of view: the run is ending
            if (c.Standing(s)) return true;
            if (dashHere(s, c)) game.Click(TapX, TapY);
            return false;
        }, TimeSpan.FromSeconds(8));
    }

    [Fact]
    public void The_chooser_swipes_to_another_character_and_selecting_it_changes_the_skin_in_play()
    {
        using var tmp = new TempDir();
        using var x = new XServer();
        var shots = GameWindow.ArtifactsDir("chooser");
        // The character as it stands at the start of a run in its first skin, for comparison.
        Screen standard;
        using (var reference = new GameWindow(x, GameWindow.SeasonedDataDir(tmp["first"]), Path.Combine(shots, "reference"), "--seed", "3"))
        {
            reference.WaitFor("reference-menu", s => Play.On(s)).Dispose();
            reference.ClickFor(Play.X, Play.Y, "reference-in-game", InGame).Dispose();
            standard = Hop(reference, "reference-skin");
        }

        using var game = new GameWindow(x, GameWindow.SeasonedDataDir(tmp["data"]), shots, "--seed", "3");
        game.WaitFor("menu", s => Play.On(s)).Dispose();
        using var first = game.ClickFor(Chooser.X, Chooser.Y, "chooser", s => Select.On(s) && Dot(s, 0));
        game.Swipe(420, 540, 120, 540);
        game.WaitFor("chooser-swiping", s => Dot(s, 1) && !Dot(s, 0)).Dispose();
        // The strip snaps onto the page: the card in the middle comes to rest.
        using var second = game.WaitForSettled("chooser-page-2", (a, b) => Differing(a, b, 160, 470, 220, 220), 150, s => Dot(s, 1));
        // The card in the middle shows another character.
        Assert.True(Differing(first, second, 160, 470, 220, 220) > 3000, "the swipe did not bring another character on view");

        game.ClickFor(Select.X, Select.Y, "in-game", InGame).Dispose();
        using var chosen = Hop(game, "chosen-skin");
        using (standard)
        {
            // Colours of the second card's character that neither the first card's nor the first skin's run shows:
            // the character in the air wears them once chosen.
            var own = Colours(second, 160, 470, 220, 220);
            own.ExceptWith(Colours(first, 160, 470, 220, 220));
            own.ExceptWith(Colours(standard, 0, 300, 320, 340));
            int worn = CountIn(chosen, own, 0, 300, 320, 340);
            Assert.True(worn > 120, $"the character in play does not wear the chosen skin ({worn} pixels of its colours)");
        }
    }

    /// <summary>A moment into a hop, the character is up in the open sky, clear of the scenery in front of the pillars.</summary>
    private static Screen Hop(GameWindow game, string name)
    {
        // Standing still on its pillar, and any skin change effect is over: the place it stands holds still.
        using var standing = game.WaitForSettled(name + "-standing", (a, b) => Differing(a, b, 0, 300, 320, 340), 200, InGame);
        // Up: the band over its head, which showed sky, now shows the character.
        return game.ClickFor(TapX, TapY, name, s => Differing(standing, s, 0, 390, 320, 70) > 600);
    }

    private static uint Quantize(SKColor c) => (uint)(c.Red >> 4) << 8 | (uint)(c.Green >> 4) << 4 | (uint)(c.Blue >> 4);

    private static HashSet<uint> Colours(Screen s, float left, float bottom, float w, float h)
    {
        var set = new HashSet<uint>();
        for (int y = (int)(GameWindow.Height - bottom - h); y < GameWindow.Height - bottom; y++)
        for (int x = (int)left; x < left + w; x++)
            set.Add(Quantize(s.At(x, y)));
        return set;
    }

    private static int CountIn(Screen s, HashSet<uint> colours, float left, float bottom, float w, float h)
    {
        int n = 0;
        for (int y = (int)(GameWindow.Height - bottom - h); y < GameWindow.Height - bottom; y++)
        for (int x = (int)left; x < left + w; x++)
            if (colours.Contains(Quantize(s.At(x, y)))) n++;
        return n;
    }

    /// <summary>The page dot for a page is drawn in the accent colour when that page is on view.</summary>
    internal static bool Dot(Screen s, int page) => new Spot(270 + (page - 1.5f) * 36, 295, 12, 12, Accent).On(s, 0.6f);

    /// <summary>Pixels of a canvas rectangle (left, bottom, size; y up) that differ clearly between two captures.</summary>
    internal static int Differing(Screen a, Screen b, float left, float bottom, float w, float h)
    {
        int n = 0;
        for (int y = (int)(GameWindow.Height - bottom - h); y < GameWindow.Height - bottom; y++)
        for (int x = (int)left; x < left + w; x++)
            if (!Screen.Near(a.At(x, y), b.At(x, y), 40)) n++;
        return n;
    }

    [Fact]
    public void Statistics_open_from_the_menu_and_close_back_to_it()
    {
        using var tmp = new TempDir();
        using var x = new XServer();
        var data = GameWindow.SeasonedDataDir(tmp["data"]);
        using var game = new GameWindow(x, data, GameWindow.ArtifactsDir("statistics"), "--seed", "3");
        game.WaitFor("menu", s => Play.On(s)).Dispose();
        using (var stats = game.ClickFor(StatsX, RowY, "statistics", s => StatsClose.On(s) && !Play.On(s, 0.2f)))
        {
            // Nine rows of captions and values in the panel: plenty of light text pixels in it.
            int text = stats.CountInReference(60, 180, 420, 480, c => c.Red > 200 && c.Green > 190 && c.Blue > 170);
            Assert.True(text > 1500, $"the statistics panel shows no rows ({text} light pixels)");
        }
        game.ClickFor(StatsClose.X, StatsClose.Y, "menu-again", s => Play.On(s) && !StatsClose.On(s, 0.2f)).Dispose();
    }

    [Fact]
    public void One_autoplayed_run_saves_a_shot_at_each_asked_frame_and_ends_after_the_last()
    {
        using var tmp = new TempDir();
        var shots = GameWindow.ArtifactsDir("autoplay");
        string At(string name) => Path.Combine(shots, name + ".png");
        var r = DesktopProcess.RunInWindow(null, "--autoplay", "--seed", "5", "--data-dir", tmp["data"],
            "--shot", "420:" + At("frame-420"), "--shot", "150:" + At("frame-150"), "--shot", "150:" + At("frame-150-again"),
            "--shot", "300:" + At("frame-300"));
        Assert.True(r.ExitCode == 0, r.ToString());
        var log = File.ReadAllText(Path.Combine(tmp["data"], "quillmere.log"));
        Assert.Equal(4, log.Split("screenshot saved to").Length - 1);
        // Nothing was stepped after the last shot: only the run's closing figures and the focus period's summary follow it.
        string last = "screenshot saved to " + At("frame-420");
        var after = log[(log.IndexOf(last, StringComparison.Ordinal) + last.Length)..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(" after 420 frames: ", after[0]);
        Assert.EndsWith("Sending Summary Data", after[1]);
        Assert.All(after.Skip(2), l => Assert.EndsWith("summary] Not Enough Data", l));

        using var a = new Screen(At("frame-150"));
        using var again = new Screen(At("frame-150-again"));
        using var later = new Screen(At("frame-420"));
        Assert.Equal(0, Differing(a, again, 0, 0, GameWindow.Width, GameWindow.Height));
        Assert.True(Differing(a, later, 0, 0, GameWindow.Width, GameWindow.Height) > 20000, "frames 150 and 420 look alike");
        Assert.True(InGame(later), "the autopilot's run is not on view at frame 420");
    }
}
