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
        File.WriteAllText(dir["prefs.json.tmp"], "the running game's save in progress");
        // The test holds the folder as the first copy of the game would.
        using (var running = DataFolderLock.Take(dir.Path))
        {
            Assert.True(running.IsHeld);
            var r = DesktopProcess.Run("--data-dir", dir.Path, "--frames", "5");
            Assert.True(r.ExitCode == 3, r.ToString());
            Assert.Contains("already running", r.Stderr);
            Assert.Contains(dir.Path, r.Stderr);
            Assert.Equal(["prefs.json", "prefs.json.tmp"], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order());
            Assert.Equal("{\"Gems\": 17}", File.ReadAllText(dir["prefs.json"]));
            Assert.Equal("the running game's save in progress", File.ReadAllText(dir["prefs.json.tmp"]));
        }
    }
}
