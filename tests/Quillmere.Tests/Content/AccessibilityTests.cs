/*
 * Checks that accessibility and language choices reach a running headless game. One test class
 * writes the choices into the store, requests a scene reload and reads the rebuilt scene; the
 * other clicks through the options page and expects the effect without leaving it. Every game
 * starts from RunHelpers.Veteran(), and the steps between actions let reloads and clicks be
 * handled before the asserts look. The caller of a helper owns the game it returns and disposes
 * it.
 */
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;

namespace Quillmere.Tests.Content;

public class AccessibilityTests
{
    /// <summary>
    /// Stores the three values before asking for the reload, since the scene takes its choices from
    /// the store while it is being built. The two steps let the requested rebuild happen before the
    /// caller looks at the scene.
    /// </summary>
    private static HeadlessGame WithSettings(int reduced, int contrast, int size)
    {
        var g = RunHelpers.Veteran();
        g.SetStoredInt(Accessibility.ReducedMotionKey, reduced);
        g.SetStoredInt(Accessibility.HighContrastKey, contrast);
        g.SetStoredInt(Accessibility.TextSizeKey, size);
        SceneReloader.Of(g.Scene).Request();
        g.Step(2);
        return g;
    }

    /// <summary>
    /// The expected scale is the stored size over 100 for an offered size, so 125 gives 1.25; 175
    /// falls back to 1 instead of being clamped to 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, false, false, 1f)]
    [InlineData(1, 1, 150, true, true, 1.5f)]
    [InlineData(0, 1, 125, false, true, 1.25f)]
    [InlineData(0, 0, 175, false, false, 1f)] // a size not offered reads as the usual one
    public void Stored_choices_take_effect_when_the_scene_is_built(int reduced, int contrast, int size, bool motion, bool plates, float scale)
    {
        using var g = WithSettings(reduced, contrast, size);
        Assert.Equal(motion, MotionSettings.Of(g.Scene).Reduced);
        Assert.Equal(scale, g.Scene.Ui.TextScale);
        // Inactive nodes are included so that the plates are also found in the rows that expect
        // them hidden.
        Assert.Equal(plates, g.Scene.Find<HudPlates>(includeInactive: true)!.IsShown);
        var score = g.Ui()._txtInGameScore!.Node.GetComponent<UiImage>();
        // The pattern is false for a missing image as well as a disabled one, so the rows without
        // high contrast accept either.
        Assert.Equal(plates, score is { Enabled: true });
    }

    [Fact]
    public void Reduced_motion_keeps_the_view_still_and_bursts_small_but_the_pillars_still_bob()
    {
        // The two games differ only in the reduced motion value, so any difference between them
        // comes from that setting.
        using var calm = WithSettings(1, 0, 100);
        using var usual = WithSettings(0, 0, 100);
        foreach (var g in new[] { calm, usual })
        {
            g.Play();
            // The shake is read ten steps after it starts, so the usual game must still be shaking
            // by then.
            g.Player().Node.GetComponent<PlayerVFX>()!.CameraShake();
            g.Step(10);
        }
        static float Shake(HeadlessGame g) => g.Player().Node.GetComponent<PlayerVFX>()!.noise!.AmplitudeGain;
        Assert.Equal(0f, Shake(calm));
        Assert.True(Shake(usual) > 0f);
        // Reduced motion halves a burst of 8 to 4, while the usual setting passes the count
        // through.
        Assert.Equal(4, MotionSettings.Of(calm.Scene).Burst(8));
        Assert.Equal(8, MotionSettings.Of(usual.Scene).Burst(8));

        // Measures the distance between two moments 30 steps apart, not the path covered, so a
        // pillar back at its starting point would read as still. Stationary platforms are passed
        // over because they would prove nothing.
        float Travel(HeadlessGame g)
        {
            var p = g.Tower()._listOfPlatforms.First(x => x.type != PlatType.stationary).Node;
            var start = p.Position;
            g.Step(30);
            return (p.Position - start).Length();
        }
        Assert.True(Travel(calm) > 0.01f, "the pillars stop bobbing with reduced motion");
    }
}

public class SettingsOptionsTests
{
    /// <summary>
    /// Opens the settings first and then clicks through to the second page, with a step after each
    /// so that the click meets a page already shown.
    /// </summary>
    private static (HeadlessGame g, SettingsOptions o) OpenOptions()
    {
        var g = RunHelpers.Veteran();
        g.Ui().ShowSettings(true);
        g.Step();
        var options = g.Find<SettingsOptions>();
        g.Click(g.Ui()._settingObjects!.FindDescendant("OptionsButton")!.GetComponent<UiButton>()!);
        g.Step();
        return (g, options);
    }

    private static UiButton ButtonOf(HeadlessGame g, string name) =>
        g.Ui()._settingObjects!.FindDescendant(name)!.GetComponent<UiButton>()!;

    [Fact]
    public void The_second_page_stores_each_choice_and_puts_it_into_effect_at_once()
    {
        var (g, options) = OpenOptions();
        // A deconstruction cannot be declared with using, so the game is bound once more here to
        // be disposed at the end of the test.
        using var _ = g;
        Assert.True(options.IsOpen);
        g.Click(ButtonOf(g, "ReducedMotionSwitch"));
        g.Click(ButtonOf(g, "HighContrastSwitch"));
        g.Click(ButtonOf(g, "TextSizeButton"));
        g.Step();
        Assert.Equal(1, g.GetStoredInt(Accessibility.ReducedMotionKey));
        Assert.True(MotionSettings.Of(g.Scene).Reduced);
        Assert.True(g.Scene.Find<HudPlates>(includeInactive: true)!.IsShown);
        Assert.Equal(125, g.GetStoredInt(Accessibility.TextSizeKey));
        Assert.Equal(1.25f, g.Scene.Ui.TextScale);
        Assert.Equal("125 %", options._txtTextSize!.Text);

        g.Click(ButtonOf(g, "BackButton"));
        g.Step();
        Assert.False(options.IsOpen);
        Assert.True(g.Ui()._settingObjects!.FindChild("Panel")!.ActiveSelf);
    }

    [Fact]
    public void A_new_language_rebuilds_the_home_screen_in_it_but_waits_for_home_during_a_run()
    {
        using var g = RunHelpers.Veteran();
        g.Click(g.Ui()._mainMenuObjets!.FindDescendant("SettingsButton")!.GetComponent<UiButton>()!); // as a player opens it
        g.Step();
        g.Find<SettingsOptions>().Open();
        g.Step();
        // Pins the stored language to a known value, so that the later comparison with "en" proves
        // the click changed it.
        g.Scene.Store.SetString(GameLanguage.StoreKey, "en");
        int reloads = g.Reloads;
        g.Click(ButtonOf(g, "LanguageButton"));
        g.Step(2);
        Assert.Equal(reloads + 1, g.Reloads);
        string chosen = g.GetStoredString(GameLanguage.StoreKey);
        Assert.NotEqual("en", chosen);
        Assert.Equal(chosen, Localization.Of(g.Scene).Language);

        g.Play();
        g.Ui().PauseGame();
        g.Step();
        var options = g.Find<SettingsOptions>();
        options.Open();
        // The count is taken afresh because reloads on the way into the run must not be charged to
        // the language click.
        reloads = g.Reloads;
        g.Click(ButtonOf(g, "LanguageButton"));
        g.Step(2);
        Assert.Equal(reloads, g.Reloads);                      // the run goes on
        Assert.True(options._txtLanguageLater!.Node.ActiveSelf); // and the player is told when it changes
        // The choice is stored at once even though the rebuild waits, so only the scene lags
        // behind the store.
        Assert.NotEqual(chosen, g.GetStoredString(GameLanguage.StoreKey));
    }
}
