using System.Collections.Concurrent;

namespace Quillmere.Balance;

/// <summary>Plays every level and seed asked for, spread over the machine's cores, and sums them up per level.</summary>
public static class BalanceRun
{
    public static IReadOnlyList<LevelSummary> Run(BalanceOptions o, TextWriter progress)
    {
        var jobs = new List<(int level, int seed)>();
        for (int level = o.FirstLevel; level <= o.LastLevel; level++)
            for (int seed = 1; seed <= o.Seeds; seed++) jobs.Add((level, seed));

        var results = new ConcurrentBag<TrialResult>();
        int done = 0;
        object gate = new();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            results.Add(LevelTrial.Play(job.level, job.seed, o.Skill, o.MaxSeconds));
            int n = Interlocked.Increment(ref done);
            // About twenty progress lines a run, whatever its size.
            if (n == jobs.Count || n % Math.Max(1, jobs.Count / 20) == 0)
                lock (gate) progress.WriteLine($"{n}/{jobs.Count} attempts played ({100 * n / jobs.Count}%)");
        });

        return results.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => LevelSummary.Of(g.Key, g.ToList())).ToList();
    }
}
