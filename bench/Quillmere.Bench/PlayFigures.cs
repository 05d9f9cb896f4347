using System.Diagnostics;

namespace Quillmere.Bench;

/// <summary>
/// Quick figures for the autopilot's play at several levels: speed as a multiple of real time and the bytes each
/// frame allocates, counted exactly on the stepping thread.
/// `play [--levels 1,10,50] [--frames N] [--seeds 1,2,3] [--rounds N] [--no-sleep]`; `--no-sleep` keeps every
/// platform moving, and its digests must equal those of the default run. A row is only about 50 ms of work, so on a
/// shared machine one row can be twice as fast as the next; `--rounds` plays every row that many times and ends with
/// each level's median over all its rows.
/// </summary>
public static class PlayFigures
{
    public static int Run(string[] args)
    {
        var levels = Ints(Arg(args, "--levels", "1,10,50"));
        var seeds = Ints(Arg(args, "--seeds", "1,2,3"));
        int frames = int.Parse(Arg(args, "--frames", "3000"));
        int rounds = Math.Max(1, int.Parse(Arg(args, "--rounds", "1")));
        bool sleep = !args.Contains("--no-sleep");
        if (!sleep) Console.WriteLine("every platform moves every step (--no-sleep)");
        Console.WriteLine($"{frames} frames a row, the draw list built each frame; the machine is shared, so wall times are noisy");
        Console.WriteLine($"{"level",5} {"seed",4} {"x real time",11} {"x (cpu)",9} {"x in play",9} {"B/frame",9} {"alloc frames",12} {"max B",8} {"play frames",11}");
        Warm(levels, seeds[0], frames, sleep);
        var digests = new List<string>();
        var cpuTimes = levels.ToDictionary(l => l, _ => new List<double>());
        for (int round = 0; round < rounds; round++)
        foreach (int level in levels)
        foreach (int seed in seeds)
        {
            using var s = PlaySession.Start(level, seed, sleepFarPlatforms: sleep);
            int playFrames = 0, allocFrames = 0;
            long total = 0, max = 0;
            var sw = new Stopwatch();
            // Frames of play alone, without the menus and level changes in between: what a level costs to play.
            long playTicks = 0;
            double cpu0 = ThreadCpuClock.Seconds;
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                sw.Start();
                s.Game.Step();
                sw.Stop();
                long ticks = Stopwatch.GetTimestamp() - t0;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                total += bytes;
                if (bytes > 0) allocFrames++;
                max = Math.Max(max, bytes);
                if (s.IsPlaying) { playFrames++; playTicks += ticks; }
            }
            double cpu = ThreadCpuClock.Seconds - cpu0;
            double realTime = frames * HeadlessGame.FrameTime / sw.Elapsed.TotalSeconds;
            double cpuTime = frames * HeadlessGame.FrameTime / cpu;
            double inPlay = playTicks == 0 ? 0 : playFrames * HeadlessGame.FrameTime / ((double)playTicks / Stopwatch.Frequency);
            string digest = $"level {level} seed {seed}: {Digest()}";
            int row = (Array.IndexOf(levels, level) * seeds.Length) + Array.IndexOf(seeds, seed);
            if (round == 0) digests.Add(digest);
            else if (digests[row] != digest) Console.WriteLine($"round {round + 1} played differently: {digest}, first {digests[row]}");
            cpuTimes[level].Add(cpuTime);
            Console.WriteLine($"{level,5} {seed,4} {realTime,10:F0}x {cpuTime,8:F0}x {inPlay,8:F0}x {total / (double)frames,9:F1} {allocFrames,12} {max,8} {playFrames,11}");
        }
        if (rounds > 1)
            foreach (int level in levels)
            {
                var xs = cpuTimes[level].Order().ToList();
                Console.WriteLine($"level {level}: median {Stats.Median(xs):F0}x (cpu) over {xs.Count} rows, lowest {xs[0]:F0}x, highest {xs[^1]:F0}x");
            }
        // Equal digests from two builds mean they played the same game, frame for frame.
        foreach (var d in digests) Console.WriteLine(d);
        return 0;
    }

    /// <summary>
    /// Compiles and tiers up the game's code before any row is timed, as it would be a few seconds into a session.
    /// The runtime first compiles a method quickly, then, once the method has been called often enough after
    /// compiling has gone quiet for a moment, optimises it on a background thread. One quick row of play is over
    /// before that happens, so the warm-up plays every level measured, twice, and pauses after each round for the
    /// background compiler to catch up.
    /// </summary>
    private static void Warm(int[] levels, int seed, int frames, bool sleep)
    {
        for (int round = 0; round < 2; round++)
        {
            foreach (int level in levels)
                using (var warm = PlaySession.Start(level, seed, sleepFarPlatforms: sleep)) warm.Game.Step(frames);
            Thread.Sleep(300);
        }
    }

    private static string Digest()
    {
        var gm = Quillmere.Game.GameManager._gameManager;
        var p = gm?._player?.Node.Position ?? default;
        return FormattableString.Invariant($"score {gm?._score} gems {gm?._gem} level {gm?.lvl} player ({p.X:R}, {p.Y:R}) tower {TowerHash(gm):X8}");
    }

    /// <summary>Every platform's position and bob, woken first, folded into one number.</summary>
    private static uint TowerHash(Quillmere.Game.GameManager? gm)
    {
        uint h = 2166136261;
        var list = gm?._platManager?._listOfPlatforms;
        if (list == null) return h;
        foreach (var plat in list)
        {
            plat.Wake();
            var at = plat.Node.Position;
            foreach (float f in new[] { at.X, at.Y, plat._traveledY, plat._dirY })
                h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 16777619;
        }
        return h;
    }

    internal static string Arg(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    internal static int[] Ints(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
}
