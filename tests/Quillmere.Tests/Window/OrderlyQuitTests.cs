/*
 * Runs the desktop game on autoplay against a seeded data folder, ends it mid-run by a signal or a
 * window close request, and checks what it leaves behind. Output handlers fill one shared list of
 * lines, which tells the test when a gem has been picked up and which total was printed last. Only
 * after the process has exited are its exit code, its saved gems and its analytics file compared
 * with those lines.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Quillmere.Platform;

namespace Quillmere.Tests.Window;

/// <summary>The ways a player or the system ends the game in the middle of a run: each one ends the frame loop, sends
/// the focus period's summary, and the exit waits for the last save.</summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class OrderlyQuitTests
{
    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    [InlineData("close button")]
    public void Quitting_mid_run_exits_cleanly_and_keeps_every_gem(string how)
    {
        using var x = new XServer();
        using var dir = new TempDir();
        // The stored 5 is the baseline for the wait below: a report of "gems 5" is no progress,
        // "gems 6" is.
        File.WriteAllText(dir["prefs.json"], "{\"IsFirstTime\": 1, \"Gems\": 5}");
        var psi = new ProcessStartInfo(DesktopProcess.DotnetPath())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { DesktopProcess.DesktopDll, "--data-dir", dir.Path, "--autoplay", "--print-gems", "--seed", "4" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        psi.Environment["XDG_CONFIG_HOME"] = DesktopProcess.SilentAlsaConfig.Value;

        var lines = new List<string>();
        using var p = Process.Start(psi)!;
        // Both streams feed the same list from background threads, so access goes through its
        // lock; a null Data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            string window = x.XDoTool("search", "--sync", "--name", "^Quillmere$").Split('\n')[0].Trim();
            // Play until the autopilot has picked up a gem (early with this seed): the run is on, with something new to keep.
            int LastGems() { lock (lines) return lines.Where(l => l.StartsWith("gems ")).Select(l => int.Parse(l[5..])).DefaultIfEmpty(-1).Last(); }
            // An early exit also ends the wait, so the assertion after it reports that at once
            // instead of after 90 s.
            Poll.Until(() => LastGems() > 5 || p.HasExited, TimeSpan.FromSeconds(90),
                () => "no gem was picked up in 90 s:\n" + string.Join("\n", lines));
            Assert.False(p.HasExited, "the game ended on its own:\n" + string.Join("\n", lines));

            switch (how)
            {
                // kill returns 0 when the signal was sent; 15 is SIGTERM and 2, below, is SIGINT.
                case "SIGTERM": Assert.Equal(0, kill(p.Id, 15)); break;
                case "SIGINT": Assert.Equal(0, kill(p.Id, 2)); break;
                default: WindowCloser.RequestClose(x.Display, ulong.Parse(window)); break;
            }
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), $"the game did not quit after {how}");
            // The wait with a timeout can return before the redirected output is drained; this one
            // also waits for the end of both streams, so the last gem report is in the list.
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}:\n" + string.Join("\n", lines));
            if (how.StartsWith("SIG")) lock (lines) Assert.Contains($"{how}: quitting", lines);

            int shown = LastGems();
            var log = new GameLog();
            var logLines = new MemoryLogSink();
            log.AddSink(logLines);
            using var store = new FilePreferenceStore(dir["prefs.json"], log);
            // Equality, not a minimum: a pick-up printed just before the quit must be stored too.
            Assert.Equal(shown, store.GetInt("Gems"));
            Assert.Empty(logLines.Lines);

            // The focus period's summary went out on the way out as well.
            lock (lines) Assert.Contains("Sending Summary Data", lines.Skip(how.StartsWith("SIG") ? lines.IndexOf($"{how}: quitting") : 0));
            // One JSON object per line; Last throws if no such event was written.
            var gameplay = File.ReadAllLines(dir[DataFolder.AnalyticsFile])
                .Select(l => JsonDocument.Parse(l).RootElement)
                .Last(e => e.GetProperty("name").GetString() == "[Sum] Gameplay");
            Assert.True(gameplay.GetProperty("parameters").GetProperty("Played Games").GetInt32() >= 1);
        }
        finally
        {
            // Disposing a Process does not end it, so a failed assertion would otherwise leave the
            // game running.
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
