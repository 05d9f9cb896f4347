/*
 * Runs the built desktop program as a child process and judges it only by its exit code and its
 * two output streams. The help and bad-argument tests go through DesktopProcess.Run, which adds no
 * virtual X server. The no-display test calls DesktopProcess.Start itself, because it has to
 * change the child's environment. Three exit codes are kept apart: 0 for help, 2 for a refused
 * command line, 1 for a window that cannot open.
 */
namespace Quillmere.Tests.Window;

/// <summary>The desktop program's command line: help and refused flags end before any window opens.</summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class CommandLineTests
{
    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var r = DesktopProcess.Run("--help");
        // The result's text goes in as the message, so a failure shows the exit code with both
        // streams.
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.StartsWith("Usage:", r.Stdout);
        foreach (var flag in new[] { "--data-dir", "--seed", "--size", "--fullscreen", "--windowed", "--autoplay", "--dev", "--frames", "--screenshot", "--shot", "--catalogue", "--connectivity",
                     "--trace-every", "--store-url", "--more-games-url", "--daily", "--daily-on" })
            Assert.Contains(flag, r.Stdout);
        // The controls and the development keys, one per line.
        var lines = r.Stdout.Split('\n').Select(l => l.Trim()).ToList();
        // Lines are trimmed first, so indentation does not matter, and the added space makes the
        // key a whole word: "P" matches a line beginning "P " but not one beginning "Play".
        foreach (var key in new[] { "click, tap or Space", "Esc", "F11", "P", "G" })
            Assert.Contains(lines, l => l.StartsWith(key + " ", StringComparison.Ordinal));
        Assert.Contains("Development keys (with --dev):", r.Stdout);
    }

    /// <summary>
    /// The first value of each row is the expected error fragment; the rest are gathered into args
    /// as the command line. The row with "--data-dir", "--dev" shows that a following flag is not
    /// taken as the missing value.
    /// </summary>
    [Theory]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("--seed abc", "--seed", "abc")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("--size 100", "--size", "100")]
    [InlineData("--size 10x10", "--size", "10x10")]
    [InlineData("--frames 0", "--frames", "0")]
    [InlineData("--data-dir needs a value", "--data-dir", "--dev")]
    [InlineData("--screenshot needs --frames", "--screenshot", "shot.png")]
    [InlineData("must end in .png", "--frames", "3", "--screenshot", "shot.bmp")]
    [InlineData("--shot 30:: expected FRAME:FILE", "--shot", "30:")]
    [InlineData("--shot menu.png: expected FRAME:FILE", "--shot", "menu.png")]
    [InlineData("--shot x: expected a whole number", "--shot", "x:menu.png")]
    [InlineData("--shot 0: expected a whole number of at least 1", "--shot", "0:menu.png")]
    [InlineData("--shot 9:menu.jpg: the file must end in .png", "--shot", "9:menu.jpg")]
    [InlineData("--shot 90:late.png comes after the last frame", "--frames", "60", "--shot", "90:late.png")]
    [InlineData("--catalogue file:///etc/passwd: expected an http or https address", "--catalogue", "file:///etc/passwd")]
    [InlineData("--connectivity ftp://127.0.0.1/: expected an http or https address", "--connectivity", "ftp://127.0.0.1/")]
    [InlineData("--catalogue needs a value", "--catalogue")]
    [InlineData("--store-url file:///etc/passwd: expected an http or https address", "--store-url", "file:///etc/passwd")]
    [InlineData("--more-games-url market://details?id=1: expected an http or https address", "--more-games-url", "market://details?id=1")]
    [InlineData("--store-url example.org: expected an http or https address", "--store-url", "example.org")]
    [InlineData("--trace-every 0: expected a whole number of at least 1", "--trace-every", "0")]
    [InlineData("--daily-on 2026-13-01: expected a day as yyyy-mm-dd", "--daily-on", "2026-13-01")]
    [InlineData("--daily-on ../../etc: expected a day as yyyy-mm-dd", "--daily-on", "../../etc")]
    public void A_bad_command_line_gives_one_line_of_error_then_the_usage_and_exits_2(string error, params string[] args)
    {
        var r = DesktopProcess.Run(args);
        Assert.True(r.ExitCode == 2, r.ToString());
        var lines = r.Stderr.Split('\n');
        Assert.StartsWith("quillmere: ", lines[0]);
        Assert.Contains(error, lines[0]);
        Assert.StartsWith("Usage:", lines[1]);
        // On a refusal the usage belongs on stderr, whereas help prints it on stdout.
        Assert.Equal("", r.Stdout);
    }
    /// <summary>raylib goes on without a display and the process would die; the game says why and exits 1.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4711")] // a display that no server answers
    public void Without_a_display_the_game_says_so_and_exits_1(string? display)
    {
        using var tmp = new TempDir();
        // Start removes a variable whose value is null, so the first case has no DISPLAY at all
        // and the second has one that leads nowhere. WAYLAND_DISPLAY is removed in both, or a
        // desktop session running the tests could still offer a display. The frame limit is there
        // to end the run if a window does open.
        var r = DesktopProcess.Start("dotnet", new[] { DesktopProcess.DesktopDll, "--frames", "5", "--data-dir", tmp["data"] },
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("[error] the window could not be opened (is there a display?)", r.Stderr);
    }
}
