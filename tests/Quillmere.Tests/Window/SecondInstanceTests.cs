/*
 * Checks what a second start of the game does while the lock on its data folder is taken: it ends
 * with exit code 3, says so on stderr and leaves the folder's contents as they were. The test
 * process takes the DataFolderLock itself, so one game process is enough. The first test runs that
 * process to its end through DesktopProcess.Run; the second starts it by hand on an X server,
 * because the notice has to be clicked away while the process is still alive.
 */
using Quillmere.Platform;

namespace Quillmere.Tests.Window;

/// <summary>A second copy of the game on a data folder that is in use.</summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class SecondInstanceTests
{
    [Fact]
    public void A_second_copy_on_a_folder_in_use_says_the_game_is_running_and_leaves_the_folder_alone()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir["prefs.json"], "{\"Gems\": 17}");
        // Stands for a save caught halfway: a second copy that finished or tidied it would change
        // the listing or the text compared below.
        File.WriteAllText(dir["prefs.json.tmp"], "the running game's save in progress");
        // The test holds the folder as the first copy of the game would.
        using (var running = DataFolderLock.Take(dir.Path))
        {
            Assert.True(running.IsHeld);
            var r = DesktopProcess.Run("--data-dir", dir.Path, "--frames", "5");
            Assert.True(r.ExitCode == 3, r.ToString());
            Assert.Contains("already running", r.Stderr);
            Assert.Contains(dir.Path, r.Stderr);
            // Sorted because the listing comes in no promised order. It is taken with the lock
            // held, so the lock itself must add no entry here.
            Assert.Equal(["prefs.json", "prefs.json.tmp"], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order());
            Assert.Equal("{\"Gems\": 17}", File.ReadAllText(dir["prefs.json"]));
            Assert.Equal("the running game's save in progress", File.ReadAllText(dir["prefs.json.tmp"]));
        }
    }

    [Fact]
    public async Task Started_from_a_menu_the_second_copy_says_so_in_a_window_until_it_is_clicked_away()
    {
        using var x = new XServer();
        using var dir = new TempDir();
        using var running = DataFolderLock.Take(dir.Path);
        var psi = new System.Diagnostics.ProcessStartInfo(DesktopProcess.DotnetPath())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { DesktopProcess.DesktopDll, "--data-dir", dir.Path }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        psi.Environment["XDG_CONFIG_HOME"] = DesktopProcess.SilentAlsaConfig.Value;
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Reading starts before the waits, so a full stderr pipe cannot block the process; the
        // text is awaited after the exit.
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            string window = x.XDoTool("search", "--sync", "--name", "^Quillmere is already running$").Split('\n')[0].Trim();
            Assert.False(p.WaitForExit(TimeSpan.FromSeconds(1))); // it waits for the player to read it
            // The window appears before its first frame polls input: click until one lands.
            var until = DateTime.UtcNow.AddSeconds(20);
            do
            {
                Assert.True(DateTime.UtcNow < until, "the notice stayed after clicks");
                x.XDoTool("mousemove", "--window", window, "100", "100", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
            } while (!p.WaitForExit(TimeSpan.FromMilliseconds(500)));
            Assert.Equal(3, p.ExitCode);
            Assert.Contains("already running", await stderr);
            Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
        }
        finally
        {
            // After a failed assertion the notice may still be waiting for a click, so the process
            // is ended before the folder and the display are disposed.
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
    }
}
