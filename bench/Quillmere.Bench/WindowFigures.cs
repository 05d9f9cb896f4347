using System.Diagnostics;

namespace Quillmere.Bench;

/// <summary>
/// The window benchmarks; run them under a virtual X server (`xvfb-run -a -s "-screen 0 1280x1024x24"`), and add
/// `--game DIR` to time the game published in DIR instead of this benchmark's own build:
/// `cold-start [--runs 7] [--trace]`: process start to the first presented frame, median of the runs after the first
/// (which makes the content cache; its time is shown apart), beside a bare raylib program that opens the same window
/// and presents one frame, started in turn with the game; `--trace` adds the median time of each step of the start;
/// `memory [--frames 900]`: resident memory (the median over the second half of the frames) and main-thread CPU per
/// frame while the autopilot plays level 50, and a bare raylib window drawing quads in the same run; a short start
/// first makes the content cache, as any start after the first would find it.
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
                if (i == 0) first = ms;
                else { game.Add(ms); bare.Add(peer); }
                Console.WriteLine($"run {i + 1}: {ms:F0} ms, bare window {peer:F0} ms{(i == 0 ? " (makes the content cache; not counted)" : "")}");
            }
        }
        finally { Directory.Delete(dir, true); }
        if (game.Count == 0) { Console.WriteLine($"cold start, content cache made: {first:F0} ms; ask for --runs 2 or more"); return 0; }
        if (steps.Count > 0)
        {
            Console.WriteLine("the game's start, median of each step's end (ms after the process started):");
            foreach (var (step, at) in steps.Select(kv => (kv.Key, Median(kv.Value))).OrderBy(s => s.Item2))
                Console.WriteLine($"  {at,7:F1}  {step}");
        }
        Console.WriteLine($"cold start to the first presented frame: median {Median(game):F0} ms (min {game.Min():F0}, max {game.Max():F0}); " +
                          $"the first start, which makes the content cache: {first:F0} ms");
        Console.WriteLine($"a bare raylib window presenting one frame, same runs: median {Median(bare):F0} ms (min {bare.Min():F0}, max {bare.Max():F0}); " +
                          $"the game takes {Median(game) - Median(bare):F0} ms more");
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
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
            using (var warm = Process.Start(ChildProcess.Game("--seed", "1", "--frames", "2", "--data-dir", dir))!)
            {
                warm.OutputDataReceived += (_, _) => { };
                warm.ErrorDataReceived += (_, _) => { };
                warm.BeginOutputReadLine();
                warm.BeginErrorReadLine();
                warm.WaitForExit();
            }
            var game = Watch(ChildProcess.Game("--seed", "1", "--autoplay", "--frames", frames.ToString(), "--data-dir", dir), frames);
            var bare = Watch(ChildProcess.Bench("bare-window", "--frames", frames.ToString()), frames);
            Console.WriteLine($"{"",24} {"RSS MB (play)",13} {"RSS MB (max)",12} {"main thread ms/frame",20}");
            Console.WriteLine($"{"game, level 50",24} {game.Playing / 1e6,13:F0} {game.Max / 1e6,12:F0} {game.CpuMsPerFrame,20:F2}");
            Console.WriteLine($"{"bare raylib window",24} {bare.Playing / 1e6,13:F0} {bare.Max / 1e6,12:F0} {bare.CpuMsPerFrame,20:F2}");
            Console.WriteLine($"the game holds {(game.Playing - bare.Playing) / 1e6:F0} MB more than a bare window while playing " +
                              "(median of the samples in the second half of the frames)");
            if (game.Heap != null) Console.WriteLine($"the game's {game.Heap}");
        }
        finally { Directory.Delete(dir, true); }
        return 0;
    }

    private static void UseGameFolder(string[] args)
    {
        string folder = PlayFigures.Arg(args, "--game", "");
        if (folder == "") return;
        if (!File.Exists(Path.Combine(folder, "Quillmere.dll"))) throw new ArgumentException($"--game {folder}: no Quillmere.dll there");
        ChildProcess.GameFolder = Path.GetFullPath(folder);
    }

    private readonly record struct Watched(long Playing, long Max, double CpuMsPerFrame, string? Heap);

    private const string LastFrameLine = "after ";

    /// <summary>Samples a child's memory and main-thread CPU until it exits. Memory counts while frames are drawn:
    /// the median of the samples in the second half of the run, before the last frame, so neither the start-up
    /// nor the teardown after the last frame (scene and textures going) is taken for play. The CPU figure runs
    /// from the first presented frame to the exit after the last, averaged over those frames.</summary>
    private static Watched Watch(ProcessStartInfo psi, int frames)
    {
        using var p = Process.Start(psi)!;
        long firstCpu = -1, lastCpu = -1;
        var started = new Stopwatch();
        double lastFrameAt = double.NaN;
        string? heap = null;
        var clock = Stopwatch.StartNew();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data.Contains(FirstFrameLine) && firstCpu < 0)
            {
                firstCpu = ChildProcess.MainThreadCpuNs(p.Id);
                lock (clock) started.Start();
            }
            int at = e.Data.IndexOf("managed heap", StringComparison.Ordinal);
            if (e.Data.Contains(LastFrameLine + frames + " frames", StringComparison.Ordinal))
            {
                lock (clock) lastFrameAt = clock.Elapsed.TotalSeconds;
                if (at >= 0) heap = e.Data[at..];
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var samples = new List<(double At, long Rss)>();
        double playFrom = double.NaN;
        while (!p.WaitForExit(50))
        {
            long rss = ChildProcess.ResidentBytes(p.Id), cpu = ChildProcess.MainThreadCpuNs(p.Id);
            double now = clock.Elapsed.TotalSeconds;
            lock (clock) if (started.IsRunning && double.IsNaN(playFrom)) playFrom = now;
            if (rss > 0) samples.Add((now, rss));
            if (cpu >= 0) lastCpu = cpu;
        }
        p.WaitForExit();
        double end;
        lock (clock) end = double.IsNaN(lastFrameAt) ? samples.Count > 0 ? samples[^1].At : 0 : lastFrameAt;
        var play = samples.Where(s => !double.IsNaN(playFrom) && s.At >= playFrom && s.At < end).ToList();
        if (play.Count < 10) throw new InvalidOperationException($"{psi.ArgumentList[0]} ended too soon (exit {p.ExitCode})");
        var late = play.Where(s => s.At >= (playFrom + end) / 2).Select(s => s.Rss).Order().ToList();
        double cpuMs = firstCpu >= 0 && lastCpu > firstCpu ? (lastCpu - firstCpu) / 1e6 / (frames - 1) : double.NaN;
        return new Watched(late[late.Count / 2], play.Max(s => s.Rss), cpuMs, heap);
    }
}
