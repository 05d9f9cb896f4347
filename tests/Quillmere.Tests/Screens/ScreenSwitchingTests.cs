/*
 * Checks which screens are on view after each show or hide call, and which analytics counts, sound
 * cues, stored settings and credits text go with them. The switching tests boot a ScreenKit, call
 * UIManager's show methods or click its buttons, and compare ShownScreens with the expected nodes.
 * A listed screen replaces what was on view, the chooser opens on top of game over, and the
 * no-internet marks follow their own switch. The cue tests read the recorded audio output, the log
 * and the store instead.
 */
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Screens;

[Collection(ScreenKit.Collection)]
public class ScreenSwitchingTests
{
    /// <summary>
    /// Each name must have an arm in Op, which throws ArgumentException for one it does not know.
    /// The shop is left out because it opens over the screen below it instead of replacing it.
    /// </summary>
    public static readonly TheoryData<string> ListedScreens = new()
    {
        "MainMenu", "InGame", "GameOver", "Highscore", "Revive", "NextLevel", "Settings", "Credits", "Stats", "Noob",
        "Loading", "CrossPromotion",
    };

    /// <summary>
    /// Pairs a show method with the node it should reveal. The nodes are read from the manager at
    /// the time of the call, so the game must be booted first.
    /// </summary>
    private static (Action<bool> show, Node group) Op(UIManager ui, string name) => name switch
    {
        "MainMenu" => (ui.ShowMainMenu, ui._mainMenuObjets!),
        "InGame" => (ui.ShowInGame, ui._inGameObjects!),
        "GameOver" => (ui.ShowGameOver, ui._gameOverObjects!),
        "Highscore" => (ui.ShowHighscore, ui._highscoreScreen!),
        "Revive" => (ui.ShowRevive, ui._reviveScreen!),
        "NextLevel" => (ui.ShowNextLevelScreen, ui._nextLevelScreen!),
        "Settings" => (ui.ShowSettings, ui._settingObjects!),
        "Credits" => (ui.ShowCredits, ui._creditObjects!),
        "Stats" => (ui.ShowStats, ui._statsScreen!),
        "Noob" => (ui.ShowNoob, ui._noobScreen!),
        "Loading" => (ui.ShowLoading, ui._fakeLoadingScreen!),
        "CrossPromotion" => (ui.ShowCrossPromotion, ui._crossPromotionScreen!),
        _ => throw new ArgumentException(name),
    };

    [Theory, MemberData(nameof(ListedScreens))]
    public void Showing_a_screen_leaves_it_alone_on_view_and_hiding_it_leaves_none(string name)
    {
        using var k = new ScreenKit();
        var (show, group) = Op(k.Ui, name);
        // With the shop opened first, the shown screen has to clear an overlay as well as the main
        // menu left by the boot.
        k.Ui.ShowShop(true);
        show(true);
        Assert.Equal(new[] { group }, k.ShownScreens());
        show(false);
        Assert.Empty(k.ShownScreens());
    }

    [Fact]
    public void Every_screen_is_listed_once_and_the_marks_stand_outside_the_list()
    {
        using var k = new ScreenKit();
        var ui = k.Ui;
        // Thirteen is the twelve names of ListedScreens plus the shop. A new screen changes this
        // number and, if it replaces the others, also needs an entry in ListedScreens and in Op.
        Assert.Equal(13, ui.AllScreens.Count);
        Assert.Equal(13, ui.AllScreens.Distinct().Count());
        Assert.Contains(ui._shopObjects!, ui.AllScreens);
        Assert.NotEmpty(ui._NoInternetObjects);
        Assert.DoesNotContain(ui._NoInternetObjects[0], ui.AllScreens);
    }

    [Fact]
    public void First_frame_shows_the_main_menu_alone_with_the_best_level()
    {
        using var k = new ScreenKit();
        Assert.Equal(new[] { k.Ui._mainMenuObjets! }, k.ShownScreens());
        Assert.Equal(Localization.Of(k.Scene).Get("Level") + ": " + k.Session._bestLevel, k.Game.TextOf(k.Ui._txtMainMenuBest!));
    }

    [Fact]
    public void Chooser_opens_over_game_over_and_the_next_screen_change_hides_both()
    {
        using var k = new ScreenKit();
        // The order matters: game over replaces whatever is on view, so showing it second would
        // close the shop.
        k.Ui.ShowGameOver(true);
        k.Ui.ShowShop(true);
        Assert.True(k.Game.IsShown(k.Ui._gameOverObjects!));
        Assert.True(k.Game.IsShown(k.Ui._shopObjects!));
        k.Ui.ShowInGame(true);
        Assert.Equal(new[] { k.Ui._inGameObjects! }, k.ShownScreens());
    }

    [Fact]
    public void No_internet_marks_survive_screen_changes_and_follow_only_their_own_switch()
    {
        using var k = new ScreenKit();
        var mark = k.Ui._NoInternetObjects[0];
        k.Ui.ShowNoInternet(true);
        // Showing and then hiding settings makes two screen changes and leaves no screen up. The
        // marks stay through both, and they do not appear in ShownScreens because AllScreens
        // leaves them out.
        k.Ui.ShowSettings(true);
        k.Ui.ShowSettings(false);
        Assert.True(k.Game.IsShown(mark));
        k.Ui.ShowNoInternet(false);
        Assert.False(k.Game.IsShown(mark));
        Assert.Empty(k.ShownScreens());
    }

    [Fact]
    public void Credits_and_revive_count_only_when_shown()
    {
        using var k = new ScreenKit();
        int revives = k.Analytics._totalTimeReviveAdsAppeared;
        // The hiding calls come first and must leave the count and the event list untouched. The
        // showing calls then add exactly one of each.
        k.Ui.ShowRevive(false);
        k.Ui.ShowCredits(false);
        Assert.Equal(revives, k.Analytics._totalTimeReviveAdsAppeared);
        Assert.DoesNotContain(AnalyticsService.Of(k.Scene).Events, e => e.Name == k.Analytics._ui_ev_OpenCredits);
        k.Ui.ShowRevive(true);
        k.Ui.ShowCredits(true);
        Assert.Equal(revives + 1, k.Analytics._totalTimeReviveAdsAppeared);
        Assert.Single(AnalyticsService.Of(k.Scene).Events, e => e.Name == k.Analytics._ui_ev_OpenCredits);
    }

    [Fact]
    public void Main_menu_buttons_reach_their_screens_and_close_buttons_come_back()
    {
        using var k = new ScreenKit();
        var ui = k.Ui;
        foreach (var (button, screen) in new[] { ("StatsButton", ui._statsScreen!), ("CreditsButton", ui._creditObjects!),
                     ("SettingsButton", ui._settingObjects!) })
        {
            k.Game.Click(k.Button(ui._mainMenuObjets!, button));
            Assert.Equal(new[] { screen }, k.ShownScreens());
            // A screen without a CloseButton is left through its ResumeButton; k.Button throws if
            // that is missing too.
            var close = screen.FindDescendant("CloseButton")?.GetComponent<UiButton>() ?? k.Button(screen, "ResumeButton");
            k.Game.Click(close);
            Assert.Equal(new[] { ui._mainMenuObjets! }, k.ShownScreens());
        }
    }

    [Fact]
    public void Cross_promotion_before_the_catalogue_is_ready_shows_the_panel_only()
    {
        using var k = new ScreenKit();
        // The flag decides whether a showing counts as an appearance: with it off the panel opens
        // uncounted, with it on only the showing adds one, not the hiding.
        k.Session._hasCrossPromo = false;
        int appeared = k.Analytics._totalCrossPromoAppeared;
        k.Ui.ShowCrossPromotion(true);
        Assert.Equal(new[] { k.Ui._crossPromotionScreen! }, k.ShownScreens());
        Assert.Equal(appeared, k.Analytics._totalCrossPromoAppeared);
        k.Session._hasCrossPromo = true;
        k.Ui.ShowCrossPromotion(false);
        Assert.Equal(appeared, k.Analytics._totalCrossPromoAppeared);
        k.Ui.ShowCrossPromotion(true);
        Assert.Equal(appeared + 1, k.Analytics._totalCrossPromoAppeared);
    }

    [Fact]
    public void Missing_show_group_for_the_game_display_logs_and_changes_nothing()
    {
        using var k = new ScreenKit();
        var ui = k.Ui;
        // Clears the field to stand for a display group that was never wired up. The main menu
        // must still be on view afterwards, so ShowInGame has to notice the null before it hides
        // other screens. The message must also be the newest log line.
        ui._inGameObjects = null;
        ui.ShowInGame(true);
        Assert.Contains("is Null", k.Game.LogLines.Last());
        Assert.Equal(new[] { ui._mainMenuObjets! }, k.ShownScreens());
    }
}

[Collection(ScreenKit.Collection)]
public class ScreenCueTests
{
    [Theory]
    [InlineData("Credits")]
    [InlineData("Revive")]
    [InlineData("Highscore")]
    public void Screen_cue_plays_on_showing_and_on_hiding(string name)
    {
        using var k = new ScreenKit();
        var sound = k.Session._SoundMgr!;
        // The cast names the delegate type that the method groups of the other arms convert to. A
        // new screen name needs its own arm, because the last one treats every remaining name as
        // Highscore.
        var (show, clip) = name switch
        {
            "Credits" => ((Action<bool>)k.Ui.ShowCredits, sound._uiBtnCredits),
            "Revive" => (k.Ui.ShowRevive, sound._uiRevive),
            _ => (k.Ui.ShowHighscore, sound._uiHighScore),
        };
        Assert.NotNull(clip);
        var output = (RecordingAudioOutput)k.Scene.GetAudioOutput();
        // Drops what the boot has played, so the counts below are one after showing and two in
        // total after hiding.
        output.Clear();
        show(true);
        Assert.Single(output.PlaysOf(clip));
        show(false);
        Assert.Equal(2, output.PlaysOf(clip).Count);
    }

    [Fact]
    public void Settings_switches_drive_the_sound_settings()
    {
        using var k = new ScreenKit();
        var ui = k.Ui;
        ui.ShowSettings(true);
        var music = ui._settingObjects!.FindDescendant("MusicSwitch")!.GetComponent<UiButton>()!;
        var vibration = ui._settingObjects!.FindDescendant("VibrationSwitch")!.GetComponent<UiButton>()!;
        k.Game.Click(music);
        Assert.Contains(k.Game.LogLines, l => l.Contains("SET MUSIC: False"));
        k.Game.Click(vibration);
        // Vibration starts switched on, so the first click stores 0 and the second stores 1 again.
        Assert.Equal(0, k.Game.GetStoredInt(nameof(SettingData.DoVibrate)));
        k.Game.Click(vibration);
        Assert.Equal(1, k.Game.GetStoredInt(nameof(SettingData.DoVibrate)));
    }

    [Theory]
    [InlineData("")]                     // a host with nothing of its own to name
    [InlineData("Window kit, 1.0 — MIT\n")]
    public void The_credits_name_the_host_s_own_libraries_among_the_game_s(string host)
    {
        using var g = HeadlessGame.Create(new GameOptions { Seed = 1, HostCredits = host });
        var body = g.Find<UIManager>()._creditObjects!.FindDescendant("Body")!;
        string text = g.TextOf(body)!;
        // The host's text goes straight between the heading and the first library, so a non-empty
        // one must bring its own line end. An empty one leaves the library right under the
        // heading.
        Assert.Contains("Built with\n" + host + "Aether.Physics2D", text);
        // A remaining {0} would mean that the host's text was never filled in.
        Assert.DoesNotContain("{0}", text);
    }
}

