using System.Diagnostics;
using Quillmere.Content;
using Quillmere.Platform;

namespace Quillmere.Bench;

/// <summary>
/// Where a cold start's time goes, without a window, in a fresh process: `startup`. Content making is timed by the
/// wall clock (it runs on workers); so are the content cache's write and read back; the scene build and first frame
/// by the main thread's CPU too. The scene no longer waits for the sounds, so it is built here as soon as the art is
/// there, and the line says how far the sounds were by then.
/// </summary>
public static class StartupFigures
{
    public static int Run(string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillmere-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var cache = new ContentCache(Path.Combine(dir, ContentCache.FolderName));
            var wall = Stopwatch.StartNew();
            ContentPreload.Begin(cache);
            var art = Task.Run(() => { _ = ArtLibrary.Shared; return wall.Elapsed.TotalMilliseconds; });
            var sound = SoundLibrary.Shared.Made.ContinueWith(_ => wall.Elapsed.TotalMilliseconds);
            double artMs = art.Result;

            var log = new GameLog();
            var store = new MemoryPreferenceStore();
            double c0 = ThreadCpuClock.Seconds; var t0 = wall.Elapsed.TotalMilliseconds;
            var scene = GameBoot.CreateScene(new GameOptions { Seed = 1, DataDir = dir }, log, store);
            double c1 = ThreadCpuClock.Seconds; var t1 = wall.Elapsed.TotalMilliseconds;
            bool soundsThere = SoundLibrary.Shared.Made.IsCompleted;
            var list = new RenderList();
            var builder = new RenderListBuilder();
            scene.Step(1f / 60f, () => builder.Build(scene, list));
            double c2 = ThreadCpuClock.Seconds; var t2 = wall.Elapsed.TotalMilliseconds;
            Console.WriteLine($"scene build {t1 - t0:F0} ms ({(c1 - c0) * 1000:F0} ms CPU), first frame {t2 - t1:F0} ms ({(c2 - c1) * 1000:F0} ms CPU), " +
                              $"{(soundsThere ? "the sounds were made before it" : "the sounds still being made")}");
            scene.Dispose();

            double soundMs = sound.Result;
            Console.WriteLine($"art drawn after {artMs:F0} ms, sounds synthesised after {soundMs:F0} ms (wall, in parallel)");
            long pixels = ArtLibrary.Shared.All.Sum(s => (long)s.Rgba.Length);
            long samples = SoundLibrary.Shared.All.Sum(c => (long)c.SampleCount * sizeof(float));
            Console.WriteLine($"{ArtLibrary.Shared.All.Count} sprites hold {pixels / 1e6:F1} MB of pixels; {SoundLibrary.Shared.All.Count()} clips {samples / 1e6:F1} MB of samples; managed heap {GC.GetTotalMemory(true) / 1e6:F0} MB");

            cache.WaitForWrites(TimeSpan.FromMinutes(1));
            var read = Stopwatch.StartNew();
            var artAgain = Task.Run(() => ArtLibrary.Load(cache));
            var soundsAgain = Task.Run(() => SoundLibrary.Load(cache).Made);
            artAgain.Wait();
            double artRead = read.Elapsed.TotalMilliseconds;
            soundsAgain.Wait();
            double soundRead = read.Elapsed.TotalMilliseconds;
            foreach (var (_, line) in cache.Notes) Console.WriteLine(line);
            long onDisk = Directory.GetFiles(Path.Combine(dir, ContentCache.FolderName)).Sum(f => new FileInfo(f).Length);
            Console.WriteLine($"from the content cache ({onDisk / 1e6:F1} MB): art after {artRead:F0} ms, sounds after {soundRead:F0} ms (wall, in parallel)");
        }
        finally { Directory.Delete(dir, true); }
        return 0;
    }
}
