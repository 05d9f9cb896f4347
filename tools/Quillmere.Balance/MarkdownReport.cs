/*
 * Builds the whole report as one string: a title, a line on the settings, the table and a closing
 * note on two of the death columns. Write keeps the order of the levels it is given and leaves
 * saving to the caller.
 */
using System.Globalization;
using System.Text;

namespace Quillmere.Balance;

/// <summary>The per-level table, in Markdown.</summary>
public static class MarkdownReport
{
    public const string Header =
        "| level | pillars | runs | completed | deaths: gap | deaths: rock | deaths: fall | timed out | mean score | mean time (s) | items per platform |";

    public static string Write(IEnumerable<LevelSummary> levels, float skill, int seeds)
    {
        // Keeps the decimal point the same whatever the machine's locale.
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("# Level balance");
        sb.AppendLine();
        sb.AppendLine(string.Format(c, "Autopilot at skill {0:0.00}, {1} seeds a level, one attempt each, no revive.", skill, seeds));
        sb.AppendLine();
        sb.AppendLine(Header);
        // Right-aligns the columns; its eleven cells must match Header and the row format below.
        sb.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var l in levels)
            sb.AppendLine(string.Format(c, "| {0} | {1} | {2} | {3:0}% | {4} | {5} | {6} | {7} | {8:0.0} | {9:0.0} | {10:0.00} |",
                l.Level, l.Pillars, l.Runs, l.CompletionRate * 100, l.Gap, l.Rock, l.Fall, l.TimedOut,
                l.MeanScore, l.MeanSeconds, l.ItemsPerPlatform));
        sb.AppendLine();
        sb.AppendLine("A gap death fell after a jump without reaching a pillar; a fall slid or bounced off one without a jump.");
        return sb.ToString();
    }
}
