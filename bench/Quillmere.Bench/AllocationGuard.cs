namespace Quillmere.Bench;

/// <summary>
/// Fails (exit code 1) when steady play allocates: `alloc-guard [--levels 1,10,50] [--frames 10000] [--seed 1] [--types]`;
/// --types lists the types the runtime's allocation samples name (one sample about every 100 KB).
/// A steady frame is one that starts and ends inside a run (no menu, death, pause or level change in it). Counted
/// exactly with the stepping thread's allocation counter.
/// </summary>
public static class AllocationGuard
{
    public static int Run(string[] args)
    {
        var levels = PlayFigures.Ints(PlayFigures.Arg(args, "--levels", "1,10,50"));
        int frames = int.Parse(PlayFigures.Arg(args, "--frames", "10000"));
        int seed = int.Parse(PlayFigures.Arg(args, "--seed", "1"));
        bool failed = false;
        using var sampler = args.Contains("--types") ? new AllocationSampler() : null;
        foreach (int level in levels)
        {
            using var s = PlaySession.Start(level, seed);
            int steady = 0, allocating = 0, stepped = 0;
            long bytes = 0, worst = 0;
            var firstOffenders = new List<string>();
            // Steady frames can be interrupted by deaths and level ends; give up after ten times the frames asked.
            while (steady < frames && stepped < frames * 10)
            {
                bool before = s.IsPlaying;
                if (sampler != null) sampler.Counting = before;
                long at = GC.GetAllocatedBytesForCurrentThread();
                s.Game.Step();
                long used = GC.GetAllocatedBytesForCurrentThread() - at;
                stepped++;
                if (!before || !s.IsPlaying) continue;
                steady++;
                if (used == 0) continue;
                allocating++;
                bytes += used;
                worst = Math.Max(worst, used);
                if (firstOffenders.Count < 5) firstOffenders.Add($"frame {s.Game.Scene.Clock.FrameCount}: {used} B");
            }
            bool ok = allocating == 0 && steady >= frames;
            failed |= !ok;
            Console.WriteLine($"level {level}: {steady} steady frames of {stepped}; {allocating} allocated, {bytes} B in all, worst {worst} B"
                + (ok ? " - ok" : " - FAIL"));
            foreach (var o in firstOffenders) Console.WriteLine("  " + o);
            if (sampler != null) { sampler.Counting = false; sampler.Print(); }
            if (steady < frames) Console.WriteLine($"  only {steady} steady frames came in {stepped}");
        }
        return failed ? 1 : 0;
    }
}
