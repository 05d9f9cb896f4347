using System.Diagnostics;

namespace Quillmere.Bench;

/// <summary>
/// The window benchmarks; run them under a virtual X server (`xvfb-run -a -s "-screen 0 1280x1024x24"`), and add
/// `--game DIR` to time the game published in DIR instead of this benchmark's own build:
/// `cold-start [--runs 7]`: process start to the first presented frame, median of the runs after the first (which
/// makes the content cache; its time is shown apart);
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
        UseGameFolder(args);
        var times = new List<double>();
        double first = double.NaN;
        string dir = PlaySession.PrepareDataDir(1, 1);
        try
        {
            for (int i = 0; i < runs; i++)
            {
                var sw = Stopwatch.StartNew();
                using var p = Process.Start(ChildProcess.Game("--seed", "1", "--frames", "2", "--data-dir", dir))!;
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                double ms = double.NaN;
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                    if (line.Contains(FirstFrameLine) && double.IsNaN(ms)) ms = sw.Elapsed.TotalMilliseconds;
                ChildProcess.End(p);
                if (double.IsNaN(ms)) { Console.WriteLine($"run {i + 1}: no frame was presented (exit {p.ExitCode})"); return 1; }
                if (i == 0) first = ms; else times.Add(ms);
                Console.WriteLine($"run {i + 1}: {ms:F0} ms{(i == 0 ? " (makes the content cache)" : "")}");
            }
        }
        finally { Directory.Delete(dir, true); }
        if (times.Count == 0) { Console.WriteLine($"cold start, content cache made: {first:F0} ms; ask for --runs 2 or more"); return 0; }
        times.Sort();
        Console.WriteLine($"cold start to the first presented frame: median {times[times.Count / 2]:F0} ms (min {times[0]:F0}, max {times[^1]:F0}); " +
                          $"the first start, which makes the content cache: {first:F0} ms");
        return 0;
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
