using System.Collections.Concurrent;
using System.Diagnostics;
using Quillmere.Platform;
using Xunit.Abstractions;

namespace Quillmere.Tests.Window;

/// <summary>
/// The desktop game killed with SIGKILL during autoplay, over and over on the same data folders: no gem picked up more
/// than the writer's interval before the kill is lost, and the store is always readable. It runs only when
/// QUILLMERE_SOAK_RUNS gives the number of kills: <c>QUILLMERE_SOAK_RUNS=200 dotnet test --filter Category=Soak</c>.
/// </summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Soak")]
public sealed class KillSoakTests(ITestOutputHelper output)
{
    private const int Lanes = 4;
    /// <summary>The store's save interval: changes younger than this at the kill may be lost, older ones never.</summary>
    private static readonly TimeSpan Grace = TimeSpan.FromMilliseconds(250);

    private sealed record RunResult(int Lane, int Run, int Seed, double KillAfter, int Required, int LastSeen, int Stored,
        bool ChangedInGrace, string? Problem);

    [SoakFact]
    public async Task Killing_the_game_during_play_loses_no_gem_older_than_the_save_interval_and_never_the_store()
    {
        int runs = SoakFactAttribute.Runs!.Value;
        var results = new ConcurrentBag<RunResult>();
        var lanes = Enumerable.Range(0, Lanes)
            .Select(l => Task.Run(() => RunLane(l, runs / Lanes + (l < runs % Lanes ? 1 : 0), results)))
            .ToArray();
        await Task.WhenAll(lanes);

        var all = results.OrderBy(r => r.Lane).ThenBy(r => r.Run).ToList();
        var failed = all.Where(r => r.Problem != null).ToList();
        int gained = all.Sum(r => Math.Max(0, r.LastSeen - r.Required));
        string summary =
            $"{all.Count} kills: {all.Count(r => r.Problem?.Contains("unreadable") == true)} unreadable stores, " +
            $"{all.Count(r => r.Stored < r.Required)} runs lost gems older than {Grace.TotalMilliseconds:0} ms, " +
            $"{all.Count(r => r.ChangedInGrace)} kills within {Grace.TotalMilliseconds:0} ms of a pick-up " +
            $"({all.Count(r => r.ChangedInGrace && r.Stored < r.LastSeen)} of them lost that pick-up), " +
            $"gems at the end {string.Join(", ", all.GroupBy(r => r.Lane).Select(g => g.Last().Stored))}";
        output.WriteLine(summary);
        foreach (var r in failed) output.WriteLine($"lane {r.Lane} run {r.Run} seed {r.Seed}: {r.Problem}");
        File.WriteAllLines(Path.Combine(Path.GetTempPath(), "quillmere-kill-soak.txt"),
            all.Select(r => $"{r.Lane}\t{r.Run}\t{r.Seed}\t{r.KillAfter:0.000}\t{r.Required}\t{r.LastSeen}\t{r.Stored}\t{r.ChangedInGrace}\t{r.Problem}")
                .Prepend(summary));
        Assert.Equal(runs, all.Count);
        Assert.True(failed.Count == 0, summary + "\n" + string.Join("\n", failed.Select(f => f.Problem)));
    }

    private static void RunLane(int lane, int runs, ConcurrentBag<RunResult> results)
    {
        // One X server per lane: a window that loses focus pauses, and only one window per display has it.
        using var x = new XServer();
        using var dir = new TempDir();
        File.WriteAllText(dir["prefs.json"], "{\"IsFirstTime\": 1}"); // past the tutorial: straight into play
        var random = new Random(1000 + lane);
        int storedBefore = 0;
        for (int run = 0; run < runs; run++)
        {
            int seed = random.Next(1, 100_000);
            var r = KillOnce(lane, run, seed, dir.Path, x.Display, random, storedBefore);
            storedBefore = r.Stored;
            results.Add(r);
        }
    }

    private static RunResult KillOnce(int lane, int run, int seed, string dataDir, string display, Random random, int storedBefore)
    {
        var psi = new ProcessStartInfo(DesktopProcess.DotnetPath())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { DesktopProcess.DesktopDll, "--data-dir", dataDir, "--autoplay", "--print-gems", "--seed", seed.ToString() })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["XDG_CONFIG_HOME"] = DesktopProcess.SilentAlsaConfig.Value;

        var seen = new List<(long At, int Gems)>();
        var firstReport = new ManualResetEventSlim();
        var newGem = new AutoResetEvent(false);
        double killAfter;
        long killedAt;
        using (var p = Process.Start(psi)!)
        {
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var reader = Task.Run(async () =>
            {
                while (await p.StandardOutput.ReadLineAsync() is { } line)
                {
                    if (!line.StartsWith("gems ", StringComparison.Ordinal)) continue;
                    long at = Stopwatch.GetTimestamp();
                    lock (seen) seen.Add((at, int.Parse(line[5..])));
                    firstReport.Set();
                    newGem.Set();
                }
            });
            try
            {
                if (!firstReport.Wait(TimeSpan.FromSeconds(90)))
                    return new RunResult(lane, run, seed, 0, storedBefore, 0, 0, false, "the game never reported its gems");
                long start = Stopwatch.GetTimestamp();
                TimeSpan killIn;
                if (random.Next(2) == 0)
                {
                    // Any moment of play.
                    killIn = TimeSpan.FromSeconds(0.5 + random.NextDouble() * 19.5);
                }
                else
                {
                    // Just after a pick-up, on either side of the save interval.
                    newGem.Reset();
                    newGem.WaitOne(TimeSpan.FromSeconds(40));
                    killIn = TimeSpan.FromMilliseconds(random.Next(0, 600));
                }
                // The game runs on until the chosen moment; one that ends by itself before it has failed.
                if (p.WaitForExit(killIn))
                    return new RunResult(lane, run, seed, 0, storedBefore, 0, 0, false, $"the game exited by itself with code {p.ExitCode} before the kill");
                killedAt = Stopwatch.GetTimestamp();
                p.Kill(); // SIGKILL: nothing runs after it
                killAfter = Stopwatch.GetElapsedTime(start, killedAt).TotalSeconds;
            }
            finally
            {
                if (!p.HasExited) p.Kill();
                p.WaitForExit();
            }
            reader.Wait(TimeSpan.FromSeconds(10));
        }

        List<(long At, int Gems)> reports;
        lock (seen) reports = seen.ToList();
        long graceTicks = (long)(Grace.TotalSeconds * Stopwatch.Frequency);
        // What was held long enough before the kill, and at least what the store already held at the start.
        int required = Math.Max(storedBefore, reports.Where(s => s.At <= killedAt - graceTicks).Select(s => s.Gems).DefaultIfEmpty(0).Max());
        int lastSeen = reports[^1].Gems;
        bool changedInGrace = reports.Any(s => s.At > killedAt - graceTicks && s.Gems > required);

        string? problem = null;
        if (reports[0].Gems < storedBefore)
            problem = $"started with {reports[0].Gems} gems after {storedBefore} were stored";

        var log = new GameLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        int stored;
        using (var store = new FilePreferenceStore(Path.Combine(dataDir, "prefs.json"), log))
        {
            stored = store.GetInt("Gems");
            if (lines.Lines.Count > 0 || store.IsReadOnly)
                problem = "unreadable store: " + string.Join(" | ", lines.Lines);
        }
        var strays = Directory.GetFileSystemEntries(dataDir).Select(Path.GetFileName)
            .Where(f => f!.StartsWith("prefs.json.", StringComparison.Ordinal)).ToList();
        if (strays.Count > 0) problem ??= "unreadable store: set aside as " + string.Join(", ", strays);
        if (stored < required)
            problem ??= $"stored {stored} gems, but {required} were held {Grace.TotalMilliseconds:0} ms before the kill";
        return new RunResult(lane, run, seed, killAfter, required, lastSeen, stored, changedInGrace, problem);
    }
}
