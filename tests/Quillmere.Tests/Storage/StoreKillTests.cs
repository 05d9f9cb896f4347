using System.Diagnostics;
using Quillmere.Platform;

namespace Quillmere.Tests.Storage;

/// <summary>Kills a process that is saving the store over and over, at random moments, and checks what is left.</summary>
public sealed class StoreKillTests : IDisposable
{
    private const int Kills = 50;
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task A_child_process_killed_mid_write_50_times_never_leaves_an_unreadable_store()
    {
        string path = _dir.File("prefs.json");
        var random = new Random(1234);
        int lastCounter = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            using (var child = StartWriter(path))
            {
                string? started = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                Assert.Equal("writing", started);
                // Spread the kills over the first instants and a few of the writer's saves.
                var wait = Stopwatch.StartNew();
                long until = random.Next(0, 300_000) * Stopwatch.Frequency / 1_000_000;
                while (wait.ElapsedTicks < until) { }
                child.Kill();
                await child.WaitForExitAsync();
            }

            var log = new GameLog();
            var lines = new MemoryLogSink();
            log.AddSink(lines);
            using var store = new FilePreferenceStore(path, log);
            Assert.Empty(lines.Lines);                       // no error: the file was whole
            string record = store.GetString("record");
            var parts = record.Split(':');
            Assert.Equal(3, parts.Length);
            int counter = int.Parse(parts[0]);
            // Each run saves at least once before it may be killed, so the counter always moves on.
            Assert.True(counter > lastCounter, $"kill {kill}: counter {counter} after {lastCounter}");
            // The value is whole and of one piece: nothing is half old, half new.
            Assert.Equal(~counter, int.Parse(parts[1]));
            Assert.Equal(new string((char)('a' + counter % 26), (int)((long)counter * 7919 % 40000)), parts[2]);
            Assert.Equal(["prefs.json"], _dir.Names());       // nothing set aside, leftovers cleaned
            lastCounter = counter;
        }
    }

    private static Process StartWriter(string storePath)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Quillmere.StoreWriter.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing; the test project builds it");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(storePath);
        return Process.Start(info)!;
    }

    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
