/*
 * Drives the character chooser of a booted headless game by swipes, keys and buttons, and checks
 * that page, selected character, dots, label and sound cues agree. Each test builds its own
 * ScreenKit, opens the chooser, sends input and steps the clock until the page has settled before
 * it asserts. Page 0 goes with a selected index of -1, so page n stands for index n - 1. Both
 * classes join the ScreenKit collection, which keeps their whole-game boots from overlapping.
 */
using System.Numerics;
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Screens;

[Collection(ScreenKit.Collection)]
public class ChooserTests
{
    private static ScrollPageView View(ScreenKit k) => k.Ui._scrollHelper!.Node.GetComponent<ScrollPageView>()!;

    /// <summary>
    /// The two steps give the opened shop its first frames before input arrives. The caller owns
    /// the returned kit and must dispose it.
    /// </summary>
    private static ScreenKit OpenChooser()
    {
        var k = new ScreenKit();
        k.Ui.ShowShop(true);
        k.Game.Step(2);
        return k;
    }

    /// <summary>A horizontal swipe across the middle of the chooser; positive dx goes right.</summary>
    private static void Swipe(ScreenKit k, float dx)
    {
        // The path is centred on x = 0.5, so a dx of -0.5 runs from 0.75 to 0.25. The 0.8 seconds
        // after it let the page come to rest before the caller looks.
        k.Game.Drag(new Vector2(0.5f - dx / 2, 0.55f), new Vector2(0.5f + dx / 2, 0.55f), 12);
        k.Game.StepSeconds(0.8f);
    }

    /// <summary>
    /// Finds the selected dot by its scale: exactly one dot at 1 and the others at 0.5. A row
    /// caught halfway through a change fails here instead of giving a misleading index.
    /// </summary>
    private static int SelectedDot(ScreenKit k)
    {
        var dots = k.Ui._shopObjects!.FindDescendant("Dots")!.Children;
        var big = dots.Where(d => MathF.Abs(d.LocalScale - 1f) < 1e-3f).ToList();
        Assert.Single(big);
        Assert.All(dots.Except(big), d => Assert.Equal(0.5f, d.LocalScale, 3));
        return dots.ToList().IndexOf(big[0]);
    }

    [Fact]
    public void Swiping_left_turns_to_the_next_character_and_right_comes_back()
    {
        using var k = OpenChooser();
        int changes = 0;
        k.Ui._scrollHelper!.OnPageChanges += () => changes++;
        Assert.Equal(-1, k.Ui._selectedCharIndex);

        Swipe(k, -0.5f);
        Assert.Equal(1, View(k).CurrentPage);
        Assert.Equal(0, k.Ui._selectedCharIndex);
        Assert.Equal(1, SelectedDot(k));
        Assert.Equal(View(k).OffsetOf(1), View(k).Content!.AnchoredX, 1);

        Swipe(k, -0.5f);
        Swipe(k, 0.5f);
        Assert.Equal(1, View(k).CurrentPage);
        Assert.Equal(0, k.Ui._selectedCharIndex);
        Assert.Equal(1, SelectedDot(k));
        // Three swipes make three changes: 0 to 1, 1 to 2, and 2 back to 1.
        Assert.Equal(3, changes);
    }

    [Fact]
    public void A_short_drag_settles_back_on_the_same_page_and_changes_nothing()
    {
        using var k = OpenChooser();
        int changes = 0;
        k.Ui._scrollHelper!.OnPageChanges += () => changes++;
        // This drag only runs from 0.525 to 0.475, too short to turn the page.
        Swipe(k, -0.05f);
        Assert.Equal(0, View(k).CurrentPage);
        Assert.Equal(0, changes);
        Assert.Equal(-1, k.Ui._selectedCharIndex);
        Assert.Equal(0f, View(k).Content!.AnchoredX, 1);
    }

    [Fact]
    public void Swiping_past_either_end_stays_on_the_end_page()
    {
        using var k = OpenChooser();
        Swipe(k, 0.5f);
        Assert.Equal(0, View(k).CurrentPage);
        // Five swipes can reach page 5 at most, so a CharacterCount above six needs a longer loop
        // here.
        for (int i = 0; i < 5; i++) Swipe(k, -0.5f);
        Assert.Equal(SceneBuilder.CharacterCount - 1, View(k).CurrentPage);
        Assert.Equal(SceneBuilder.CharacterCount - 2, k.Ui._selectedCharIndex);
    }

    [Fact]
    public void Arrow_keys_and_arrow_buttons_page_through_the_characters()
    {
        using var k = OpenChooser();
        k.Game.PressKey(Key.Right);
        k.Game.StepSeconds(0.5f);
        Assert.Equal(1, View(k).CurrentPage);
        k.Game.Click(k.Button(k.Ui._shopObjects!, "NextButton"));
        k.Game.StepSeconds(0.5f);
        Assert.Equal(2, View(k).CurrentPage);
        k.Game.PressKey(Key.Left);
        k.Game.StepSeconds(0.7f);
        Assert.Equal(1, View(k).CurrentPage);
        Assert.Equal(1, SelectedDot(k));
    }

    [Fact]
    public void Opening_on_a_page_slides_there_after_a_short_wait()
    {
        using var k = new ScreenKit();
        k.Ui.OpenCharacterShop(3);
        // After three frames the shop is on view but still at page 0, which shows that the slide
        // waits; 0.8 seconds later it rests on page 3.
        k.Game.Step(3);
        Assert.True(k.Game.IsShown(k.Ui._shopObjects!));
        Assert.Equal(0, View(k).CurrentPage);
        k.Game.StepSeconds(0.8f);
        Assert.Equal(3, View(k).CurrentPage);
        Assert.Equal(2, k.Ui._selectedCharIndex);
        Assert.Equal(3, SelectedDot(k));
        Assert.Equal(Localization.Of(k.Scene).Get("Bought_Char_Set"), k.Game.TextOf(k.Ui._selectButtonTxt!));
    }

    [Fact]
    public void Chooser_page_sets_the_selected_character_and_rewrites_the_label()
    {
        using var k = new ScreenKit();
        // The marker text proves that the label is really written, since the right words might
        // already have been there.
        k.Ui._selectButtonTxt!.Text = "stale";
        k.Ui.SetChooserPage(3);
        Assert.Equal(2, k.Ui._selectedCharIndex);
        Assert.Equal(Localization.Of(k.Scene).Get("Bought_Char_Set"), k.Ui._selectButtonTxt.Text);
        k.Ui._selectButtonTxt.Text = "stale";
        k.Ui.RefreshChooserLabel();
        Assert.Equal(Localization.Of(k.Scene).Get("Bought_Char_Set"), k.Ui._selectButtonTxt.Text);
    }

    [Fact]
    public void Action_button_before_any_game_starts_one()
    {
        using var k = OpenChooser();
        // The empty platform manager shows that no tower exists yet, so the children found after
        // the click come from the run it started.
        Assert.Empty(k.Session._platManager!.Node.Children);
        k.Game.Click(k.Button(k.Ui._shopObjects!, "SelectButton"));
        Assert.True(k.Session._isPlaying);
        Assert.NotEmpty(k.Session._platManager.Node.Children);
        Assert.Equal(new[] { k.Ui._inGameObjects! }, k.ShownScreens());
    }

    [Fact]
    public void Action_button_after_a_game_restarts_the_run()
    {
        using var k = new ScreenKit();
        k.Ui.PlayGame();
        k.Game.StepSeconds(0.5f);
        k.Session.KillPlayer();
        k.Game.StepSeconds(3f);
        Assert.False(k.Session._isPlaying);
        // Read after the first game has ended, so that the later + 1 counts the restart alone.
        int played = k.Analytics._totalPlayedGames;
        // A score of 9 is planted to make the reset to 0 visible.
        k.Session._score = 9;
        k.Ui.ShowShop(true);
        k.Game.Step(2);
        k.Game.Click(k.Button(k.Ui._shopObjects!, "SelectButton"));
        Assert.True(k.Session._isPlaying);
        Assert.False(k.Session._isDead);
        Assert.Equal(0, k.Session._score);
        Assert.Equal(played + 1, k.Analytics._totalPlayedGames);
        Assert.Equal(new[] { k.Ui._inGameObjects! }, k.ShownScreens());
    }
}

[Collection(ScreenKit.Collection)]
public class ChooserCueTests
{
    [Fact]
    public void Each_page_change_plays_the_swipe_cue_of_its_direction_once()
    {
        using var k = new ScreenKit();
        var sound = k.Session._SoundMgr!;
        var output = (RecordingAudioOutput)k.Scene.GetAudioOutput();
        Assert.NotNull(sound._uiSwipeLeft);
        Assert.NotNull(sound._uiSwipeRight);
        k.Ui.ShowShop(true);
        k.Game.Step(2);
        // Cleared after the chooser has opened, so that cues from opening it are not counted.
        output.Clear();
        // The finger moves left but the page goes forward, and _uiSwipeRight plays: the cue
        // follows the direction of paging, not of the finger.
        k.Game.Drag(new System.Numerics.Vector2(0.75f, 0.55f), new System.Numerics.Vector2(0.25f, 0.55f), 12);
        k.Game.StepSeconds(0.8f);
        Assert.Single(output.PlaysOf(sound._uiSwipeRight));
        Assert.Empty(output.PlaysOf(sound._uiSwipeLeft));
        // A drag of 0.03 turns no page, so both counts must stay as they were.
        k.Game.Drag(new System.Numerics.Vector2(0.5f, 0.55f), new System.Numerics.Vector2(0.53f, 0.55f), 12);
        k.Game.StepSeconds(0.8f);
        Assert.Single(output.PlaysOf(sound._uiSwipeRight));
        Assert.Empty(output.PlaysOf(sound._uiSwipeLeft));
        k.Game.PressKey(Key.Left);
        k.Game.StepSeconds(0.5f);
        Assert.Single(output.PlaysOf(sound._uiSwipeLeft));
    }
}
