using Quillmere.Content;
using Quillmere.Tests.Web;
using static Quillmere.Tests.Window.TourTests;

namespace Quillmere.Tests.Window;

/// <summary>The More games panel in a real window, with the sample catalogue served on the loopback interface.</summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class PromotionWindowTests
{
    private const float MoreGamesX = 414, MoreGamesY = 150;
    // The media slot, in reference pixels with y down.
    private const float SlotX = 80, SlotY = 257, SlotW = 380, SlotH = 205;
    private static readonly Spot Store = new(270, 310, 320, 80, Mint);

    private static string Samples()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillmere.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "samples", "promotion");
    }

    private static LoopbackServer ServeSamples()
    {
        var server = new LoopbackServer();
        string dir = Samples();
        server.Serve("/catalogue.json", File.ReadAllText(Path.Combine(dir, "catalogue.json")).Replace(PromoSamples.ServerToken, server.Root));
        foreach (var file in Directory.GetFiles(dir, "*.*").Where(f => !f.EndsWith(".json")))
            server.Serve("/" + Path.GetFileName(file), File.ReadAllBytes(file));
        return server;
    }

    /// <summary>Pixels of the slot that changed between two captures: the video moving over a still picture.</summary>
    private static int Moving(Screen a, Screen b)
    {
        int n = 0;
        for (float y = SlotY; y < SlotY + SlotH; y += 3)
            for (float x = SlotX; x < SlotX + SlotW; x += 3)
                if (!Screen.Near(a.AtReference(x, y), b.AtReference(x, y), 20)) n++;
        return n;
    }

    private static int Colours(Screen s)
    {
        var set = new HashSet<uint>();
        for (float y = SlotY; y < SlotY + SlotH; y += 3)
            for (float x = SlotX; x < SlotX + SlotW; x += 3)
                set.Add((uint)s.AtReference(x, y) & 0xF0F0F0F0);
        return set.Count;
    }

    [Fact]
    public void The_panel_plays_the_promoted_game_video_over_its_picture()
    {
        using var server = ServeSamples();
        using var tmp = new TempDir();
        using var x = new XServer();
        using var game = new GameWindow(x, GameWindow.SeasonedDataDir(tmp["data"]), GameWindow.ArtifactsDir("promotion"),
            "--seed", "3", "--catalogue", server.Url("/catalogue.json"));
        game.WaitFor("menu", s => Play.On(s) && Chooser.On(s)).Dispose();
        Poll.Until(() => game.Log.Contains("Local json created!"), TimeSpan.FromSeconds(30), () => game.Log);
        game.Click(MoreGamesX, MoreGamesY);
        Screen? before = null;
        int movedInARow = 0;
        try
        {
            // A decoded frame: many colours in the slot, still changing from capture to capture (the picture
            // under it appears once and then holds still).
            game.WaitFor("video", s =>
            {
                bool moved = before != null && Store.On(s) && Colours(s) > 20 && Moving(before, s) > 200;
                movedInARow = moved ? movedInARow + 1 : 0;
                before?.Dispose();
                before = s.Copy();
                return movedInARow >= 3;
            }).Dispose();
        }
        finally { before?.Dispose(); }
        Assert.Contains("100%", game.Log);
        Assert.Contains("/catalogue.json", server.Seen);
        Assert.Contains(server.Seen, p => p.EndsWith(".mp4"));
    }

    [Fact]
    public void Without_a_catalogue_the_panel_shows_its_empty_state()
    {
        using var tmp = new TempDir();
        using var x = new XServer();
        using var game = new GameWindow(x, GameWindow.SeasonedDataDir(tmp["data"]), GameWindow.ArtifactsDir("promotion-empty"), "--seed", "3");
        game.WaitFor("menu", s => Play.On(s) && Chooser.On(s)).Dispose();
        game.Click(MoreGamesX, MoreGamesY);
        // The sleeping gamepad's light body sits in the middle of the slot, and nothing there moves.
        var shown = game.WaitFor("empty", s => s.CountInReference(230, 325, 80, 35, c => c.Red > 190 && c.Green > 180 && c.Blue > 200) > 1000
                                            && !Store.On(s, 0.2f));
        var later = game.Capture("empty-later");
        Assert.True(Moving(shown, later) < 20);
        shown.Dispose();
        later.Dispose();
    }
}
