using System.Diagnostics;

namespace Quillmere.Bench;

/// <summary>
/// The window benchmarks; run them under a virtual X server (`xvfb-run -a -s "-screen 0 1280x1024x24"`), and add
/// `--game DIR` to time the game published in DIR instead of this benchmark's own build:
/// `cold-start [--runs 7] [--trace]`: process start to the first presented frame, median of the runs after the first
/// (which makes the content cache; its time is shown apart, and an untimed start after it makes the start-up
/// profile), beside a bare raylib program that opens the same window
/// and presents one frame, started in turn with the game; `--trace` adds the median time of each step of the start;
/// `memory [--frames 900]`: resident memory (the median over the second half of the frames) and main-thread CPU per
/// frame (mean, median and 95th percentile of 100 ms stretches, and the median, 95th and 99th percentiles and the
/// longest of single frames, which both programs record themselves, after the first second and over every frame)
/// while the autopilot plays level 50, and a bare
/// raylib window drawing quads in the same run; two short starts first make the content cache and the start-up
/// profile, as any start after the second would find them.
/// </summary>
public static class WindowFigures
{
    private const string FirstFrameLine = "first frame presented";

    public static int ColdStart(string[] args)
    {
        int runs = int.Parse(PlayFigures.Arg(args, "--runs", "7"));
        bool trace = args.Contains("--trace");
        UseGameFolder(args);
        var game = new List<double>();
        var bare = new List<double>();
        var steps = new Dictionary<string, List<double>>();
        double first = double.NaN;
        string dir = PlaySession.PrepareDataDir(1, 1);
        try
        {
            // The game and the bare window take turns, so both meet the same load on the machine.
            for (int i = 0; i < runs; i++)
            {
                var gameArgs = new List<string> { "--seed", "1", "--frames", "2", "--data-dir", dir };
                if (trace) gameArgs.Add("--trace-start");
                double ms = TimeToFirstFrame(ChildProcess.Game(gameArgs.ToArray()), i > 0 ? steps : null);
                double peer = TimeToFirstFrame(ChildProcess.BareFrame(), null);
                if (double.IsNaN(ms) || double.IsNaN(peer))
                {
                    Console.WriteLine($"run {i + 1}: {(double.IsNaN(ms) ? "the game" : "the bare window")} presented no frame");
                    return 1;
                }
                if (i == 0)
                {
                    first = ms;
                    WarmStart(dir); // the start that makes the cache leaves no start-up profile: the next one makes it
                }
                else { game.Add(ms); bare.Add(peer); }
                Console.WriteLine($"run {i + 1}: {ms:F0} ms, bare window {peer:F0} ms{(i == 0 ? " (makes the content cache; not counted)" : "")}");
            }
        }
        finally { Directory.Delete(dir, true); }
        if (game.Count == 0) { Console.WriteLine($"cold start, content cache made: {first:F0} ms; ask for --runs 2 or more"); return 0; }
        if (steps.Count > 0)
        {
            Console.WriteLine("the game's start, median of each step's end (ms after the process started):");
            foreach (var (step, at) in steps.Select(kv => (kv.Key, Stats.Median(kv.Value))).OrderBy(s => s.Item2))
                Console.WriteLine($"  {at,7:F1}  {step}");
        }
        Console.WriteLine($"cold start to the first presented frame: median {Stats.Median(game):F0} ms (min {game.Min():F0}, max {game.Max():F0}); " +
                          $"the first start, which makes the content cache: {first:F0} ms");
        Console.WriteLine($"a bare raylib window presenting one frame, same runs: median {Stats.Median(bare):F0} ms (min {bare.Min():F0}, max {bare.Max():F0}); " +
                          $"the game takes {Stats.Median(game) - Stats.Median(bare):F0} ms more");
        return 0;
    }

    /// <summary>Starts the program and times it to its "first frame presented" line; NaN if it never comes. Lines
    /// of a traced start ("start: STEP at N ms ...") add their times to <paramref name="steps"/>.</summary>
    private static double TimeToFirstFrame(ProcessStartInfo psi, Dictionary<string, List<double>>? steps)
    {
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double ms = double.NaN;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.Contains(FirstFrameLine) && double.IsNaN(ms)) ms = sw.Elapsed.TotalMilliseconds;
            if (steps != null && TraceStep(line) is var (step, at)) (steps.TryGetValue(step, out var l) ? l : steps[step] = new()).Add(at);
        }
        ChildProcess.End(p);
        return ms;
    }

    private static (string Step, double Ms)? TraceStep(string line)
    {
        int s = line.IndexOf("start: ", StringComparison.Ordinal), at = line.IndexOf(" at ", StringComparison.Ordinal);
        if (s < 0 || at < s) return null;
        int ms = line.IndexOf(" ms", at + 4, StringComparison.Ordinal);
        if (ms < 0 || !double.TryParse(line.AsSpan(at + 4, ms - at - 4), System.Globalization.CultureInfo.InvariantCulture, out double v)) return null;
        return (line[(s + 7)..at], v);
    }

    public static int Memory(string[] args)
    {
        int frames = int.Parse(PlayFigures.Arg(args, "--frames", "900"));
        UseGameFolder(args);
        string dir = PlaySession.PrepareDataDir(50, 1);
        try
        {
            // As a start after the second finds it: the content cache, and a start-up profile made by a start that
            // read the cache (the one that makes the cache leaves none).
            for (int i = 0; i < 2; i++) WarmStart(dir);
            var gameArgs = new List<string> { "--seed", "1", "--autoplay", "--frames", frames.ToString(), "--data-dir", dir };
            if (GameKnows("--frame-cpu")) gameArgs.Add("--frame-cpu"); // an older build, timed with --game, may not
            var game = Watch(ChildProcess.Game(gameArgs.ToArray()), frames);
            var bare = Watch(ChildProcess.Bench("bare-window", "--frames", frames.ToString()), frames);
            Console.WriteLine($"{"",24} {"RSS MB",6} {"RSS MB",6}   main thread ms/frame: {"mean",6} {"stretches of 100 ms",19}  {"single frames, after the 1st s",30}");
            Console.WriteLine($"{"",24} {"(play)",6} {"(max)",6} {"",28} {"median",9} {"p95",9}  {"median",6} {"p95",6} {"p99",6} {"max",6}");
            foreach (var (name, w) in new[] { ("game, level 50", game), ("bare raylib window", bare) })
            {
                var f = w.Frames;
                Console.WriteLine($"{name,24} {w.Playing / 1e6,6:F0} {w.Max / 1e6,6:F0} {"",22}{w.CpuMsPerFrame,6:F2} {w.MedianMs,9:F2} {w.P95Ms,9:F2}  " +
                                  (f is { } s ? $"{s.MedianMs,6:F2} {s.P95Ms,6:F2} {s.P99Ms,6:F2} {s.MaxMs,6:F2}" : "(no per-frame figures)"));
            }
            foreach (var (name, w) in new[] { ("the game", game), ("the bare window", bare) })
                if (w.AllFrames is { } a)
                    Console.WriteLine($"{name}, every frame from frame {a.FirstFrame} (the start's own included): median {a.MedianMs:F2}, p95 {a.P95Ms:F2}, p99 {a.P99Ms:F2}, max {a.MaxMs:F2} ms");
            Console.WriteLine($"the game holds {(game.Playing - bare.Playing) / 1e6:F0} MB more than a bare window while playing " +
                              "(median of the samples in the second half of the frames)");
            if (game.Heap != null) Console.WriteLine($"the game's {game.Heap}");
        }
        finally { Directory.Delete(dir, true); }
        return 0;
    }

    /// <summary>Whether the game's --help lists the option.</summary>
    private static bool GameKnows(string option)
    {
        using var help = Process.Start(ChildProcess.Game("--help"))!;
        help.ErrorDataReceived += (_, _) => { };
        help.BeginErrorReadLine();
        string usage = help.StandardOutput.ReadToEnd();
        help.WaitForExit();
        return usage.Contains(option, StringComparison.Ordinal);
    }

    private static void WarmStart(string dir)
    {
        using var warm = Process.Start(ChildProcess.Game("--seed", "1", "--frames", "2", "--data-dir", dir))!;
        warm.OutputDataReceived += (_, _) => { };
        warm.ErrorDataReceived += (_, _) => { };
        warm.BeginOutputReadLine();
        warm.BeginErrorReadLine();
        warm.WaitForExit();
    }

    private static void UseGameFolder(string[] args)
    {
        string folder = PlayFigures.Arg(args, "--game", "");
        if (folder == "") return;
        if (!File.Exists(Path.Combine(folder, "Quillmere.dll"))) throw new ArgumentException($"--game {folder}: no Quillmere.dll there");
        ChildProcess.GameFolder = Path.GetFullPath(folder);
    }

    private readonly record struct Watched(long Playing, long Max, double CpuMsPerFrame, double MedianMs, double P95Ms, string? Heap,
        Platform.FrameCpuRecord.Summary? Frames, Platform.FrameCpuRecord.Summary? AllFrames);

    private const string LastFrameLine = "after ";

    /// <summary>Both programs hold 60 frames a second while they play.</summary>
    private const double FramesPerSecond = 60;
    /// <summary>How long each stretch of the main thread's CPU is that the median is taken over: a few frames.</summary>
    private static readonly TimeSpan CpuWindow = TimeSpan.FromMilliseconds(100);

    /// <summary>Samples a child's memory and main-thread CPU until it exits. Memory counts while frames are drawn:
    /// the median of the samples in the second half of the run, before the last frame, so neither the start-up nor
    /// the teardown after the last frame (scene and textures going) is taken for play. The CPU per frame is the
    /// mean from the first presented frame to the exit after the last, and the median and 95th percentile of 100 ms
    /// stretches (each divided by the frames that time holds), which a rare long frame (a level being built) leaves
    /// alone.</summary>
    private static Watched Watch(ProcessStartInfo psi, int frames)
    {
        using var p = Process.Start(psi)!;
        long firstCpu = -1, lastCpu = -1;
        var clock = Stopwatch.StartNew();
        double playFrom = double.NaN, playTo = double.NaN;
        string? heap = null;
        Platform.FrameCpuRecord.Summary? perFrameCpu = null, allFramesCpu = null;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // The figures after the first second go in the table; those of every frame are shown below it.
            if (Platform.FrameCpuRecord.Parse(e.Data) is { } s)
                lock (clock)
                {
                    if (s.FirstFrame >= Platform.FrameCpuRecord.AfterFirstSecond) perFrameCpu = s;
                    else allFramesCpu = s;
                }
            if (e.Data.Contains(FirstFrameLine) && Volatile.Read(ref firstCpu) < 0)
            {
                Volatile.Write(ref firstCpu, ChildProcess.MainThreadCpuNs(p.Id));
                lock (clock) playFrom = clock.Elapsed.TotalSeconds;
            }
            if (e.Data.Contains(LastFrameLine + frames + " frames", StringComparison.Ordinal))
            {
                int at = e.Data.IndexOf("managed heap", StringComparison.Ordinal);
                lock (clock)
                {
                    playTo = clock.Elapsed.TotalSeconds;
                    if (at >= 0) heap = e.Data[at..];
                }
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var samples = new List<(double At, long Rss)>();
        var perFrame = new List<double>();
        TimeSpan windowStart = TimeSpan.Zero;
        long windowCpu = -1;
        while (!p.WaitForExit(20))
        {
            long rss = ChildProcess.ResidentBytes(p.Id), cpu = ChildProcess.MainThreadCpuNs(p.Id);
            if (rss > 0) samples.Add((clock.Elapsed.TotalSeconds, rss));
            if (cpu < 0) continue;
            lastCpu = cpu;
            if (Volatile.Read(ref firstCpu) < 0) continue;
            var now = clock.Elapsed;
            if (windowCpu < 0) { (windowStart, windowCpu) = (now, cpu); continue; }
            if (now - windowStart < CpuWindow) continue;
            perFrame.Add((cpu - windowCpu) / 1e6 / ((now - windowStart).TotalSeconds * FramesPerSecond));
            (windowStart, windowCpu) = (now, cpu);
        }
        p.WaitForExit();
        double from, to;
        lock (clock) (from, to) = (playFrom, double.IsNaN(playTo) && samples.Count > 0 ? samples[^1].At : playTo);
        var play = samples.Where(s => s.At >= from && s.At < to).ToList(); // none while from is unknown
        if (play.Count < 10) throw new InvalidOperationException($"{psi.ArgumentList[0]} ended too soon (exit {p.ExitCode})");
        var late = play.Where(s => s.At >= (from + to) / 2).Select(s => s.Rss).Order().ToList();
        double cpuMs = firstCpu >= 0 && lastCpu > firstCpu ? (lastCpu - firstCpu) / 1e6 / (frames - 1) : double.NaN;
        // The last stretch holds the exit, not frames.
        if (perFrame.Count > 1) perFrame.RemoveAt(perFrame.Count - 1);
        perFrame.Sort();
        double Quantile(double q) => perFrame.Count == 0 ? double.NaN : perFrame[(int)Math.Min(perFrame.Count - 1, q * perFrame.Count)];
        Platform.FrameCpuRecord.Summary? single, all;
        lock (clock) (single, all) = (perFrameCpu, allFramesCpu);
        return new Watched(late[late.Count / 2], play.Max(s => s.Rss), cpuMs, Quantile(0.5), Quantile(0.95), heap, single, all);
    }
}
