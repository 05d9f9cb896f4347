using SkiaSharp;

namespace Quillmere.Tests.Window;

/// <summary>Real mouse and keyboard events, sent to the window by xdotool, as the game sees them.</summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class InputTests
{
    private static readonly SKColor Marker = new(0, 255, 128), LampOn = new(128, 255, 0);

    [Fact]
    public async Task A_click_lands_where_it_was_made_despite_the_bars_Space_is_reported_and_Esc_keeps_the_window()
    {
        using var tmp = new TempDir();
        using var x = new XServer();
        string shot = tmp["input.png"];
        var game = Task.Run(() => DesktopProcess.Start(DesktopProcess.DotnetPath(),
            new[] { DesktopProcess.DesktopDll, "--test-card", "--size", "800x600", "--frames", "600",
                "--screenshot", shot, "--data-dir", tmp["data"] },
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display }));

        var window = x.XDoTool("search", "--sync", "--name", "^Quillmere$").Split('\n')[0].Trim();
        // Held for a while: raylib misses a press and release inside one frame. Esc is the game's back button,
        // so it must not close the window (the run would then end without its screenshot).
        x.XDoTool("mousemove", "--window", window, "400", "150", "mousedown", "1", "sleep", "0.1", "mouseup", "1",
            "keydown", "Escape", "sleep", "0.1", "keyup", "Escape", "keydown", "space", "sleep", "0.1", "keyup", "space");

        var r = await game;
        Assert.True(r.ExitCode == 0, r.ToString());
        using var s = new Screen(shot);
        // The play area starts 231 px from the left; the marker must sit under the pointer all the same.
        Assert.True(Screen.Near(s.At(400, 150), Marker), $"no marker under the click, found {s.At(400, 150)}");
        Assert.False(Screen.Near(s.At(400, 175), Marker), "the marker is larger than it should be");
        var lamp = s.AtReference(490, 130);
        Assert.True(Screen.Near(lamp, LampOn), $"Space did not reach the game, lamp is {lamp}");
    }
}
