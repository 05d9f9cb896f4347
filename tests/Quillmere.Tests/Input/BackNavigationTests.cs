/*
 * Sends back and start presses to a headless game and checks which screen is left on top. Each
 * test brings up a screen, presses a key through Back, which also steps the game once, and
 * compares the names from Shown with the one expected. Pause state is checked beside the screen
 * name where a run or the settings are involved.
 */
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;
using Quillmere.Tests.Screens;

namespace Quillmere.Tests.Input;

/// <summary>The back button (Esc, the gamepad's B) goes one step back from the screen on top, and no further.</summary>
[Collection(ScreenKit.Collection)]
public sealed class BackNavigationTests
{
    /// <summary>
    /// Joins the names of all active screens, so comparing with a single name also proves that no
    /// second screen is open.
    /// </summary>
    private static string Shown(HeadlessGame g) =>
        string.Join(",", g.Ui().AllScreens.Where(s => s.ActiveInHierarchy).Select(s => s.Name));

    private static void Back(HeadlessGame g, Key key)
    {
        // The press is only queued for the game here; the step that follows lets it act before the
        // caller looks at the screens.
        g.PressKey(key);
        g.Step();
    }

    public static TheoryData<string, Key> Panels => new()
    {
        { "Credits", Key.Escape }, { "CrossPromotion", Key.Escape }, { "Statistics", Key.Escape },
        { "Credits", Key.PadB }, { "Statistics", Key.PadB },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_over_the_home_screen_closes_to_it_without_opening_the_settings(string panel, Key key)
    {
        using var g = RunHelpers.Veteran();
        var ui = g.Ui();
        // "Statistics" is served by the default arm. A name added to Panels needs an arm of its
        // own, or the statistics panel would be opened in its place.
        Action open = panel switch
        {
            "Credits" => () => ui.ShowCredits(true),
            "CrossPromotion" => () => ui.ShowCrossPromotion(true),
            _ => () => ui.ShowStats(true),
        };
        open();
        g.Step();
        Back(g, key);
        Assert.Equal("MainMenu", Shown(g));
        Assert.False(g.Game()._isPaused);
    }

    [Fact]
    public void On_home_back_opens_the_settings_reading_Close_and_back_again_returns_home()
    {
        using var g = RunHelpers.Veteran();
        var ui = g.Ui();
        // The same label object is read on both visits to the settings, so its text has to be
        // updated each time they open.
        var label = ui._settingObjects!.FindDescendant("ResumeButton")!.FindChild("Text")!.GetComponent<TextLabel>()!;
        Back(g, Key.Escape);
        Assert.Equal("Settings", Shown(g));
        Assert.Equal("Close", label.Text);
        Back(g, Key.Escape);
        Assert.Equal("MainMenu", Shown(g));

        // Over a run the same button resumes, and says so.
        g.Play();
        Back(g, Key.Escape);
        Assert.Equal("Settings", Shown(g));
        Assert.Equal("Resume", label.Text);
        Assert.True(g.Game()._isPaused);
        // Opened with Esc and closed with the gamepad's B, which shows that the two keys can be
        // mixed.
        Back(g, Key.PadB);
        Assert.Equal("InGame", Shown(g));
        Assert.False(g.Game()._isPaused);
    }

    [Fact]
    public void The_chooser_over_the_game_over_screen_closes_first_and_leaves_the_game_over_screen()
    {
        using var g = RunHelpers.Veteran();
        var gm = g.Game();
        var ui = g.Ui();
        g.Play();
        gm.KillPlayer();
        // The game over screen comes up only after GameOverDelay, so the wait goes slightly past
        // it.
        g.StepSeconds(gm.GameOverDelay + 0.1f);
        Assert.True(g.IsShown(ui._gameOverObjects!));
        ui.ShowShop(true);
        g.Step();
        Back(g, Key.Escape);
        Assert.False(g.IsShown(ui._shopObjects!));
        Assert.Equal("GameOver", Shown(g));

        // The revive offer goes back to the game over screen, as its "No thanks" does.
        ui.ShowRevive(true);
        g.Step();
        Back(g, Key.Escape);
        Assert.Equal("GameOver", Shown(g));
    }

    [Fact]
    public void Start_pauses_and_resumes_a_run_and_does_nothing_on_home()
    {
        using var g = RunHelpers.Veteran();
        Back(g, Key.PadStart);
        Assert.Equal("MainMenu", Shown(g));
        g.Play();
        Back(g, Key.PadStart);
        Assert.True(g.Game()._isPaused);
        // Pausing also makes the body kinematic, so forces and gravity do not move the character
        // behind the settings.
        Assert.True(g.Player().body!.IsKinematic);
        Back(g, Key.PadStart);
        Assert.False(g.Game()._isPaused);
        Assert.Equal("InGame", Shown(g));
    }
}
