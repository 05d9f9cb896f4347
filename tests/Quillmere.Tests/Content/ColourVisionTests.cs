/*
 * Checks that the collectable and dangerous items stay distinguishable in grayscale and under two
 * simulated colour vision deficiencies. Each item is passed through ColourVision.Simulate and each
 * pair must differ by at least TellApart. A control test with two plain blobs shows that the
 * measure and its threshold do catch a pair that differs by colour alone.
 */
using Quillmere.Content;
using Quillmere.Platform;
using SkiaSharp;
using Xunit.Abstractions;

namespace Quillmere.Tests.Content;

public class ColourVisionTests(ITestOutputHelper output)
{
    // One of each kind: the rocks are one item in three shapes.
    private static readonly string[] Items = { "gem", "egg_red", "egg_blue", "egg_green", "rock0", "leaf" };

    // Below this two sprites are hard to tell apart at play size. Measured: plain red and green blobs come out near
    // 0.26 seen normally and near 0.01 seen with deuteranopia.
    private const float TellApart = 0.08f;

    private static Sprite Art(string name) => ArtLibrary.Shared.All.First(s => s.Name == name);

    /// <summary>
    /// Both blobs get the same oval, 40 by 52 inside 48 by 58, so colour is the only thing that can
    /// separate them.
    /// </summary>
    private static Sprite Blob(string name, SKColor colour) => SpriteCanvas.Render(name, 48, 58, c =>
    {
        using var p = new SKPaint { Color = colour, IsAntialias = true };
        c.DrawOval(24, 29, 20, 26, p);
    });

    [Fact]
    public void The_check_catches_items_that_differ_by_colour_alone()
    {
        var red = Blob("red", new SKColor(0xD0, 0x50, 0x40));
        var green = Blob("green", new SKColor(0x70, 0x90, 0x30));
        float normal = ColourVision.Difference(red, green);
        float deutan = ColourVision.Difference(ColourVision.Simulate(red, ColourVision.Kind.Deuteranopia),
            ColourVision.Simulate(green, ColourVision.Kind.Deuteranopia));
        output.WriteLine($"normal {normal:0.000}, deuteranopia {deutan:0.000}");
        // Both asserts are needed: the pair must pass normally and fail when simulated, or the
        // threshold would prove nothing about colour vision.
        Assert.True(normal > TellApart);
        Assert.True(deutan < TellApart);
    }

    [Theory]
    [InlineData(ColourVision.Kind.Grayscale)]
    [InlineData(ColourVision.Kind.Deuteranopia)]
    [InlineData(ColourVision.Kind.Protanopia)]
    public void Every_pair_of_items_can_be_told_apart_without_full_colour_vision(ColourVision.Kind kind)
    {
        // The order of Items is kept, so index i names the same item in both lists below.
        var seen = Items.Select(n => ColourVision.Simulate(Art(n), kind)).ToList();
        var folder = Path.Combine(ArtifactsRoot(), "colour-vision");
        Directory.CreateDirectory(folder);
        // Written before any pair is judged, so the picture is there to look at when an assert
        // fails.
        File.WriteAllBytes(Path.Combine(folder, $"items-{kind.ToString().ToLowerInvariant()}.png"), ContactSheet.RenderPng(seen, 4));
        // Starting j after i takes each pair once: six items give 15 comparisons.
        for (int i = 0; i < seen.Count; i++)
        for (int j = i + 1; j < seen.Count; j++)
        {
            float d = ColourVision.Difference(seen[i], seen[j]);
            output.WriteLine($"{Items[i]} / {Items[j]}: {d:0.000}");
            Assert.True(d >= TellApart, $"{Items[i]} and {Items[j]} look alike with {kind} ({d:0.000})");
        }
    }

    /// <summary>Beside the window tours' captures, for review.</summary>
    private static string ArtifactsRoot()
    {
        var env = Environment.GetEnvironmentVariable("QUILLMERE_ARTIFACTS");
        if (!string.IsNullOrEmpty(env)) return env;
        // Climbs from the test binaries to the folder holding the solution file; running out of
        // parents leaves null, and the temporary folder is used instead.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillmere.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "tours");
    }
}
