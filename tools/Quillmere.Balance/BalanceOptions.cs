/*
 * Turns the command line into one immutable set of options. Parse starts from the defaults and
 * walks the arguments as pairs of flag and value, copying the record with one change at a time, so
 * a repeated flag keeps its last value. Callers must test the result for null and then look at the
 * error: empty text means help was asked for, other text says what was wrong.
 */
using System.Globalization;

namespace Quillmere.Balance;

/// <summary>The report's flags: which levels, how many seeds, how well the bot plays, where the files go.</summary>
public sealed record BalanceOptions(int FirstLevel, int LastLevel, int Seeds, float Skill, string OutDir, float MaxSeconds)
{
    public const string Usage =
        "usage: Quillmere.Balance [--levels A-B] [--seeds N] [--skill 0..1] [--out DIR] [--max-seconds S]\n" +
        "  --levels A-B      levels to play (default 1-20)\n" +
        "  --seeds N         attempts a level, one seed each (default 50)\n" +
        "  --skill 0..1      the autopilot's reaction and dash timing: 1 plays its best (default 0.7)\n" +
        "  --out DIR         where balance.md and balance.png go (default: the current folder)\n" +
        "  --max-seconds S   an attempt still going after S seconds of game time counts as timed out (default 240)";

    /// <summary>The options, or null with <paramref name="error"/> set when a flag is wrong.</summary>
    public static BalanceOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // These defaults are also spelled out in Usage; change both together.
        var o = new BalanceOptions(1, 20, 50, 0.7f, ".", 240f);
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            if (flag is "--help" or "-h") { error = ""; return null; }
            // Tested before the flag is recognised, so an unknown flag at the very end is reported
            // as lacking a value.
            if (i + 1 >= args.Count) { error = $"{flag} needs a value"; return null; }
            string v = args[++i];
            var c = CultureInfo.InvariantCulture;
            switch (flag)
            {
                case "--levels":
                    var parts = v.Split('-');
                    // A single number serves as both ends, because parts[0] and parts[^1] are then
                    // the same element: "7" plays 7 to 7 and "3-9" plays 3 to 9, while "9-3",
                    // "0-4" and "1-2-3" are refused.
                    if (parts.Length is < 1 or > 2 || !int.TryParse(parts[0], c, out int a) || a < 1
                        || !int.TryParse(parts[^1], c, out int b) || b < a)
                    { error = $"--levels takes A-B with 1 <= A <= B, not '{v}'"; return null; }
                    o = o with { FirstLevel = a, LastLevel = b };
                    break;
                case "--seeds":
                    if (!int.TryParse(v, c, out int n) || n < 1) { error = $"--seeds takes a positive number, not '{v}'"; return null; }
                    o = o with { Seeds = n };
                    break;
                case "--skill":
                    if (!float.TryParse(v, NumberStyles.Float, c, out float s) || s is < 0 or > 1)
                    { error = $"--skill takes a number from 0 to 1, not '{v}'"; return null; }
                    o = o with { Skill = s };
                    break;
                case "--out": o = o with { OutDir = v }; break;
                case "--max-seconds":
                    if (!float.TryParse(v, NumberStyles.Float, c, out float m) || m <= 0)
                    { error = $"--max-seconds takes a positive number, not '{v}'"; return null; }
                    o = o with { MaxSeconds = m };
                    break;
                default: error = $"unknown flag {flag}"; return null;
            }
        }
        return o;
    }
}
