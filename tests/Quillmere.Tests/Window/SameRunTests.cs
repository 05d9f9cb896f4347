namespace Quillmere.Tests.Window;

/// <summary>One seed is one run: the autopilot in the window and the headless game pass the same states.</summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class SameRunTests
{
    [Theory]
    [InlineData(5, "540x960")]   // the seed whose level 2 once ran off the end of the row in the window only
    [InlineData(23, "720x1280")] // another window size: the interface scales, the run must not change
    public void The_window_and_the_headless_game_play_one_seed_alike(int seed, string size)
    {
        const int frames = 2400, every = 100;
        using var tmp = new TempDir();
        var r = DesktopProcess.RunInWindow(null, "--seed", seed.ToString(), "--autoplay", "--size", size,
            "--frames", frames.ToString(), "--trace-every", every.ToString(), "--data-dir", tmp["data"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var window = File.ReadLines(Path.Combine(tmp["data"], "quillmere.log"))
            .Select(l => l.IndexOf(RunTrace.Prefix, StringComparison.Ordinal) is var i and >= 0 ? l[i..] : null)
            .OfType<string>().ToList();

        var headless = new List<string>();
        using (var g = HeadlessGame.Create(seed))
        {
            g.StartAutopilot(demo: true); // the bot --autoplay attaches
            for (int f = 1; f <= frames; f++)
            {
                g.Step();
                if (g.Scene.Clock.FrameCount % every == 0) headless.Add(RunTrace.Line(g.Scene));
            }
        }
        Assert.Equal(frames / every, headless.Count);
        Assert.Equal(headless, window);
        Assert.Contains(headless, l => !l.Contains(" level 1 ")); // far enough to have left the first level
    }
}
