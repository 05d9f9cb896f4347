/*
 * Plays a small balance run, two levels with three seeds each, and checks its figures, the
 * Markdown table and the plot made from them. The same options are then run again and must give
 * the identical table, so nothing may depend on thread timing. The other tests cover how
 * BalanceOptions.Parse reads and refuses flags.
 */
using Quillmere.Balance;
using SkiaSharp;

namespace Quillmere.Tests.Tools;

public class BalanceReportTests
{
    [Fact]
    public void Two_levels_of_three_seeds_give_a_full_table_and_a_plot_and_the_same_table_again()
    {
        var options = new BalanceOptions(1, 2, 3, 0.3f, Path.Combine(Path.GetTempPath(), "quillmere-balance-" + Guid.NewGuid().ToString("N")), 240f);
        var levels = BalanceRun.Run(options, TextWriter.Null);

        Assert.Equal(new[] { 1, 2 }, levels.Select(l => l.Level));
        foreach (var l in levels)
        {
            Assert.Equal(3, l.Runs);
            // A run ends in one of these five ways, so the counts must add up to the three runs.
            Assert.Equal(l.Runs, l.Finished + l.Gap + l.Rock + l.Fall + l.TimedOut);
            Assert.InRange(l.ItemsPerPlatform, 0.0, 1.0); // a pillar carries one item at most
            Assert.InRange(l.MeanScore, 0.0, l.Pillars);
            Assert.True(l.MeanSeconds > 0);
        }
        Assert.True(levels[1].Pillars > levels[0].Pillars, "the second level's row is longer");

        string md = MarkdownReport.Write(levels, options.Skill, options.Seeds);
        // A digit right after "| " tells the level rows from the header and the line under it.
        var rows = md.Split('\n').Where(line => line.StartsWith("| ") && char.IsDigit(line[2])).ToList();
        Assert.Equal(2, rows.Count);
        Assert.Contains(MarkdownReport.Header, md);
        Assert.All(rows, r => Assert.Equal(MarkdownReport.Header.Count(c => c == '|'), r.Count(c => c == '|')));

        Directory.CreateDirectory(options.OutDir);
        string png = Path.Combine(options.OutDir, "balance.png");
        BalancePlot.Save(levels, png);
        // Decode returns null for data it cannot read, and the pattern fails on null as well as on
        // an empty image.
        using (var bitmap = SKBitmap.Decode(png)) Assert.True(bitmap is { Width: > 0, Height: > 0 });
        Directory.Delete(options.OutDir, true);

        // One seed gives one run: played again, on other threads in another order, the table is the same.
        Assert.Equal(md, MarkdownReport.Write(BalanceRun.Run(options, TextWriter.Null), options.Skill, options.Seeds));
    }

    [Theory]
    [InlineData("--levels 3-1", "--levels")]
    [InlineData("--levels 0-2", "--levels")]
    [InlineData("--seeds 0", "--seeds")]
    [InlineData("--skill 1.5", "--skill")]
    [InlineData("--bogus 1", "unknown flag")]
    [InlineData("--seeds", "needs a value")]
    public void Bad_flags_are_refused_with_a_reason(string line, string reason)
    {
        // A refused line gives null options, and the reason comes out through error.
        Assert.Null(BalanceOptions.Parse(line.Split(' '), out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Flags_set_the_run()
    {
        var o = BalanceOptions.Parse("--levels 2-7 --seeds 9 --skill 0.25 --out x".Split(' '), out _);
        // No flag sets the 240, so it is the value Parse fills in by itself.
        Assert.Equal(new BalanceOptions(2, 7, 9, 0.25f, "x", 240f), o);
    }
}
