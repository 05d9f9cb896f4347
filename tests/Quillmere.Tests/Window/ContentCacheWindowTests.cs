namespace Quillmere.Tests.Window;

/// <summary>The window game keeps its art and sounds in the data folder, and shrugs off a damaged copy.</summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class ContentCacheWindowTests
{
    /// <summary>A start that shows the menu's 20th frame. One that makes the cache plays on for ten seconds, so that
    /// on a loaded machine the write is done long before the exit, which waits for it only a few seconds.</summary>
    private static DesktopProcess.Result Start(TempDir tmp, string shot, bool writes = false) =>
        DesktopProcess.RunInWindow(null, "--frames", writes ? "600" : "20", "--shot", "20:" + tmp[shot], "--seed", "4",
            "--data-dir", tmp["data"]);

    /// <summary>The share of a grid of points where two pictures differ visibly.</summary>
    private static double Differing(string a, string b)
    {
        using var one = new Screen(a);
        using var two = new Screen(b);
        int points = 0, differ = 0;
        for (int y = 5; y < one.Height; y += 10)
            for (int x = 5; x < one.Width; x += 10, points++)
                if (!Screen.Near(one.At(x, y), two.At(x, y), 6)) differ++;
        return differ / (double)points;
    }

    [Fact]
    public void A_damaged_cache_is_logged_and_made_anew_and_the_menu_looks_the_same_from_every_copy()
    {
        using var tmp = new TempDir();
        var first = Start(tmp, "made.png", writes: true);
        Assert.True(first.ExitCode == 0, first.ToString());
        string art = Path.Combine(tmp["data"], "cache", "art.bin"), sounds = Path.Combine(tmp["data"], "cache", "sounds.bin");
        string profile = Path.Combine(tmp["data"], "cache", "startup.jitprofile");
        Assert.True(File.Exists(art) && File.Exists(sounds), first.ToString());
        // The start that drew the art leaves no profile: it would have every later start load the drawing library.
        Assert.False(File.Exists(profile), "the start that drew the art left a startup profile");
        var second = Start(tmp, "second.png");
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.True(File.Exists(profile) && new FileInfo(profile).Length > 0, "no startup profile after a start that read the cache");

        var bytes = File.ReadAllBytes(art);
        bytes[bytes.Length / 2] ^= 0x5A; // a pixel somewhere in the middle of the art
        File.WriteAllBytes(art, bytes);
        File.WriteAllBytes(sounds, File.ReadAllBytes(sounds)[..1000]);
        // The runtime reads the profile itself: garbage there must neither stop the start nor stay.
        var garbage = new byte[3000];
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(profile, garbage);
        var damaged = Start(tmp, "damaged.png", writes: true);
        Assert.True(damaged.ExitCode == 0, damaged.ToString());
        Assert.Contains("[error] content cache art.bin is damaged (", damaged.Stderr);
        Assert.Contains("[error] content cache sounds.bin is damaged (", damaged.Stderr);
        Assert.False(File.Exists(profile) && File.ReadAllBytes(profile).SequenceEqual(garbage), "the damaged profile stayed");

        var read = Start(tmp, "read.png");
        Assert.True(read.ExitCode == 0, read.ToString());
        Assert.DoesNotContain("content cache", read.Stdout + read.Stderr); // read back whole, nothing to say
        Assert.True(Differing(tmp["made.png"], tmp["damaged.png"]) < 0.01, "the menu drawn after the damage differs");
        Assert.True(Differing(tmp["made.png"], tmp["read.png"]) < 0.01, "the menu drawn from the cache differs");
        Assert.True(Differing(tmp["made.png"], tmp["second.png"]) < 0.01, "the menu drawn with the startup profile differs");
        Assert.True(File.Exists(profile) && new FileInfo(profile).Length > 0, "no startup profile after the cache was made anew and read");
    }
}
