using System.Diagnostics;
using Quillmere.Content;
using Quillmere.Platform;

namespace Quillmere.Bench;

/// <summary>
/// Where a cold start's time goes, without a window, in a fresh process: `startup`. Content making is timed by the
/// wall clock (it runs on workers); the scene build and first frame by the main thread's CPU too.
/// </summary>
public static class StartupFigures
{
    public static int Run(string[] args)
    {
        var wall = Stopwatch.StartNew();
        ContentPreload.Begin();
        var art = Task.Run(() => { _ = ArtLibrary.Shared; return wall.Elapsed.TotalMilliseconds; });
        var sound = Task.Run(() => { foreach (var _ in SoundLibrary.Shared.All) { } return wall.Elapsed.TotalMilliseconds; });
        Task.WaitAll(art, sound);
        Console.WriteLine($"art ready after {art.Result:F0} ms, sounds after {sound.Result:F0} ms (wall, in parallel)");
        long pixels = ArtLibrary.Shared.All.Sum(s => (long)s.Rgba.Length);
        long samples = SoundLibrary.Shared.All.Sum(c => (long)c.Samples.Length * sizeof(float));
        Console.WriteLine($"{ArtLibrary.Shared.All.Count} sprites hold {pixels / 1e6:F1} MB of pixels; {SoundLibrary.Shared.All.Count()} clips {samples / 1e6:F1} MB of samples; managed heap {GC.GetTotalMemory(true) / 1e6:F0} MB");

        string dir = Path.Combine(Path.GetTempPath(), "quillmere-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var log = new GameLog();
            var store = new MemoryPreferenceStore();
            double c0 = ThreadCpuClock.Seconds; var t0 = wall.Elapsed.TotalMilliseconds;
            var scene = GameBoot.CreateScene(new GameOptions { Seed = 1, DataDir = dir }, log, store);
            double c1 = ThreadCpuClock.Seconds; var t1 = wall.Elapsed.TotalMilliseconds;
            var list = new RenderList();
            var builder = new RenderListBuilder();
            scene.Step(1f / 60f, () => builder.Build(scene, list));
            double c2 = ThreadCpuClock.Seconds; var t2 = wall.Elapsed.TotalMilliseconds;
            Console.WriteLine($"scene build {t1 - t0:F0} ms ({(c1 - c0) * 1000:F0} ms CPU), first frame {t2 - t1:F0} ms ({(c2 - c1) * 1000:F0} ms CPU)");
            scene.Dispose();
        }
        finally { Directory.Delete(dir, true); }
        return 0;
    }
}
