/*
 * Drives the real game window through xdotool on a virtual X server and judges the outcome from
 * captures, the log and saved preferences. Each test starts its own server and game on a seasoned
 * data folder, then alternates one input with a wait for the picture it should cause, so no input
 * is sent before the game is ready for it. The button spots, tap point and InGame come from
 * TourTests; the private helpers count pixels of a given colour in fixed areas to recognise the
 * focus ring, dimming, message and countdown.
 */
using System.Diagnostics;
using static Quillmere.Tests.Window.TourTests;

namespace Quillmere.Tests.Window;

/// <summary>
/// Input as a player gives it to the real window: clicks shorter than a frame, the keyboard's arrows and Enter,
/// and the window losing and regaining focus.
/// </summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class FeelWindowTests
{
    /// <summary>A click whose press and release xdotool sends back to back, with no time between them.</summary>
    private static void InstantClick(XServer x, GameWindow game, float canvasX, float canvasY) =>
        x.XDoTool("mousemove", "--window", game.Id, ((int)canvasX).ToString(), ((int)(GameWindow.Height - canvasY)).ToString(), "click", "1");

    [Fact]
    public void Clicks_with_no_time_between_press_and_release_start_the_run_and_make_the_character_jump()
    {
        using var tmp = new TempDir();
        using var x = new XServer();
        using var game = new GameWindow(x, GameWindow.SeasonedDataDir(tmp["data"]), GameWindow.ArtifactsDir("instant-click"), "--seed", "3");
        game.WaitFor("menu", s => Play.On(s)).Dispose();
        InstantClick(x, game, Play.X, Play.Y);
        // The character must be standing before the tap, otherwise the wait for it to leave the
        // pillar could be met without any jump.
        game.WaitFor("in-game", s => InGame(s) && Character.Find(s) is { } c && c.Standing(s)).Dispose();
        InstantClick(x, game, TapX, TapY);
        // Find gives null when too few of the character's pixels are in view, as when it flies off
        // the top, so that counts as having left the pillar too.
        game.WaitFor("jumped", s => Character.Find(s) is not { } c || !c.Standing(s), TimeSpan.FromSeconds(5)).Dispose();
        // A fall would also end the standing, so the saved jump count is what proves the click was
        // a jump.
        game.WaitForPref("TotalJumps", 1);
    }

    [Fact]
    public void Losing_focus_shows_the_pause_overlay_and_coming_back_counts_3_2_1_then_plays_on()
    {
        using var tmp = new TempDir();
        using var x = new XServer();
        using var game = new GameWindow(x, GameWindow.SeasonedDataDir(tmp["data"]), GameWindow.ArtifactsDir("focus"), "--seed", "3");
        game.WaitFor("menu", s => Play.On(s)).Dispose();
        game.Click(Play.X, Play.Y);
        game.WaitFor("in-game", InGame).Dispose();
        // The game is given the focus first, so that there is a focus to lose when the second
        // window takes it.
        x.XDoTool("windowfocus", "--sync", game.Id);
        using var other = OtherWindow(x);
        // The log is awaited before the picture, which separates a focus change that never arrived
        // from an overlay that was not drawn.
        Poll.Until(() => game.Log.Contains("window lost focus: pausing"), TimeSpan.FromSeconds(10), () => "focus never left:\n" + game.Log);
        using (var away = game.WaitFor("paused-overlay", s => Dimmed(s) && !InGame(s)))
            Assert.True(MessageLight(away) > 400, "no message on the pause overlay");

        // Focus returns while the other window is still open; that one is closed only when the
        // test ends.
        x.XDoTool("windowfocus", "--sync", game.Id);
        game.WaitFor("countdown", s => Dimmed(s) && CountDigit(s) > 300).Dispose();
        game.WaitFor("playing-again", InGame).Dispose();
    }

    [Fact]
    public void Arrows_ring_the_buttons_Enter_presses_one_and_Esc_on_home_opens_the_settings_and_closes_them()
    {
        using var tmp = new TempDir();
        using var x = new XServer();
        using var game = new GameWindow(x, GameWindow.SeasonedDataDir(tmp["data"]), GameWindow.ArtifactsDir("keyboard"), "--seed", "3");
        // No ring may show before the first key, so the ring seen next is the work of the arrow.
        game.WaitFor("menu", s => Play.On(s) && RingAbove(s, Play) < 100).Dispose();
        game.Key("Down");
        game.WaitFor("focus-ring", s => RingAbove(s, Play) > 600).Dispose();
        game.Key("Down");
        // Both halves are needed: the ring has to leave Play and appear on Chooser, not merely
        // light up a second button.
        game.WaitFor("focus-ring-moved", s => RingAbove(s, Play) < 100 && RingAbove(s, Chooser) > 600).Dispose();

        game.Key("Escape");
        // Resume showing is not enough; Play must be gone as well, and the reverse holds after the
        // second Escape.
        game.WaitFor("settings-on-home", s => Resume.On(s) && !Play.On(s, 0.2f)).Dispose();
        game.Key("Escape");
        game.WaitFor("home-again", s => Play.On(s) && !Resume.On(s, 0.2f)).Dispose();

        game.Key("Up");
        // Enter presses the button that holds the ring, so the ring must be seen on Play before
        // Return is sent.
        game.WaitFor("ring-on-play", s => RingAbove(s, Play) > 600).Dispose();
        game.Key("Return");
        game.WaitFor("in-game", InGame).Dispose();
    }

    /// <summary>Ring-coloured pixels in a band just above a button, where the focus ring runs when it holds it.</summary>
    private static int RingAbove(Screen s, Spot b)
    {
        var cream = new SkiaSharp.SKColor(0xff, 0xf6, 0xe8);
        // Button positions count y upwards from the bottom while captures count it downwards,
        // hence the subtraction from Height. The band skips 20 units at each end and covers the
        // rows from 13 to 3 above the top edge. For a button 200 wide that is an area of 160 by
        // 11, or 1760 units, against the thresholds of 100 for no ring and 600 for a ring.
        return s.CountInReference(b.X - b.W / 2 + 20, GameWindow.Height - b.Y - b.H / 2 - 13, b.W - 40, 11, c => Screen.Near(c, cream, 16));
    }

    /// <summary>The overlay dims the whole play area: the sky's light lower band goes dark.</summary>
    private static bool Dimmed(Screen s) => s.CountInReference(0, 850, 540, 100, c => c.Red + c.Green + c.Blue > 450) < 500;

    private static int MessageLight(Screen s) => s.CountInReference(20, 330, 500, 60, c => c.Red > 200 && c.Green > 190 && c.Blue > 170);

    /// <summary>The big countdown number, in the accent colour, in the middle.</summary>
    private static int CountDigit(Screen s) => s.CountInReference(170, 420, 200, 160, c => Screen.Near(c, Accent, 40));

    /// <summary>A second client window (xlogo) that takes the focus; ended, by its id, with the test.</summary>
    private static ChildWindow OtherWindow(XServer x)
    {
        var xlogo = DesktopProcess.FindOnPath("xlogo");
        Assert.True(xlogo != null, "xlogo is not installed (apt-get install -y x11-apps)");
        var psi = new ProcessStartInfo(xlogo!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("-display");
        psi.ArgumentList.Add(x.Display);
        var window = new ChildWindow(Process.Start(psi)!);
        // The search waits until the window exists, and the first id is taken because it may print
        // several, one per line.
        var id = x.XDoTool("search", "--sync", "--class", "xlogo").Split('\n')[0].Trim();
        x.XDoTool("windowfocus", "--sync", id);
        return window;
    }

    private sealed class ChildWindow : IDisposable
    {
        private readonly Process _process;
        public ChildWindow(Process process)
        {
            _process = process;
            // Both streams are redirected, so they are drained to keep a full pipe from blocking
            // the child.
            _process.BeginErrorReadLine();
            _process.BeginOutputReadLine();
        }

        public void Dispose()
        {
            // The wait is limited to five seconds, so a child that will not end cannot hang the
            // end of the test.
            try { if (!_process.HasExited) _process.Kill(); _process.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}
