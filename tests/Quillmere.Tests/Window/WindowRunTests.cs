/*
 * Each test starts the game for a fixed number of frames with a temporary folder for its data,
 * waits for it to exit, then judges the run by its exit code and what it left behind: the
 * screenshot, the log file or the terminal output.
 */
namespace Quillmere.Tests.Window;

/// <summary>The real game in a window under Xvfb: it runs its frames, saves the screenshot and keeps its data where it should.</summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class WindowRunTests
{
    [Fact]
    public void The_game_runs_its_frames_and_saves_a_letterboxed_screenshot_at_the_exact_path()
    {
        using var tmp = new TempDir();
        // The test does not create these nested folders, so the game has to.
        string shot = Path.Combine(tmp.Path, "nested", "folder", "game.png");
        var r = DesktopProcess.RunInWindow(null, "--frames", "30", "--size", "720x960", "--seed", "7",
            "--screenshot", shot, "--data-dir", tmp["data"]);
        Assert.True(r.ExitCode == 0, r.ToString());

        using var screen = new Screen(shot);
        Assert.Equal((720, 960), (screen.Width, screen.Height));
        // 720x960 is wider than 9:16, so the play area (540 wide) has bars on both sides.
        var left = screen.At(20, 480);
        // Each bar is (720-540)/2=90 pixels wide, so x=20 and x=700 fall in the bars and x=360 in
        // the play area.
        var right = screen.At(700, 480);
        var centre = screen.At(360, 480);
        Assert.True(Screen.Near(left, right, 0), $"bars differ: {left} vs {right}");
        Assert.False(Screen.Near(centre, left, 2), $"play area {centre} looks like the bars {left}");
        Assert.True(centre.Red + centre.Green + centre.Blue > 0, "the play area is black");
        Assert.True(screen.DistinctColours() >= 2);

        var logFile = Path.Combine(tmp["data"], "quillmere.log");
        Assert.True(File.Exists(logFile), "no log in the data folder");
        Assert.Contains("seed 7", File.ReadAllText(logFile));
    }

    [Fact]
    public void Without_a_sound_device_the_terminal_stays_quiet_and_the_log_file_keeps_the_library_warnings()
    {
        using var tmp = new TempDir();
        // A configuration folder without the null device: ALSA finds no sound card at all.
        Directory.CreateDirectory(tmp["no-sound"]);
        var r = DesktopProcess.RunInWindow(new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = tmp["no-sound"] },
            "--frames", "5", "--seed", "2", "--data-dir", tmp["data"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        // Both streams are searched, since a library may write to either. The game's own notice on
        // standard output is still required below.
        Assert.DoesNotContain("ALSA", r.Stderr + r.Stdout);
        Assert.DoesNotContain("WARNING", r.Stderr + r.Stdout);
        Assert.DoesNotContain("raylib", r.Stderr + r.Stdout);
        Assert.Contains("Audio device unavailable, running silent", r.Stdout);
        var log = File.ReadAllText(Path.Combine(tmp["data"], "quillmere.log"));
        // The warning has to be redirected, not dropped: what the terminal must not show must
        // appear here.
        Assert.Contains("WARN  raylib: AUDIO", log);
    }

    /// <summary>
    /// Pairs the variable that decides the location with the folder expected under the temporary
    /// root.
    /// </summary>
    public static TheoryData<string, string> DataFolders => new()
    {
        { "XDG_DATA_HOME", "xdg/quillmere" },
        { "HOME", "home/.local/share/quillmere" },
    };

    [Theory]
    [MemberData(nameof(DataFolders))]
    public void Without_a_data_dir_the_log_goes_to_the_per_user_data_folder(string variable, string expected)
    {
        using var tmp = new TempDir();
        // In the XDG_DATA_HOME case HOME points at a different folder, so finding the log under
        // xdg shows that XDG_DATA_HOME takes precedence. In the HOME case the path falls back to
        // .local/share beneath it.
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = variable == "HOME" ? tmp["home"] : tmp["unused-home"],
            ["XDG_DATA_HOME"] = variable == "XDG_DATA_HOME" ? tmp["xdg"] : null,
        };
        // No --data-dir here, as that option would decide the folder itself.
        var r = DesktopProcess.RunInWindow(env, "--frames", "3");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(Path.Combine(tmp.Path, expected, "quillmere.log")), $"no log under {expected}\n{r}");
    }
}
