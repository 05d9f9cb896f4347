namespace Quillmere.Tests.Window;

/// <summary>The real game played by the autopilot in a window: after ten seconds it is mid-run on the tower.</summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class AutoplayWindowTests
{
    [Fact]
    public void Ten_seconds_of_autoplay_show_a_run_in_progress_with_its_score()
    {
        using var tmp = new TempDir();
        string shot = Path.Combine(tmp.Path, "autoplay.png");
        var r = DesktopProcess.RunInWindow(null, "--autoplay", "--frames", "600", "--seed", "1",
            "--screenshot", shot, "--data-dir", tmp["data"]);
        Assert.True(r.ExitCode == 0, r.ToString());

        var log = File.ReadAllText(Path.Combine(tmp["data"], "quillmere.log"));
        Assert.Contains("Cleaned last plat", log);            // a tower was built: the run started
        Assert.Contains("Tap In Mid-air To Dash down", log);  // and the lessons were played through

        using var screen = new Screen(shot);
        Assert.True(screen.DistinctColours() > 200, "a real scene has gradients and art, not a few flat colours");
        // The score sits in the top band in near-white glyphs.
        int light = screen.CountInReference(180, 20, 180, 100, c => c.Red > 225 && c.Green > 215 && c.Blue > 200);
        Assert.True(light > 150, $"no score label in the top band ({light} light pixels)");
    }
}
