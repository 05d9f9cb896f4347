/*
 * Condenses the attempts at one level into the figures that the table and the chart show. Of
 * trusts its caller to pass trials of that level alone.
 */
namespace Quillmere.Balance;

/// <summary>What the attempts at one level add up to: the figures a designer tunes against.</summary>
public sealed record LevelSummary(int Level, int Runs, int Pillars, int Finished, int Gap, int Rock, int Fall, int TimedOut,
    double MeanScore, double MeanSeconds, double ItemsPerPlatform)
{
    public double CompletionRate => Runs == 0 ? 0 : (double)Finished / Runs;

    public static LevelSummary Of(int level, IReadOnlyCollection<TrialResult> trials)
    {
        int Count(TrialEnd e) => trials.Count(t => t.End == e);
        // Summed over the trials, so 30 items in 3 trials of 20 pillars make 0.50 per platform.
        int platforms = trials.Sum(t => t.Pillars);
        // Max and Average throw on an empty collection, hence the zero guards.
        return new LevelSummary(level, trials.Count, trials.Count == 0 ? 0 : trials.Max(t => t.Pillars),
            Count(TrialEnd.Finished), Count(TrialEnd.Gap), Count(TrialEnd.Rock), Count(TrialEnd.Fall), Count(TrialEnd.TimedOut),
            trials.Count == 0 ? 0 : trials.Average(t => t.Score),
            trials.Count == 0 ? 0 : trials.Average(t => t.Seconds),
            platforms == 0 ? 0 : (double)trials.Sum(t => t.Items) / platforms);
    }
}
