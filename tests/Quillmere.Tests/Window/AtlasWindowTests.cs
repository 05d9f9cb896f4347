namespace Quillmere.Tests.Window;

/// <summary>Drawing from the atlas pages changes nothing a player sees: the same run shows the same frames with
/// every sprite on a texture of its own.</summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class AtlasWindowTests
{
    [Fact]
    public void A_run_shows_the_same_frames_with_and_without_the_atlas()
    {
        using var tmp = new TempDir();
        int[] frames = [30, 200, 400];
        string Shots(string name, params string[] extra)
        {
            var args = new List<string> { "--seed", "5", "--autoplay", "--data-dir", tmp[name + "-data"] };
            foreach (int f in frames) args.AddRange(["--shot", $"{f}:{tmp[$"{name}-{f}.png"]}"]);
            args.AddRange(extra);
            var r = DesktopProcess.RunInWindow(null, args.ToArray());
            Assert.True(r.ExitCode == 0, r.ToString());
            return name;
        }
        string atlas = Shots("atlas"), own = Shots("own", "--no-atlas");

        foreach (int f in frames)
        {
            using var a = new Screen(tmp[$"{atlas}-{f}.png"]);
            using var b = new Screen(tmp[$"{own}-{f}.png"]);
            Assert.True(a.DistinctColours() > 200, $"frame {f} is nearly blank");
            int off = 0;
            for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (!Screen.Near(a.At(x, y), b.At(x, y), tolerance: 6)) off++;
            // Sampling positions may round differently on a larger texture: a stray pixel, never a seam or a shape.
            Assert.True(off <= a.Width * a.Height / 5000, $"frame {f}: {off} pixels differ between the atlas and own textures");
        }
    }
}
