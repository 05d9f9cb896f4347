using Quillmere.Game;

namespace Quillmere.Tests.Promotion;

public sealed class MediaFolderTests
{
    [Fact]
    public void A_game_ended_right_after_its_first_frame_waits_for_its_media_folder_to_be_made()
    {
        using var temp = new Storage.TempDir();
        string dir = temp.Path;
        var g = HeadlessGame.Create(seed: 1, dataDir: dir);
        using var slowDisk = new ManualResetEventSlim();
        bool made = false;
        g.Find<PromotionDownloader>()._makeFolder = path =>
        {
            slowDisk.Wait(TimeSpan.FromSeconds(60));
            Directory.CreateDirectory(path);
            made = true;
            return false;
        };
        g.Step(); // the first frame starts making the folder on a worker
        var ending = new Thread(g.Dispose);
        ending.Start();
        // Made after the game ended, the folder would bring back a data folder just deleted, or keep it alive.
        Assert.False(ending.Join(TimeSpan.FromMilliseconds(300)), "the game ended while its media folder was still being made");
        slowDisk.Set();
        Assert.True(ending.Join(TimeSpan.FromSeconds(60)), "the game did not end once the folder was made");
        Assert.True(made);
    }
}
