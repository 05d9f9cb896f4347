/*
 * Runs the promotion catalogue from end to end: a test server publishes a catalogue and its media,
 * the game starts, downloads them into the media folder and writes localcps.json, a local copy for
 * later runs. PromoRig holds the server, the data folder and the running game; calling Start again
 * in a test plays a later run over the same folder. The checks read the log lines, the files on
 * disk, the panel and the requests the server saw. Downloads advance as the game is stepped, so
 * tests step until an expected line or state appears.
 */
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Video;
using Quillmere.Tests.Web;

namespace Quillmere.Tests.Promotion;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(DecoderCollection.Name)]
public sealed class CatalogueChainTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test and theory row, so each has its own
    /// rig and no files pass between them.
    /// </summary>
    private readonly PromoRig _rig = new();

    [Fact]
    public void A_first_run_caches_every_game_and_keeps_a_compact_local_copy()
    {
        _rig.Publish(_rig.Entry("Alpha"), _rig.Entry("Beta"));
        var game = _rig.Start();
        Eventually.Step(game, () => _rig.Lines("Local json created!").Count == 1);

        string media = _rig.Media + "/";
        // Ordinal order puts capitals before small letters, so localcps.json comes last. The full
        // list also shows that no partial download is left behind.
        Assert.Equal(new[] { "Alpha.mp4", "Alpha.png", "Beta.mp4", "Beta.png", "localcps.json" },
            Directory.GetFiles(_rig.Media).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        string local = media + "localcps.json";
        // The preference store keeps the path of the local copy, not its text.
        Assert.Equal(local, game.GetStoredString("localcps"));
        string json = File.ReadAllText(local);
        Assert.DoesNotContain("\n", json);
        Assert.DoesNotContain("\": ", json);
        Assert.StartsWith("{\"PromotedGames\":[{\"_Name\":\"Alpha\",\"_iosURL\":", json);
        var saved = CatalogueFormat.Parse(json, new List<string>(), out _)!;
        // The saved copy names the cached files in place of the server's addresses, which is what
        // lets a later run work offline.
        Assert.Equal(new[] { media + "Alpha.mp4", media + "Beta.mp4" }, saved.PromotedGames.Select(g => g._promoVideoURL));
        Assert.Equal(new[] { media + "Alpha.png", media + "Beta.png" }, saved.PromotedGames.Select(g => g._PromoImageURL));

        // The log tells the story in order.
        var lines = game.LogLines.ToList();
        int Idx(string s) => lines.FindIndex(l => l == s);
        Assert.True(Idx("Folder created @" + _rig.Media) >= 0);
        // The log adds the extension after the full address, so this line ends in
        // "/Alpha.mp4.mp4".
        Assert.True(Idx("100%" + media + "Alpha.mp4") < Idx("Downloaded:" + _rig.Server.Url("/Alpha.mp4") + ".mp4"));
        Assert.True(Idx(_rig.Server.Url("/Beta.png") + ".png Downloaded!") < Idx("Local json created! @" + local));
        Assert.Equal(" Downloading Alpha Video... <b>Done!!</b>\n Downloading AlphaImage...  <b>Done!!</b>\n" +
                     " Downloading Beta Video... <b>Done!!</b>\n Downloading BetaImage...  <b>Done!!</b>\n",
            DebugBeforeListing());
        Assert.True(_rig.Session._hasCrossPromo);
    }

    // The listing of the game put on the panel goes on top of the download progress, after 17 hyphens.
    private string DebugBeforeListing()
    {
        string text = _rig.Panel._debugTxt!.Text;
        int sep = text.IndexOf("-----------------\n", StringComparison.Ordinal);
        // Skips the 17 hyphens and the line break, 18 characters in all. Without a separator no
        // listing was put on top, and the whole text is progress.
        return sep < 0 ? text : text[(sep + 18)..];
    }

    [Fact]
    public void A_second_run_without_the_server_uses_the_local_copy_and_downloads_nothing()
    {
        _rig.Publish(_rig.Entry("Alpha"), _rig.Entry("Beta"));
        _rig.Start();
        // Write times after the first run; a file downloaded again would get a later one.
        var before = Directory.GetFiles(_rig.Media).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        _rig.TakeServerDown();

        var game = _rig.Start();
        Assert.Single(_rig.Lines("WWW Error: "));
        Assert.Equal("Folder exists @" + _rig.Media, game.LogLines.First(l => l.StartsWith("Folder ")));
        // Lines covers the newest run only, or the first run's downloads would be found here.
        Assert.Empty(_rig.Lines("100%"));
        Assert.Contains(" Exists:" + _rig.Media + "/Alpha.mp4.mp4", game.LogLines);
        Assert.Equal(" file Alpha.mp4 Exists\n file Alpha.png Exists\n file Beta.mp4 Exists\n file Beta.png Exists\n", DebugBeforeListing());
        Assert.True(_rig.Panel.HasGame);
        Assert.True(_rig.Session._hasCrossPromo);
        // Only the media must be untouched; localcps.json is left out, so writing it again does
        // not fail the test.
        foreach (var (file, time) in before)
            if (!file.EndsWith("localcps.json")) Assert.Equal(time, File.GetLastWriteTimeUtc(file));
    }

    [Fact]
    public void A_forced_update_downloads_again_and_a_failed_one_keeps_the_old_files()
    {
        _rig.Publish(_rig.Entry("Alpha"));
        _rig.Start();
        byte[] oldVideo = File.ReadAllBytes(Path.Combine(_rig.Media, "Alpha.mp4"));
        byte[] oldImage = File.ReadAllBytes(Path.Combine(_rig.Media, "Alpha.png"));

        // Forced, and the server answers 500 for the clip and cuts the picture short: the old files stay.
        _rig.Publish(_rig.Entry("Alpha", force: true));
        _rig.Server.Status("/Alpha.mp4", 500);
        _rig.Server.CutShort("/Alpha.png", 50_000, 500);
        var game = _rig.Start();
        // The local copy is still written when both downloads fail, so its line marks the end of
        // this run too.
        Eventually.Step(game, () => _rig.Lines("Local json created!").Count == 1);
        Assert.Contains(game.LogLines, l => l.Contains("500"));
        Assert.Equal(oldVideo, File.ReadAllBytes(Path.Combine(_rig.Media, "Alpha.mp4")));
        Assert.Equal(oldImage, File.ReadAllBytes(Path.Combine(_rig.Media, "Alpha.png")));
        // A download cut short must not leave its partial file behind.
        Assert.Empty(Directory.GetFiles(_rig.Media, "*.part"));

        // Forced with new media: both are replaced.
        _rig.ServeMedia("Alpha", shade: 5);
        game = _rig.Start();
        Eventually.Step(game, () => _rig.Lines("Local json created!").Count == 1);
        // One line for the clip and one for the picture.
        Assert.Equal(2, _rig.Lines("100%").Count);
        Assert.NotEqual(oldVideo, File.ReadAllBytes(Path.Combine(_rig.Media, "Alpha.mp4")));
        Assert.NotEqual(oldImage, File.ReadAllBytes(Path.Combine(_rig.Media, "Alpha.png")));
    }

    /// <summary>
    /// Each row pairs a document with a piece of the reason expected in the log. They range from
    /// text that is not JSON, through wrong types, to sizes over a limit, such as a message of 5000
    /// characters where 2048 are allowed.
    /// </summary>
    public static TheoryData<string, string> BadDocuments() => new()
    {
        { "not json at all", "not JSON" },
        { "{\"Games\":[]}", "no \"PromotedGames\" list" },
        { "{\"PromotedGames\":5}", "no \"PromotedGames\" list" },
        { "[1,2,3]", "no \"PromotedGames\" list" },
        { "{\"PromotedGames\":[{\"_Name\":\"A\",\"_ForceUpdate\":\"yes\"}]}", "\"_ForceUpdate\" is not true or false" },
        { "{\"PromotedGames\":[{\"_Name\":7}]}", "\"_Name\" is not a string" },
        { "{\"PromotedGames\":[{\"_Name\":\"A\",\"_PromoMessageText\":\"" + new string('x', 5000) + "\"}]}", "longer than 2048" },
        { "{\"PromotedGames\":[" + string.Join(",", Enumerable.Repeat("{\"_Name\":\"A\"}", 10_000)) + "]}", "10000 games" },
        { "{\"PromotedGames\":[\"A\"]}", "is not an object" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_broken_catalogue_counts_as_a_failed_request_and_the_local_copy_steps_in(string document, string reason)
    {
        _rig.Publish(_rig.Entry("Alpha"));
        // This good run leaves the local copy that the next one must fall back on.
        _rig.Start();
        // Only the catalogue is replaced. The media is still served, so finding no "100%" line
        // means that nothing was asked for, not that it was missing.
        _rig.Server.Serve("/catalogue.json", document);
        var game = _rig.Start();
        var error = Assert.Single(_rig.Lines("WWW Error: "));
        Assert.Contains(reason, error);
        Assert.Equal("Alpha", _rig.Panel._promotedGameID);
        Assert.Empty(_rig.Lines("100%"));
        _ = game;
    }

    [Fact]
    public void Hostile_names_and_addresses_never_reach_outside_the_media_folder()
    {
        var outside = Path.GetDirectoryName(_rig.DataDir)!;
        // A fresh name for each run, so a file left by something else cannot be mistaken for an
        // escape.
        string marker = "quillmere-evil-" + Guid.NewGuid().ToString("N");
        var games = new List<PromotedGames>();
        foreach (var name in new[] { "../" + marker, "/tmp/" + marker, "a\\b", "con", "..", ".hidden", "x/y", new string('n', 65) })
        {
            // Everything but the name comes from a normal entry, so only the name can get the game
            // skipped. The eight names cover parent folders, absolute paths, both slashes, a
            // Windows device name, a leading dot and a length of 65.
            var g = _rig.Entry("Ok");
            g._Name = name;
            games.Add(g);
        }
        var fileVideo = _rig.Entry("LocalFile");
        // This game has a good name but two bad addresses: the clip is a file address outright,
        // and the picture reaches one through a redirect.
        fileVideo._promoVideoURL = "file:///etc/passwd";
        fileVideo._PromoImageURL = _rig.Server.Url("/to-file");
        games.Add(fileVideo);
        var playlist = _rig.Entry("Playlist");
        games.Add(playlist);
        _rig.Publish(games.ToArray());
        _rig.Server.Redirect("/to-file", "file:///etc/hostname");
        // An HLS playlist served under an .mp4 name. It downloads like any clip, and a player that
        // followed it would request /never.ts, which is served so that such a request would show
        // up.
        _rig.Server.Serve("/Playlist.mp4", "#EXTM3U\n#EXT-X-TARGETDURATION:1\n#EXTINF:1.0,\n" + _rig.Server.Url("/never.ts") + "\n#EXT-X-ENDLIST\n");
        _rig.Server.Serve("/never.ts", new byte[376]);

        var game = _rig.Start();
        Eventually.Step(game, () => _rig.Lines("Local json created!").Count == 1);
        Assert.Equal(8, _rig.Lines("Skipped promoted game").Count);
        Assert.Contains(game.LogLines, l => l.Contains("a download must come from http or https"));
        Assert.Contains(game.LogLines, l => l.Contains("redirect to file: refused"));
        // A bad name removes the game from the list; a refused download only leaves it without
        // files.
        Assert.Equal(new[] { "LocalFile", "Playlist" }, _rig.Catalogue._promotedGamesList.PromotedGames.Select(g => g._Name));
        Assert.Equal(new[] { "Playlist.mp4", "Playlist.png", "localcps.json" }, Directory.GetFiles(_rig.Media).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(outside, marker + "*"));
        Assert.False(File.Exists("/tmp/" + marker + ".mp4"));

        // The disguised playlist is refused by the decoder, without a request.
        _rig.Ui.ShowCrossPromotion(true);
        var player = _rig.Panel._videoPlayer!;
        Eventually.Step(game, () => player.Error != null || player.Prepared);
        // Thirty more steps give a late request time to reach the server before the list is read.
        for (int i = 0; i < 30; i++) game.Step();
        Assert.False(player.Prepared);
        Assert.DoesNotContain("/never.ts", _rig.Server.Seen);
        // Distinct keeps the order of first sight. /to-file is here because the server is asked
        // before its redirect can be refused, while the clip with a file address causes no
        // request.
        Assert.Equal(new[] { "/catalogue.json", "/to-file", "/Playlist.mp4", "/Playlist.png" },
            _rig.Server.Seen.Distinct());
    }

    [Fact]
    public void A_stored_local_copy_path_outside_the_media_folder_is_never_read()
    {
        Directory.CreateDirectory(_rig.DataDir);
        // A valid catalogue in the data folder but outside the media folder, so its place is the
        // only reason to turn it down.
        string elsewhere = Path.Combine(_rig.DataDir, "localcps.json");
        var list = new PromotedGamesList();
        list.PromotedGames.Add(_rig.Entry("Alpha"));
        File.WriteAllText(elsewhere, CatalogueFormat.Write(list));
        // Written and closed before the game starts, so the game finds the path as if an earlier
        // run had stored it.
        using (var store = Quillmere.GameFiles.OpenStore(_rig.DataDir, new GameLog()) as IDisposable)
        {
            ((IPreferenceStore)store!).SetString("localcps", elsewhere);
            ((IPreferenceStore)store!).Flush();
        }
        // With no catalogue address, the stored path is the only place a game could come from.
        var game = _rig.Start(catalogueUrl: "");
        Assert.Single(_rig.Lines("Ignored the stored catalogue path outside the media folder"));
        Assert.Single(_rig.Lines("local File doesn't eixsts!"));
        Assert.False(_rig.Panel.HasGame);
        _ = game;
    }

    [Fact]
    public void While_the_catalogue_is_slow_the_game_keeps_playing()
    {
        // The server holds its answer until this is completed, so the test decides how long the
        // request takes.
        var gate = new TaskCompletionSource();
        _rig.Publish(_rig.Entry("Alpha"));
        var list = new PromotedGamesList();
        list.PromotedGames.Add(_rig.Entry("Alpha"));
        _rig.Server.Hold("/slow.json", gate.Task, CatalogueFormat.Write(list));
        // Waiting for the panel here would never end well, as it gets no game until the gate
        // opens.
        var game = _rig.Start(catalogueUrl: _rig.Server.Url("/slow.json"), waitForPanel: false);
        // Play begins only once the request has reached the server, so what follows happens while
        // it is pending.
        Eventually.Step(game, () => _rig.Server.Seen.Contains("/slow.json"));
        game.Step(5);
        game.Click(_rig.Ui._mainMenuObjets!.FindDescendant("PlayButton")!.GetComponent<UiButton>()!);
        game.StepSeconds(1f);
        Assert.True(_rig.Session._isPlaying);
        // A tap still makes the character jump while the request waits.
        var player = _rig.Session._player!;
        float start = player.Node.Position.Y, highest = start;
        game.Tap();
        for (int i = 0; i < 30; i++) { game.Step(); highest = MathF.Max(highest, player.Node.Position.Y); }
        Assert.True(highest > start + 0.5f, $"the character rose from {start} to {highest} only");
        // Still no game on the panel, which shows the jump took place before the answer came.
        Assert.False(_rig.Panel.HasGame);
        gate.SetResult();
        // The late answer is still taken up and fills the panel during play.
        Eventually.Step(game, () => _rig.Panel.HasGame);
        Assert.Equal("Alpha", _rig.Panel._promotedGameID);
    }

    public void Dispose() => _rig.Dispose();
}
