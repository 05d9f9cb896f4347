/*
 * Checks that the player's choices and progress survive, or are cleared by, the right actions:
 * skin and sound switches over a reload or relaunch, a replay of the tutorial, and a progress
 * reset. It also covers translations, the music around the promotion screen and a development key.
 * Tests mostly click the real buttons of a headless game, then compare live components, the audio
 * mixer and stored values, which have to agree. A reload or relaunch builds a new scene, so
 * components must be looked up again after it.
 */
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;

namespace Quillmere.Tests.Screens;

[Collection(ScreenKit.Collection)]
public class SettingsAndChoicesTests
{
    private static UiButton ButtonIn(Node screen, string name) =>
        screen.FindDescendant(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no button {name}");

    /// <summary>
    /// The knob sits on the same node as the UiButton, so a test clicks the one and reads _isOn
    /// from the other.
    /// </summary>
    private static ButtonKnob Switch(UIManager ui, string name) =>
        ui._settingObjects!.FindDescendant(name)!.GetComponent<ButtonKnob>()!;

    [Theory]
    [InlineData(false)] // the Home button: the scene is rebuilt
    [InlineData(true)]  // the game is closed and started again
    public void The_chosen_character_and_the_sound_and_music_switches_survive_home_and_a_relaunch(bool relaunch)
    {
        // A folder of its own for each case keeps saved choices from leaking into the other, and
        // the finally block removes it even when an assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "qm-choices-" + Guid.NewGuid().ToString("N"));
        try
        {
            var g = RunHelpers.Veteran(seed: 4, dir: dir);
            var ui = g.Ui();
            // Chooser page 2 means selected index 1, yet the skin worn and stored is 2: skins,
            // like pages, count the default as 0.
            ui.SetChooserPage(2);
            ui.AssignCharacter(); // skin 2, and a run starts
            g.StepSeconds(0.5f);
            Assert.Equal(2, g.Player()._anim!._curentSkin);
            ui.ShowSettings(true);
            g.Click(Switch(ui, "SoundSwitch").Node.GetComponent<UiButton>()!);
            g.Click(Switch(ui, "MusicSwitch").Node.GetComponent<UiButton>()!);
            if (relaunch)
            {
                // The first game is closed before the second opens the same folder. That folder is
                // the only link between them, so whatever the second one knows must have been
                // saved.
                g.Dispose();
                g = HeadlessGame.Create(seed: 4, dataDir: dir);
            }
            else
            {
                ui.Reload();
                g.Step();
                Assert.Equal(1, g.Reloads);
            }
            // Declared only now because g may have become the second game. It is disposed at the
            // end of the try block, before the finally block deletes the folder the game uses.
            using var _ = g;
            g.Step(2);
            var anim = g.Find<PlayerAnimation>();
            Assert.Equal(2, anim._curentSkin);
            Assert.Equal("hero2", anim.skeleton!.Skin);
            var sound = g.Find<SoundManager>();
            Assert.Equal(2, sound._jumpId);
            var mixer = g.Scene.GetAudioMixer();
            // X is the volume of a switch that is off and Y of one that is on; the fresh-install
            // test reads Y.
            Assert.Equal(sound._sfxVolume.X, mixer.GetFloat("sfxVolume"));
            Assert.Equal(sound._musicVolume.X, mixer.GetFloat("musicVolume"));
            var newUi = g.Find<UIManager>();
            Assert.False(Switch(newUi, "SoundSwitch")._isOn);
            Assert.False(Switch(newUi, "MusicSwitch")._isOn);
            // Vibration was not clicked, so it must still be on: each switch keeps its own state.
            Assert.True(Switch(newUi, "VibrationSwitch")._isOn);
            Assert.Equal(0, g.GetStoredInt(StoreKeys.SoundOn));
            Assert.Equal(0, g.GetStoredInt(StoreKeys.MusicOn));
            Assert.Equal(2, g.GetStoredInt(StoreKeys.SelectedSkin));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_fresh_install_starts_with_sound_and_music_on_and_the_default_character()
    {
        using var k = new ScreenKit();
        var sound = k.Game.Find<SoundManager>();
        var mixer = k.Scene.GetAudioMixer();
        Assert.Equal(sound._sfxVolume.Y, mixer.GetFloat("sfxVolume"));
        Assert.Equal(sound._musicVolume.Y, mixer.GetFloat("musicVolume"));
        Assert.True(Switch(k.Ui, "SoundSwitch")._isOn);
        Assert.True(Switch(k.Ui, "MusicSwitch")._isOn);
        Assert.Equal(0, k.Game.Find<PlayerAnimation>()._curentSkin);
        // The default character comes from the key being absent; a first start must not write a
        // choice the player never made.
        Assert.False(k.Scene.Store.HasKey(StoreKeys.SelectedSkin));
    }

    [Theory]
    [InlineData(false)] // from the menu, before any run
    [InlineData(true)]  // from the pause screen, in a run after the lessons were done
    public void Replay_tutorial_runs_the_lessons_again_on_a_tutorial_tower(bool inRun)
    {
        using var g = RunHelpers.Veteran(seed: 6);
        var gm = g.Game();
        var ui = g.Ui();
        if (inRun) g.Play();
        // Pause opens the settings in both cases, so the replay button is reached by the same path
        // with or without a run.
        gm.Pause(); // the settings screen, over the run or over the menu
        Assert.True(g.IsShown(ui._settingObjects!));
        g.Click(ButtonIn(ui._settingObjects!, "ReplayTutorialButton"));
        Assert.False(gm._isPaused);
        Assert.False(g.IsShown(ui._settingObjects!));
        Assert.True(g.IsShown(ui._inGameObjects!));
        var tuto = gm._tutorialManager!;
        Assert.True(tuto._isShowTuto && tuto._isJumpTutorial);
        Assert.Equal(3.5f, g.Tower()._listOfPlatforms[0].Node.Position.X, 3); // the lessons' own tower
        // The autopilot has to play the lessons to their end; the logged tip below shows that the
        // dash lesson really ran.
        g.StartAutopilot();
        g.StepUntil(() => !tuto._isShowTuto, 60 * 20);
        Assert.Equal(1, g.GetStoredInt("IsFirstTime"));
        Assert.Contains("Tap In Mid-air To Dash down", g.LogLines);
    }

    [Fact]
    public void Reset_progress_asks_first_and_then_starts_over_as_a_fresh_install()
    {
        using var g = RunHelpers.Veteran(seed: 6);
        // Values unlike those of a new install, so that a cancelled reset (40 kept) and a
        // confirmed one (score 0, level 1) can be told apart.
        g.SetStoredInt("BestScore", 40);
        g.SetStoredInt("bestLevel", 4);
        var ui = g.Ui();
        g.Game().Pause();
        var settings = ui._settingObjects!;
        g.Click(ButtonIn(settings, "ResetProgressButton"));
        Assert.True(g.IsShown(ui._resetConfirmObjects!));
        g.Click(ButtonIn(ui._resetConfirmObjects!, "CancelResetButton"));
        Assert.False(g.IsShown(ui._resetConfirmObjects!));
        Assert.Equal(40, g.GetStoredInt("BestScore")); // nothing lost on "cancel"

        g.Click(ButtonIn(settings, "ResetProgressButton"));
        g.Click(ButtonIn(ui._resetConfirmObjects!, "ConfirmResetButton"));
        Assert.Equal(1, g.Reloads);
        Assert.Contains("Player prefs deleted", g.LogLines);
        g.Step();
        // ui and settings belong to the scene before the reload, so the managers are fetched
        // afresh from here on.
        var gm = g.Game();
        Assert.Equal(0, gm._bestScore);
        Assert.Equal(1, gm._bestLevel);
        Assert.True(gm._tutorialManager!._isShowTuto); // the lessons come back, as on a new install
        Assert.Equal("Level: 1", g.TextOf(g.Ui()._txtMainMenuBest!));
        Assert.Equal(0, g.GetStoredInt("BestScore"));
    }

    [Fact]
    public void The_progress_controls_are_translated_in_english_and_french()
    {
        using var k = new ScreenKit();
        var loc = Localization.Of(k.Scene);
        // Each term listed here must read differently in the two languages, because equal texts
        // are taken as the fallback to English.
        foreach (var term in new[] { "ReplayTutorial", "ResetProgress", "ResetConfirmTitle", "ResetConfirmBody", "Reset", "Cancel" })
        {
            loc.Language = "en";
            string en = loc.Get(term);
            loc.Language = "fr";
            string fr = loc.Get(term);
            Assert.False(string.IsNullOrWhiteSpace(en), $"{term} has no English text");
            Assert.NotEqual(en, fr); // French falls back to English when it has no text of its own
        }
    }

    [Fact]
    public void Closing_the_promotion_screen_brings_the_music_back_however_it_is_left()
    {
        // Three ways out: the close button, the Escape key and a direct change to another screen.
        // All must restore the music, so the restoring cannot hang on the close button alone. Each
        // way gets its own kit and starts from the same state.
        foreach (var leave in new Action<ScreenKit>[]
                 {
                     k => k.Ui._crossPromotionScreen!.FindDescendant("CloseButton")!.GetComponent<UiButton>()!.Click(),
                     k => { k.Game.PressKey(Key.Escape); k.Game.Step(); },
                     k => k.Ui.ShowMainMenu(true),
                 })
        {
            using var k = new ScreenKit();
            var music = k.Game.Find<SoundManager>()._musicSource;
            // Only a ready promotion silences the music; without this flag the volume stays at
            // 0.8, as the next test shows.
            k.Session._hasCrossPromo = true;
            k.Ui.ShowCrossPromotion(true);
            Assert.Equal(0f, music.Volume); // the promotion's video has the sound
            leave(k);
            k.Game.Step();
            Assert.False(k.Game.IsShown(k.Ui._crossPromotionScreen!));
            Assert.Equal(0.8f, music.Volume);
        }
    }

    [Fact]
    public void The_promotion_audio_button_does_nothing_without_a_promotion_on_the_panel()
    {
        using var k = new ScreenKit();
        var music = k.Game.Find<SoundManager>()._musicSource;
        k.Ui.ShowCrossPromotion(true); // the catalogue is not ready: an empty panel
        k.Game.Step();
        Assert.False(k.Game.IsShown(k.Button(k.Ui._crossPromotionScreen!, "AudioButton"))); // nothing to switch, no switch
        k.Ui.CrossPromo_ChangeAudio(); // and bound elsewhere, it does nothing
        // A working switch would have flipped this flag, so its being true shows that the call was
        // ignored.
        Assert.True(k.Ui._promoWithAudio);
        Assert.Equal(0.8f, music.Volume);
        Assert.True(k.Ui._img_CrossAudioOn!.ActiveSelf); // the icons untouched, ready for when a game comes
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_c_key_jumps_the_chooser_only_in_development_mode(bool dev)
    {
        using var g = HeadlessGame.Create(new GameOptions { Seed = 9, Dev = dev });
        g.Step(3);
        var ui = g.Find<UIManager>();
        // Opening on page 0 gives the check below a known starting page.
        ui.OpenCharacterShop(0);
        g.StepSeconds(0.5f);
        var view = ui._scrollHelper!.Node.GetComponent<ScrollPageView>()!;
        var pages = new HashSet<int>();
        for (int i = 0; i < 8; i++)
        {
            g.PressKey(Key.C);
            g.StepSeconds(0.5f);
            pages.Add(view.CurrentPage);
        }
        // Any sign of movement counts: {0, 2} or {3} means the key jumped, while {0} alone means
        // it did nothing. Gathering the pages of eight presses keeps a single jump that lands on
        // page 0 from deciding the result.
        Assert.Equal(dev, pages.Count > 1 || !pages.Contains(0));
    }
}
