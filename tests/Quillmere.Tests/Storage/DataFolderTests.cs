/*
 * Checks which data folder DataFolder.Resolve picks and that it exists afterwards. The form with
 * three arguments takes the override, the XDG value and the home folder directly, so its cases do
 * not depend on the machine; the form with one argument is compared with the real environment.
 */
using Quillmere.Platform;

namespace Quillmere.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("override", "xdg", "override")]
    [InlineData("override", null, "override")]
    [InlineData(null, "xdg", "xdg/quillmere")]
    [InlineData("", "xdg", "xdg/quillmere")]
    [InlineData(null, null, "home/.local/share/quillmere")]
    [InlineData(null, "", "home/.local/share/quillmere")]
    [InlineData(null, "relative/xdg", "home/.local/share/quillmere")]   // a relative XDG_DATA_HOME is ignored
    public void The_folder_is_the_override_else_xdg_data_home_else_the_home_default_and_it_is_created(
        string? overrideDir, string? xdg, string expected)
    {
        // Places a name under the temporary folder, so "xdg" is expected to give xdg/quillmere
        // there. Null, empty and relative values pass unchanged, because how Resolve treats them
        // is the point of those cases.
        string? Abs(string? p) => string.IsNullOrEmpty(p) || p.StartsWith("relative") ? p : _dir.File(p);
        string got = DataFolder.Resolve(Abs(overrideDir), Abs(xdg), _dir.File("home"));
        Assert.Equal(Path.GetFullPath(_dir.File(expected)), got);
        Assert.True(Directory.Exists(got));
    }

    [Fact]
    public void The_environment_decides_when_there_is_no_override()
    {
        string got = DataFolder.Resolve(null);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Works out the same rule from the live variables, so the test holds whether or not
        // XDG_DATA_HOME is set.
        string expected = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, "quillmere")
            : Path.Combine(Environment.GetEnvironmentVariable("HOME")!, ".local", "share", "quillmere");
        Assert.Equal(expected, got);
    }

    [Fact]
    public void The_well_known_files_keep_their_names()
    {
        Assert.Equal(["prefs.json", "quillmere.log", "analytics.jsonl", "screenshot.png"],
            new[] { DataFolder.PreferenceStoreFile, DataFolder.LogFile, DataFolder.AnalyticsFile, DataFolder.ScreenshotFile });
    }
}
