using Quillmere.Content;
using Quillmere.Tests.Web;
using static Quillmere.Tests.Window.TourTests;

namespace Quillmere.Tests.Window;

/// <summary>The More games panel in a real window, with the sample catalogue served on the loopback interface.</summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class PromotionWindowTests
{
    // Fourth in the row: without a store page (--store-url) the rate button is hidden and the row closes up.
    private const float MoreGamesX = 326, MoreGamesY = 150;
    // The media slot, in reference pixels with y down.
    private const float SlotX = 80, SlotY = 257, SlotW = 380, SlotH = 205;
    private static readonly Spot Store = new(270, 310, 320, 80, Mint);

    /// <summary>The menu has come to rest (its pop-ins are over), so a tap on its buttons counts.</summary>
    private static void MenuAtRest(GameWindow game)
    {
        // The window exists before it is mapped, and a capture of an unmapped window fails: wait for the first one.
        Poll.Until(() =>
        {
            try { game.Capture("start").Dispose(); return true; }
            catch (Xunit.Sdk.XunitException) { return false; }
        }, TimeSpan.FromSeconds(20), () => "the window never showed:\n" + game.Output);
        game.WaitForSettled("menu", (a, b) => Moving(a, b, 0, 150, 540, 650), 30, s => Play.On(s) && Chooser.On(s)).Dispose();
    }

    private static readonly Spot Close = new(270, 215, 240, 64, Accent);

    /// <summary>Opens the panel from the menu. On a loaded machine a frame can outlast the click's 50 ms hold and the
    /// press is lost (how presses are latched is not this test's subject), so the click is given a few tries.</summary>
    private static void OpenPanel(GameWindow game)
    {
        for (int attempt = 1; ; attempt++)
        {
            game.Click(MoreGamesX, MoreGamesY);
            try
            {
                game.WaitFor("panel", s => Close.On(s), TimeSpan.FromSeconds(8)).Dispose();
                return;
            }
            catch (Xunit.Sdk.XunitException) when (attempt < 3) { }
        }
    }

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
    private static int Moving(Screen a, Screen b) => Moving(a, b, SlotX, SlotY, SlotW, SlotH);

    private static int Moving(Screen a, Screen b, float x0, float y0, float w, float h)
    {
        int n = 0;
        for (float y = y0; y < y0 + h; y += 3)
            for (float x = x0; x < x0 + w; x += 3)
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

    /// <summary>Live processes whose command line names <paramref name="text"/> (the decoders name their clip's path).</summary>
    private static List<int> ProcessesNaming(string text)
    {
        var found = new List<int>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                if (File.ReadAllText(Path.Combine(dir, "cmdline")).Contains(text)
                    && !File.ReadAllText(Path.Combine(dir, "stat")).Split(") ")[1].StartsWith('Z')) found.Add(pid);
            }
            catch (Exception) { }
        }
        return found;
    }

    private static void Signal(int pid, string signal)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("kill") { UseShellExecute = false };
        psi.ArgumentList.Add("-" + signal);
        psi.ArgumentList.Add(pid.ToString());
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.WaitForExit();
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("KILL")]
    public void No_decoder_outlives_the_game_however_it_ends(string signal)
    {
        using var server = ServeSamples();
        using var tmp = new TempDir();
        using var x = new XServer();
        string media = Path.Combine(tmp["data"], "promotion");
        using var game = new GameWindow(x, GameWindow.SeasonedDataDir(tmp["data"]), GameWindow.ArtifactsDir("promotion-" + signal.ToLowerInvariant()),
            "--seed", "3", "--catalogue", server.Url("/catalogue.json"));
        MenuAtRest(game);
        Poll.Until(() => game.Log.Contains("Local json created!"), TimeSpan.FromSeconds(30), () => game.Log);
        OpenPanel(game);
        Poll.Until(() => ProcessesNaming(media).Count >= 2, TimeSpan.FromSeconds(60), () => "the decoders never started:\n" + game.Output);
        Signal(game.ProcessId, signal);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not end");
        // A decoder left behind writes into a pipe nobody reads: it must end by itself at once.
        Poll.Until(() => ProcessesNaming(media).Count == 0, TimeSpan.FromSeconds(30),
            () => $"decoders still running after {signal}: {string.Join(", ", ProcessesNaming(media))}");
    }

    [Fact]
    public void The_panel_plays_the_promoted_game_video_over_its_picture()
    {
        using var server = ServeSamples();
        using var tmp = new TempDir();
        using var x = new XServer();
        using var game = new GameWindow(x, GameWindow.SeasonedDataDir(tmp["data"]), GameWindow.ArtifactsDir("promotion"),
            "--seed", "3", "--catalogue", server.Url("/catalogue.json"));
        MenuAtRest(game);
        Poll.Until(() => game.Log.Contains("Local json created!"), TimeSpan.FromSeconds(30), () => game.Log);
        OpenPanel(game);
        Screen? before = null;
        int moves = 0;
        try
        {
            // A decoded frame: many colours in the slot, changing from capture to capture. The picture under it
            // appears once and then holds still, so it can account for one change at most. On a loaded machine
            // the window may present nothing new between two captures, so the changes need not come in a row.
            game.WaitFor("video", s =>
            {
                if (before != null && Store.On(s) && Colours(s) > 20 && Moving(before, s) > 200) moves++;
                before?.Dispose();
                before = s.Copy();
                return moves >= 3;
            }, TimeSpan.FromSeconds(45)).Dispose();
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
        MenuAtRest(game);
        OpenPanel(game);
        // The sleeping gamepad's light body sits in the middle of the slot, and nothing there moves.
        var shown = game.WaitFor("empty", s => s.CountInReference(230, 325, 80, 35, c => c.Red > 190 && c.Green > 180 && c.Blue > 200) > 1000
                                            && !Store.On(s, 0.2f));
        var later = game.Capture("empty-later");
        Assert.True(Moving(shown, later) < 20);
        shown.Dispose();
        later.Dispose();
    }
}
