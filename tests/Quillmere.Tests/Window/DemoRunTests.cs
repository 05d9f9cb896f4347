using SkiaSharp;

namespace Quillmere.Tests.Window;

/// <summary>
/// A fixed-step demo run in the window, captured at set frames (the same every time for one seed): the score legible on
/// the day sky, the level-complete screen dimming the world, and the leaf flight with its streaks. The captures stay
/// under artifacts/tours/demo for review.
/// </summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class DemoRunTests
{
    // With seed 5 and a best of 3 to beat: level 1 ends at frame 503, level 2 starts on a day sky, and the meter fills
    // for a flight at frame 2550.
    private const int BeforeFinishScreen = 520, Tally = 640, DaySky = 760, Flight = 2600;

    private static double Luminance(SKColor c)
    {
        static double Lin(byte v) { double s = v / 255.0; return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
        return 0.2126 * Lin(c.Red) + 0.7152 * Lin(c.Green) + 0.0722 * Lin(c.Blue);
    }

    private static double MeanLuminance(Screen s, int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) sum += Luminance(s.At(x, y));
        return sum / (w * h);
    }

    [Fact]
    public void The_demo_shows_a_legible_score_on_the_day_sky_a_dimmed_level_complete_and_the_flight_streaks()
    {
        using var tmp = new TempDir();
        var shots = GameWindow.ArtifactsDir("demo");
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{ \"IsFirstTime\": 1, \"BestScore\": 3 }\n");
        string Shot(int frame) => Path.Combine(shots, $"frame-{frame}.png");
        var args = new List<string> { "--autoplay", "--seed", "5", "--data-dir", data };
        foreach (var f in new[] { BeforeFinishScreen, Tally, DaySky, Flight }) { args.Add("--shot"); args.Add($"{f}:{Shot(f)}"); }
        var r = DesktopProcess.RunInWindow(null, args.ToArray());
        Assert.True(r.ExitCode == 0, r.ToString());

        // The score over the day sky: light glyphs inside a dark rim, at least 4.5:1 between them.
        using (var day = new Screen(Shot(DaySky)))
        {
            Assert.True(MeanLuminance(day, 0, 250, 540, 200) > 0.3, "the capture is not on the day sky");
            var fill = new List<SKColor>();
            var rim = new List<SKColor>();
            for (int y = 25; y < 115; y++)
                for (int x = 120; x < 420; x++)
                {
                    var c = day.At(x, y);
                    double l = Luminance(c);
                    if (l > 0.8) fill.Add(c); else if (l < 0.05) rim.Add(c);
                }
            Assert.True(fill.Count > 300 && rim.Count > 300, $"{fill.Count} light and {rim.Count} dark pixels where the score is");
            double Mean(List<SKColor> cs) => cs.Average(Luminance);
            double ratio = (Mean(fill) + 0.05) / (Mean(rim) + 0.05);
            Assert.True(ratio >= 4.5, $"the score reads at only {ratio:0.0}:1");
        }

        // Level complete: the world around the panel at most about a third as bright as just before.
        using (var before = new Screen(Shot(BeforeFinishScreen)))
        using (var tally = new Screen(Shot(Tally)))
        {
            double b = MeanLuminance(before, 0, 880, 540, 80), t = MeanLuminance(tally, 0, 880, 540, 80);
            Assert.True(t <= 0.4 * b, $"the world under the level-complete screen is at {t / b:P0} of its brightness");
        }

        // The flight: warm streaks and the copies of the character across the play field.
        using (var flight = new Screen(Shot(Flight)))
        {
            int warm = flight.CountInReference(0, 200, 540, 500, c => c.Red > 230 && c.Green is > 170 and < 225 && c.Blue < 140);
            Assert.True(warm > 150, $"only {warm} pixels of speed lines and trail");
        }
    }
}
