/*
 * Plays the menus of a headless game with keys, D-pad, stick and pointer, and checks which button
 * has focus and whether the ring shows. Each test sets up input, steps the game so that a frame
 * takes it in, then reads MenuFocus for the focused button and the FocusRing node for what is
 * shown. Reading before a step would give the focus from before the press. Loops that steer the
 * ring are capped, so a stuck ring ends in a failed assertion.
 */
using System.Numerics;
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;
using Quillmere.Tests.Screens;

namespace Quillmere.Tests.Input;

/// <summary>Menus played with the keyboard or a gamepad: a focus ring moves between buttons and presses them.</summary>
[Collection(ScreenKit.Collection)]
public sealed class MenuFocusTests
{
    private static MenuFocus Focus(HeadlessGame g) => g.Find<MenuFocus>();
    private static string? FocusedName(HeadlessGame g) => Focus(g).Focused?.Node.Name;
    private static Node Ring(HeadlessGame g) => g.Scene.FindNode("FocusRing")!;

    private static void Press(HeadlessGame g, Key key) { g.PressKey(key); g.Step(); }
    /// <summary>
    /// The idle frame after the press lets the button go, so a second call with the same button is
    /// a new push and not one held down.
    /// </summary>
    private static void Pad(HeadlessGame g, PadButtons b) { g.Input.Pad(b); g.Step(); g.Input.Idle(); g.Step(); }

    [Fact]
    public void Arrows_show_the_ring_on_the_first_button_then_move_it_and_Enter_presses_it()
    {
        using var g = RunHelpers.Veteran();
        Assert.False(g.IsShown(Ring(g)));
        Press(g, Key.Down);
        Assert.Equal("PlayButton", FocusedName(g));
        Assert.True(g.IsShown(Ring(g)));
        // The ring surrounds the button it marks.
        var ring = UiSystem.DrawnRect(Ring(g).GetComponent<RectTransform>()!);
        var button = UiSystem.DrawnRect(Focus(g).Focused!.Node.GetComponent<RectTransform>()!);
        Assert.True(ring.X < button.X && ring.Y < button.Y && ring.X + ring.Width > button.X + button.Width
            && ring.Y + ring.Height > button.Y + button.Height, $"ring {ring} does not surround {button}");

        Press(g, Key.Down);
        Assert.Equal("ChooserButton", FocusedName(g));
        Press(g, Key.Up);
        Assert.Equal("PlayButton", FocusedName(g));
        Press(g, Key.Up); // nothing above: stays
        Assert.Equal("PlayButton", FocusedName(g));

        // Enter plays; the run starts without the press also making the character jump.
        Press(g, Key.Enter);
        Assert.True(g.Game()._isPlaying);
        Assert.False(g.IsShown(Ring(g)));
        g.StepUntil(() => g.Player().isGrounded, 120);
        Assert.Equal(0, g.GetStoredInt("TotalJumps") + g.GetStoredInt("TotalStomps"));
    }

    /// <summary>
    /// Centre of the focused button in canvas units, with y growing upwards. It needs a focused
    /// button: with none, the null dereference throws.
    /// </summary>
    private static Vector2 FocusedAt(HeadlessGame g) => Focus(g).Focused!.Node.GetComponent<RectTransform>()!.GetCanvasRect().Center;

    /// <summary>Presses Down until the ring reaches the row of round buttons along the bottom.</summary>
    private static void DownToTheRow(HeadlessGame g, Action down)
    {
        // The null test comes first because FocusedAt can't be called before anything has focus.
        // After at most eight presses the assertion names the button where the ring stopped.
        for (int i = 0; i < 8 && (Focus(g).Focused == null || FocusedAt(g).Y > 250); i++) down();
        Assert.True(FocusedAt(g).Y < 250, $"the ring stopped at {FocusedName(g)}");
    }

    [Fact]
    public void Each_arrow_moves_the_ring_that_way_and_Enter_presses_the_button_in_it()
    {
        using var g = RunHelpers.Veteran();
        Press(g, Key.Down);
        var before = FocusedAt(g);
        Press(g, Key.Down);
        Assert.True(FocusedAt(g).Y < before.Y, "Down did not move the ring down");
        DownToTheRow(g, () => Press(g, Key.Down));
        var row = FocusedAt(g);
        Press(g, Key.Right);
        Assert.True(FocusedAt(g).X > row.X && MathF.Abs(FocusedAt(g).Y - row.Y) < 1, "Right did not move along the row");
        Press(g, Key.Left);
        Assert.Equal(row, FocusedAt(g));

        // The side to press is chosen anew from the ring's x each time: at 150 it goes right, at
        // 300 left, until the name matches or six presses are spent.
        for (int i = 0; i < 6 && FocusedName(g) != "CreditsButton"; i++) Press(g, FocusedAt(g).X < 238 ? Key.Right : Key.Left);
        Assert.Equal("CreditsButton", FocusedName(g));
        Press(g, Key.Enter);
        Assert.True(g.IsShown(g.Ui()._creditObjects!));
        // A new screen: the ring starts on its first button.
        g.Step();
        Assert.Equal("CloseButton", FocusedName(g));
    }

    [Fact]
    public void The_gamepad_D_pad_stick_and_A_drive_the_same_ring()
    {
        using var g = RunHelpers.Veteran();
        Pad(g, PadButtons.Down);
        Assert.Equal("PlayButton", FocusedName(g));
        Pad(g, PadButtons.Down);
        var second = FocusedAt(g);
        // 520 is the height of the Play button's centre, where the first push put the ring.
        Assert.True(second.Y < 520, "the D-pad did not move the ring down");
        // A stick held down moves once, not once a frame; let go and pushed again, it moves again.
        g.Input.Pad(PadButtons.None, new Vector2(0, -0.9f), frames: 20);
        g.Step(20);
        var third = FocusedAt(g);
        Assert.True(third.Y < second.Y, "the stick did not move the ring");
        // No idle comes between the two pushes, so the stick stays down for 25 frames on end and
        // must still count as one move.
        g.Input.Pad(PadButtons.None, new Vector2(0, -0.9f), frames: 5);
        g.Step(5);
        Assert.Equal(third, FocusedAt(g)); // still the same push
        g.Input.Idle();
        g.Step();
        // Input is queued by frame: one frame of stick, then idle, so two steps play out a full
        // push and release.
        DownToTheRow(g, () => { g.Input.Pad(PadButtons.None, new Vector2(0, -0.9f)); g.Input.Idle(); g.Step(2); });
        for (int i = 0; i < 6 && FocusedName(g) != "StatsButton"; i++)
        {
            // Three frames of stick and one of idle make up the four steps below. The slight
            // upward tilt of 0.1 must not win over the sideways 0.8.
            g.Input.Pad(PadButtons.None, new Vector2(FocusedAt(g).X < 150 ? 0.8f : -0.8f, 0.1f), frames: 3);
            g.Input.Idle();
            g.Step(4);
        }
        Assert.Equal("StatsButton", FocusedName(g));
        Pad(g, PadButtons.A);
        Assert.True(g.IsShown(g.Ui()._statsScreen!));
    }

    [Fact]
    public void A_pointer_press_hides_the_ring_and_in_play_A_jumps()
    {
        using var g = RunHelpers.Veteran();
        Press(g, Key.Down);
        Assert.True(g.IsShown(Ring(g)));
        g.Tap(0.1f, 0.5f);
        g.Step(2);
        Assert.False(g.IsShown(Ring(g)));
        Assert.Null(Focus(g).Focused);

        g.Play();
        Assert.True(g.Player().isGrounded);
        // Waits until _didPress has cleared, so that the A press below reaches the player as a new
        // one.
        g.StepUntil(() => !g.Player()._didPress, 60);
        Pad(g, PadButtons.A);
        g.StepUntil(() => !g.Player().isGrounded, 10);
        Assert.Equal(1, g.GetStoredInt("TotalJumps"));
        Assert.False(g.IsShown(Ring(g))); // play has no ring
    }
}
