/*
 * Plays the game on autopilot in a virtual X server, sends it SIGTERM once a run has begun, and
 * checks that it exits with 0 after logging and storing its gameplay summary. Output handlers
 * collect stdout on other threads and signal the test when play starts; the lines are examined
 * only after the process has ended.
 */
using System.Diagnostics;
using System.Text.Json;
using Quillmere.Platform;

namespace Quillmere.Tests.Window;

/// <summary>A polite kill of the window game still sends the summary of the focus period it ends.</summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class ExitSummaryTests
{
    [Fact]
    public void SIGTERM_during_play_sends_the_gameplay_summary_before_the_game_exits()
    {
        using var x = new XServer();
        using var dir = new TempDir();
        Directory.CreateDirectory(dir["data"]);
        File.WriteAllText(dir["data/prefs.json"], "{\"IsFirstTime\": 1}"); // past the tutorial: straight into play
        // Started by hand, since DesktopProcess.Start returns only after the process has ended and
        // this test must signal it while it runs.
        var psi = new ProcessStartInfo(DesktopProcess.DotnetPath())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { DesktopProcess.DesktopDll, "--data-dir", dir["data"], "--autoplay", "--seed", "5" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        psi.Environment["XDG_CONFIG_HOME"] = DesktopProcess.SilentAlsaConfig.Value;

        var running = new ManualResetEventSlim();
        using var p = Process.Start(psi)!;
        var stdout = new List<string>();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // The handler runs on a pool thread, so the list is shared under its lock.
            lock (stdout) stdout.Add(e.Data);
            if (e.Data == "Cleaned last plat") running.Set(); // the autopilot's run has begun
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        // Stderr is read and dropped, so that a full pipe cannot block the game.
        p.BeginErrorReadLine();
        try
        {
            Assert.True(running.Wait(TimeSpan.FromSeconds(90)), "the autopilot never started a run");
            // The game was launched directly and not through xvfb-run, so p.Id is the game's own
            // process and the signal reaches it.
            var term = DesktopProcess.Start(DesktopProcess.FindOnPath("kill") ?? "/bin/kill", ["-TERM", p.Id.ToString()], null);
            Assert.True(term.ExitCode == 0, term.ToString());
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not quit on SIGTERM");
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            // The wait without a timeout also lasts until the redirected output has been
            // delivered, so the list is complete when it is copied below.
            p.WaitForExit();
        }

        Assert.Equal(0, p.ExitCode);
        List<string> lines;
        lock (stdout) lines = stdout.ToList();
        int quit = lines.IndexOf("SIGTERM: quitting");
        Assert.True(quit >= 0, string.Join("\n", lines));
        // Searching from the quit line on ignores a summary sent earlier in the run.
        Assert.Contains("Sending Summary Data", lines.Skip(quit));
        // The file holds one JSON object per line; the last gameplay entry is the one checked.
        var gameplay = File.ReadAllLines(Path.Combine(dir["data"], DataFolder.AnalyticsFile))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Last(e => e.GetProperty("name").GetString() == "[Sum] Gameplay");
        Assert.True(gameplay.GetProperty("parameters").GetProperty("Played Games").GetInt32() >= 1);
    }
}
