/*
 * Plays the cross-promotion panel from a published catalogue to what the player sees, hears and
 * clicks. Most tests publish entries on the rig's server, start a game, open the panel through the
 * UIManager and step frames until downloads or the video catch up. Media must be published,
 * replaced or held back before the game asks for them, so those calls come first. The rest cover
 * what happens when the decoder, the catalogue or a readable picture is missing, and that no
 * decoder outlives its panel or game.
 */
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Video;
using Quillmere.Tests.Web;

namespace Quillmere.Tests.Promotion;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. That matters here because some tests count
/// the child processes of the whole test process, and a clip playing in another test would spoil
/// the count.
/// </summary>
[Collection(DecoderCollection.Name)]
public sealed class PanelTests : IDisposable
{
    private readonly PromoRig _rig = new();

    /// <summary>
    /// Opens the panel for one frame, reads which game it picked and closes it for another frame,
    /// so that the next call is a fresh opening with a new pick. Needs a started game.
    /// </summary>
    private string OpenPanel()
    {
        _rig.Ui.ShowCrossPromotion(true);
        _rig.Game!.Step();
        string shown = _rig.Panel._promotedGameID;
        _rig.Ui.ShowCrossPromotion(false);
        _rig.Game.Step();
        return shown;
    }

    [Fact]
    public void After_the_first_pick_the_panel_alternates_between_the_other_games()
    {
        _rig.Publish(_rig.Entry("Alpha"), _rig.Entry("Beta"), _rig.Entry("Quillmere"));
        _rig.Start();
        // ToList runs the six openings once. Left lazy, each later pass over the sequence would
        // open the panel again, changing the picks and the count of appearances.
        var shown = Enumerable.Range(0, 6).Select(_ => OpenPanel()).ToList();
        Assert.All(shown, n => Assert.NotEqual("Quillmere", n));
        // With the game's own entry left out only Alpha and Beta remain, so never repeating a
        // neighbour means strict alternation.
        for (int i = 1; i < shown.Count; i++) Assert.NotEqual(shown[i - 1], shown[i]);
        Assert.Equal(6, _rig.Game!.Find<AnalyticsHelper>()._totalCrossPromoAppeared);
    }

    [Fact]
    public void A_catalogue_with_one_game_keeps_that_game_on_the_panel()
    {
        _rig.Publish(_rig.Entry("Alpha"));
        _rig.Start();
        Assert.Equal(new[] { "Alpha", "Alpha", "Alpha" }, new[] { OpenPanel(), OpenPanel(), OpenPanel() });
    }

    [Fact]
    public void The_panel_shows_the_picture_then_the_looping_video_and_opens_the_store_page()
    {
        _rig.Publish(_rig.Entry("Alpha", google: ""));
        var game = _rig.Start();
        _rig.Ui.ShowCrossPromotion(true);
        var panel = _rig.Panel;
        var video = panel._videoImage!;
        Assert.False(video.Node.ActiveSelf); // hidden until prepared
        // Picture and video arrive independently, so both are awaited before the sizes and the
        // covering are checked.
        Eventually.Step(game, () => panel._promoImage!.Sprite != null && video.Node.ActiveInHierarchy);
        // 32 by 18 is the size the rig gives a picture of shade 0.
        Assert.Equal((32, 18), (panel._promoImage!.Sprite!.Width, panel._promoImage.Sprite.Height));
        Assert.Equal("Play Alpha!", panel._txtMessage!.Text);
        Assert.True(panel._videoPlayer!.IsLooping);
        Assert.False(panel._promoImage.IsActiveAndEnabled); // the video covers the picture
        Assert.Same(_rig.Session._SoundMgr!._crossPromoSource, panel.VideoAudio);
        // The count runs on across loops: at 10 frames a pass, a 26th frame belongs to the third
        // pass, so the clip has restarted twice.
        Eventually.Step(game, () => panel._videoPlayer.FramesShown > 25); // past the 10 frames of the clip
        Assert.True(panel._videoPlayer.IsPlaying);

        // No Google Play page: the desktop opens the App Store page in the browser.
        game.Click(panel._storeButton!.GetComponent<UiButton>()!);
        Assert.Equal("https://example.org/ios/Alpha", Assert.Single(_rig.Launched).ArgumentList.Single());
        Assert.Single(_rig.Lines("Clicked to open: Alpha"));
        Assert.Equal(1, game.Find<AnalyticsHelper>()._totalCrossPromoClicked);
    }

    [Fact]
    public void Without_the_decoder_the_panel_shows_the_picture_alone_and_says_why_once()
    {
        _rig.Publish(_rig.Entry("Alpha"), _rig.Entry("Beta"));
        var game = _rig.Start();
        // Set once the scene exists, because the tools belong to it, and before the panel first
        // opens a clip.
        VideoTools.Of(game.Scene).Ffprobe = "/nonexistent/ffprobe";
        for (int i = 0; i < 3; i++)
        {
            _rig.Ui.ShowCrossPromotion(true);
            Eventually.Step(game, () => _rig.Panel._videoPlayer!.Error != null && _rig.Panel._promoImage!.Sprite != null);
            // A few more frames give a video that wrongly appears late the chance to show itself.
            game.Step(5);
            Assert.False(_rig.Panel._videoImage!.Node.ActiveInHierarchy);
            Assert.True(_rig.Panel._promoImage!.IsActiveAndEnabled);
            _rig.Ui.ShowCrossPromotion(false);
        }
        // Three openings across two games leave one line, so the reason is logged once per game
        // run and not per clip.
        Assert.Single(_rig.Lines("Video: "));
    }

    [Fact]
    public void The_video_sound_follows_the_panel_audio_switch_and_stops_with_the_panel()
    {
        _rig.Publish(_rig.Entry("Alpha"));
        var game = _rig.Start();
        var output = (RecordingAudioOutput)game.Scene.GetAudioOutput();
        _rig.Ui.ShowCrossPromotion(true);
        // Waits for sound samples and not just for a stream, so the gain is judged on a voice that
        // really carries the clip's sound.
        Eventually.Step(game, () => { output.Update(); return output.LiveStreams.Any(v => v.SoundSamples > 0); });
        var voice = output.LiveStreams.Single();
        Assert.True(voice.Gain > 0);
        Assert.Equal(0f, _rig.Session._SoundMgr!._musicSource.Volume);
        _rig.Ui.CrossPromo_ChangeAudio();
        // The same voice is heard again after the second switch, so muting sets the gain to 0 and
        // keeps the stream alive.
        Assert.Equal(0f, voice.Gain);
        _rig.Ui.CrossPromo_ChangeAudio();
        Assert.True(voice.Gain > 0);
        _rig.Ui.ShowCrossPromotion(false);
        game.Step();
        Assert.Empty(output.LiveStreams);
    }

    [Fact]
    public void Closing_the_panel_and_ending_the_game_leave_no_decoder_running()
    {
        _rig.Publish(_rig.Entry("Alpha"));
        var game = _rig.Start();
        _rig.Ui.ShowCrossPromotion(true);
        // A prepared clip has two child processes; waiting for both makes sure the close below has
        // something to end.
        Eventually.Step(game, () => _rig.Panel._videoPlayer!.Prepared && ChildProcesses.Ids().Length == 2);
        var pids = ChildProcesses.Ids();
        _rig.Ui.ShowCrossPromotion(false);
        game.Step();
        // Checked after one frame without polling, so closing must have ended both processes by
        // then.
        Assert.Empty(ChildProcesses.Ids());
        Assert.Empty(_rig.Game!.Scene.GetAudioOutput() is RecordingAudioOutput rec ? rec.LiveStreams : Array.Empty<RecordingAudioOutput.StreamVoice>());

        _rig.Ui.ShowCrossPromotion(true);
        Eventually.Step(game, () => ChildProcesses.Ids().Length == 2);
        // Keeps the ids of the first opening too, so the last checks cover the decoders of both
        // openings.
        pids = pids.Concat(ChildProcesses.Ids()).ToArray();
        _rig.Game.Dispose();
        Poll.Within(() => pids.All(TestClips.IsGone), TimeSpan.FromSeconds(30));
        // Names the surviving process, which a bare timeout would not.
        Assert.All(pids, pid => Assert.True(TestClips.IsGone(pid), $"decoder {pid} outlived the game"));
        Assert.Empty(TestClips.OurDecoders());
    }

    [Fact]
    public void Reload_shows_the_loading_state_until_a_game_is_back_on_the_panel()
    {
        _rig.Publish(_rig.Entry("Alpha"), _rig.Entry("Beta"));
        var game = _rig.Start();
        _rig.Ui.ShowCrossPromotion(true);
        var panel = _rig.Panel;
        Eventually.Step(game, () => panel._videoImage!.Node.ActiveInHierarchy);
        string before = panel._promotedGameID;
        var gate = new TaskCompletionSource();
        var list = new PromotedGamesList();
        list.PromotedGames.AddRange(new[] { _rig.Entry("Alpha"), _rig.Entry("Beta") });
        // Holds the catalogue answer until the gate opens, so the loading state lasts as long as
        // the checks need. It has to be in place before Reload sends its request.
        _rig.Server.Hold("/catalogue.json", gate.Task, CatalogueFormat.Write(list));

        panel.Reload();
        game.Step(10);
        Assert.Same(panel._loadingSprite, panel._promoImage!.Sprite);
        Assert.False(panel._videoImage!.Node.ActiveSelf);
        Assert.Equal("loading json from server...", panel._txtMessage!.Text);
        Assert.Equal("", panel._debugTxt!.Text);
        Assert.False(panel._emptyState!.ActiveSelf);

        gate.SetResult();
        Eventually.Step(game, () => panel._txtMessage.Text != "loading json from server...");
        // With two games in the catalogue, the reload must move on to the other one.
        Assert.NotEqual(before, panel._promotedGameID);
        Assert.NotSame(panel._loadingSprite, panel._promoImage.Sprite);
        Assert.StartsWith("<b>Name:</b> \n" + panel._promotedGameID + "\n", panel._debugTxt.Text);
    }

    [Fact]
    public void Without_a_catalogue_the_panel_says_so_kindly()
    {
        var game = _rig.Start(catalogueUrl: "");
        Assert.Single(_rig.Lines("WWW Error: no address configured"));
        Assert.False(_rig.Session._hasCrossPromo);
        _rig.Ui.ShowCrossPromotion(true);
        game.Step();
        var panel = _rig.Panel;
        Assert.True(panel._emptyState!.ActiveInHierarchy);
        Assert.Equal("No other games to show right now", panel._emptyState.FindDescendant("Text")!.GetComponent<TextLabel>()!.Text);
        Assert.False(panel._storeButton!.ActiveInHierarchy);
        Assert.False(panel._videoImage!.Node.ActiveInHierarchy);
        game.Click(panel._promoImage!.Node.Parent!.Parent!.GetComponent<UiButton>()!); // a tap on the empty slot opens nothing
        Assert.Empty(_rig.Launched);
        Assert.Equal(0, game.Find<AnalyticsHelper>()._totalCrossPromoClicked);
    }

    [Fact]
    public void An_empty_catalogue_is_saved_and_the_panel_stays_empty()
    {
        _rig.Publish();
        // No game will ever reach the panel here, so the start does not wait for one; the log line
        // about the saved file is awaited instead.
        var game = _rig.Start(waitForPanel: false);
        Eventually.Step(game, () => _rig.Lines("Local json created!").Count == 1);
        Assert.Equal("{\"PromotedGames\":[]}", File.ReadAllText(Path.Combine(_rig.Media, "localcps.json")));
        // Extra frames after the save, in which an empty list could still be taken for a loaded
        // one.
        game.Step(30);
        Assert.False(_rig.Panel._JsonIsLoaded);
        Assert.False(_rig.Session._hasCrossPromo);
        _rig.Ui.ShowCrossPromotion(true);
        game.Step();
        Assert.True(_rig.Panel._emptyState!.ActiveInHierarchy);
    }

    [Fact]
    public void An_empty_catalogue_is_saved_even_before_the_media_folder_is_made()
    {
        _rig.Publish();
        var game = _rig.Start(waitForPanel: false);
        using var slowDisk = new ManualResetEventSlim();
        // Start has not stepped the game yet, so this replacement is in place before the first
        // frame asks for the folder. While it blocks, the file can only be written if saving makes
        // the folder itself.
        game.Find<PromotionDownloader>()._makeFolder = path =>
        {
            slowDisk.Wait(TimeSpan.FromSeconds(60));
            Directory.CreateDirectory(path);
            return false;
        };
        // The finally block opens the gate even when a check fails, because ending the game waits
        // for the folder worker, which would otherwise sit out its 60 seconds.
        try
        {
            // Accepts either outcome, so a failed write shows up in the next check at once and not
            // as a timeout.
            Eventually.Step(game, () => _rig.Lines("Local json created!").Count + _rig.Lines("local catalogue could not be written").Count > 0);
            Assert.Empty(_rig.Lines("local catalogue could not be written"));
            Assert.Equal("{\"PromotedGames\":[]}", File.ReadAllText(Path.Combine(_rig.Media, "localcps.json")));
        }
        finally { slowDisk.Set(); }
    }

    [Fact]
    public void An_unreadable_picture_shows_the_placeholder()
    {
        _rig.Publish(_rig.Entry("Alpha"));
        // Replaces the good picture that Publish has just served, so it must come after it and
        // before the start.
        _rig.Server.Serve("/Alpha.png", System.Text.Encoding.ASCII.GetBytes("this is no picture"));
        var game = _rig.Start();
        Eventually.Step(game, () => _rig.Panel._promoImage!.Sprite != null);
        Assert.Same(_rig.Panel._placeholderSprite, _rig.Panel._promoImage!.Sprite);
        Assert.Single(_rig.Lines("Promotion picture of Alpha unreadable"));
    }

    [Fact]
    public void The_diagnostic_listing_exists_only_in_development_runs()
    {
        _rig.Publish(_rig.Entry("Alpha"));
        _rig.Start(dev: false);
        Assert.Null(_rig.Panel._debugTxt);
        // The second start ends the first game but keeps its data folder, so only the development
        // switch differs.
        _rig.Start(dev: true);
        Assert.NotNull(_rig.Panel._debugTxt);
    }

    public void Dispose() => _rig.Dispose();
}
