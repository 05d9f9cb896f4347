/*
 * Follows a rewarded video from the request to its effect on a run, in a headless game that the
 * tests step by hand. A request enters through ADSHelper.ShowReward or the screen manager's
 * ReviveWithAds, and needs a video that has finished loading. The outcome comes back either from
 * HouseVideoScreen, played out or closed, or straight from RewardedVideoService.Notify. The tests
 * then read the log lines, the run's _timesContinued and _isDead, and the AnalyticsHelper
 * counters. DeadWithVideoReady gives the usual starting point, and OutcomeLines reduces the log to
 * the reward messages in the order they came.
 */
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;
using Quillmere.Tests.Storage;

namespace Quillmere.Tests.Services;

// A cached clip plays through the shared decoder registry, which the decoder tests count.
[Collection(Video.DecoderCollection.Name)]
public class RewardedVideoTests
{
    /// <summary>A game whose run has just ended at the game-over screen, with the first video loaded.</summary>
    private static HeadlessGame DeadWithVideoReady()
    {
        var g = RunHelpers.Veteran();
        g.Play();
        // The video is loaded while the run is still alive, so a test can offer it the moment the
        // game-over screen is up.
        g.StepUntil(() => RewardedVideoService.Of(g.Scene).IsReady(), 180);
        g.Game().KillPlayer();
        // The extra 0.1 carries the clock past the delay. The assertion below makes a failed setup
        // show here and not as a puzzling result in a test.
        g.StepSeconds(g.Game().GameOverDelay + 0.1f);
        Assert.True(g.IsShown(g.Ui()._gameOverObjects!));
        return g;
    }

    /// <summary>
    /// Each line is cut from its marker on, so whatever the log puts in front does not matter to
    /// the comparison. The filter must come first: without the marker IndexOf gives -1, which
    /// cannot start a slice.
    /// </summary>
    private static List<string> OutcomeLines(HeadlessGame g) =>
        g.LogLines.Where(l => l.Contains("**REWARD")).Select(l => l[(l.IndexOf("**REWARD"))..]).ToList();

    [Fact]
    public void With_no_video_ready_one_load_is_asked_the_failure_counted_and_the_offer_stays()
    {
        using var g = RunHelpers.Veteran();
        var video = RewardedVideoService.Of(g.Scene);
        var ads = g.Find<ADSHelper>();
        var analytics = g.Find<AnalyticsHelper>();
        g.Ui().ShowRevive(true);
        Assert.False(video.IsReady());
        // Loads asked for before this point are taken as the baseline, so only the one caused by
        // the request below is measured.
        int loads = video.LoadRequests;

        ads.ShowReward();
        g.Step();
        Assert.Equal(loads + 1, video.LoadRequests);
        Assert.Equal(1, analytics._totalReviveFailed);
        Assert.Contains(g.LogLines, l => l.EndsWith("Reward Ad not ready"));
        Assert.False(video.IsShowing);
        Assert.Empty(OutcomeLines(g));
        Assert.True(g.IsShown(g.Ui()._reviveScreen!));
        Assert.Equal(0, g.Game()._timesContinued);

        // The load it asked for makes the next tap work.
        g.StepSeconds(RewardedVideoService.LoadSeconds + 0.05f);
        // Nothing but time has passed since the failed request, so this readiness comes from the
        // load it asked for.
        Assert.True(video.IsReady());
    }

    /// <summary>
    /// Each row gives the outcomes in the order they are reported, then the expected revives,
    /// completed count, skipped count and log lines. The first outcome does not settle the offer: {
    /// true, false } leaves the skipped count at 0 because the reward was already earned, while {
    /// false, true } counts one skip and one completion and still revives.
    /// </summary>
    [Theory]
    [InlineData(new[] { true }, 1, 1, 0, new[] { "**REWARD COMPLETE CALLED!" })]
    [InlineData(new[] { true, false }, 1, 1, 0, new[] { "**REWARD COMPLETE CALLED!", "**REWARD SKIPPED AFTER COMPLETE!" })]
    [InlineData(new[] { false }, 0, 0, 1, new[] { "**REWARD SKIPPED CALLED** House" })]
    // A completion after a skip still revives the run.
    [InlineData(new[] { false, true }, 1, 1, 1, new[] { "**REWARD SKIPPED CALLED** House", "**REWARD COMPLETE CALLED!" })]
    public void Outcomes_of_one_offer_reach_the_session_and_the_counters(bool[] completions, int revives, int completed, int skipped, string[] lines)
    {
        using var g = DeadWithVideoReady();
        var video = RewardedVideoService.Of(g.Scene);
        var analytics = g.Find<AnalyticsHelper>();
        g.Find<ADSHelper>().ShowReward();
        Assert.True(video.IsShowing);
        // Outcomes are reported directly because playing the video on screen could not give two of
        // them, in a chosen order, for one offer.
        foreach (bool c in completions) video.Notify(c, AdNetwork.House);
        g.Step();

        Assert.Equal(lines, OutcomeLines(g));
        Assert.Equal(revives, g.Game()._timesContinued);
        Assert.Equal(completed, analytics._totalRevivesCompleted);
        Assert.Equal(skipped, analytics._totalRevivesSkipped);
        // Both checks turn on the same condition: with no revive the run stays dead under the
        // game-over screen, and with one both must be gone.
        Assert.Equal(revives == 0, g.Game()._isDead);
        Assert.Equal(revives == 0, g.IsShown(g.Ui()._gameOverObjects!));
    }

    [Fact]
    public void A_second_offer_clears_the_completion_so_its_skip_counts_as_skipped()
    {
        using var g = DeadWithVideoReady();
        var video = RewardedVideoService.Of(g.Scene);
        var ads = g.Find<ADSHelper>();
        ads.ShowReward();
        video.Notify(true, AdNetwork.House);
        Assert.True(ads.IsComplete);
        ads.ShowReward();
        // If the flag stayed true, the skip below would be treated as one after a completion, as
        // in the { true, false } row above, and the skipped counter would stay at 0.
        Assert.False(ads.IsComplete);
        video.Notify(false, AdNetwork.House);
        // The CLOSED line comes on top of the SKIPPED one here, unlike for the lone skip in the
        // rows above, yet the counter still rises by only one.
        Assert.Equal(new[] { "**REWARD COMPLETE CALLED!", "**REWARD SKIPPED CALLED** House", "**REWARD CLOSED** but dumb ass network think its skipped" },
            OutcomeLines(g));
        Assert.Equal(1, g.Find<AnalyticsHelper>()._totalRevivesSkipped);
    }

    [Fact]
    public void A_disabled_helper_hears_no_outcome()
    {
        using var g = DeadWithVideoReady();
        var ads = g.Find<ADSHelper>();
        ads.Enabled = false;
        RewardedVideoService.Of(g.Scene).Notify(true, AdNetwork.House);
        RewardedVideoService.Of(g.Scene).Notify(false, AdNetwork.House);
        Assert.Empty(OutcomeLines(g));
        Assert.Equal(0, g.Game()._timesContinued);
        ads.Enabled = true; // and enabled again it hears the next one, once
        RewardedVideoService.Of(g.Scene).Notify(true, AdNetwork.House);
        // A single line proves two things: the outcomes missed while disabled are not replayed,
        // and enabling again does not leave the helper listening twice.
        Assert.Equal(new[] { "**REWARD COMPLETE CALLED!" }, OutcomeLines(g));
    }

    [Fact]
    public void The_house_video_counts_down_five_seconds_and_may_be_closed_after_two()
    {
        using var g = DeadWithVideoReady();
        var screen = g.Find<HouseVideoScreen>();
        var video = RewardedVideoService.Of(g.Scene);
        g.Ui().ReviveWithAds();
        Assert.True(g.IsShown(screen._overlay!));
        Assert.Equal("5", g.TextOf(screen._txtCountdown!));
        Assert.False(g.IsShown(screen._closeButton!));

        // After 1.5 of 5 seconds 3.5 remain, and the countdown rounds up, so it reads 4.
        g.StepSeconds(1.5f);
        Assert.Equal("4", g.TextOf(screen._txtCountdown!));
        g.PressKey(Key.Escape); // too early: nothing happens, and the pause screen stays away
        g.Step();
        Assert.True(video.IsShowing);
        Assert.False(g.IsShown(g.Ui()._settingObjects!));

        // This brings the total to the 2 seconds after which closing is allowed.
        g.StepSeconds(0.5f);
        Assert.True(g.IsShown(screen._closeButton!));
        // 2 of 5 seconds is a fill of 0.40. The range leaves room for the extra frame stepped
        // around the key press.
        Assert.InRange(screen._progress!.FillAmount, 0.39f, 0.42f);
        g.Click(screen._closeButton!.GetComponent<UiButton>()!);
        Assert.False(video.IsShowing);
        Assert.False(g.IsShown(screen._overlay!));
        // Closing early is reported as a skip, so the run stays dead and the game-over screen is
        // still there to offer another video.
        Assert.Equal(new[] { "**REWARD SKIPPED CALLED** House" }, OutcomeLines(g));
        Assert.True(g.IsShown(g.Ui()._gameOverObjects!));
        Assert.True(g.Game()._isDead);

        // The next video loads by itself; Esc closes it once it may be closed, without pausing the game.
        g.StepUntil(video.IsReady, 60);
        g.Ui().ReviveWithAds();
        g.StepSeconds(RewardedVideoService.CloseAfterSeconds + 0.05f);
        g.PressKey(Key.Escape);
        g.Step();
        Assert.False(video.IsShowing);
        Assert.False(g.IsShown(g.Ui()._settingObjects!));
        // One skip came from the button and one from Esc, so both ways of closing are counted
        // alike.
        Assert.Equal(2, g.Find<AnalyticsHelper>()._totalRevivesSkipped);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a broken file: the card stands in
    public void A_promoted_games_cached_clip_plays_as_the_house_video(bool goodClip)
    {
        // Declared before the game, the folder is disposed after it, so the game has let go of the
        // clip by the time it is deleted.
        using var dir = new TempDir();
        var media = Path.Combine(dir.Path, "promotion");
        Directory.CreateDirectory(media);
        string clip = Path.Combine(media, "OtherGame.mp4");
        if (goodClip) File.Copy(Video.TestClips.Make(sound: false), clip);
        else File.WriteAllText(clip, "not a video");
        using var g = RunHelpers.Veteran(dir: dir.Path);
        var screen = g.Find<HouseVideoScreen>();
        var video = RewardedVideoService.Of(g.Scene);
        g.StepUntil(video.IsReady, 180);
        // Work off the frame takes real time: frames of no game time pass while it runs.
        void Pump(Func<bool> done)
        {
            // The limit is in real time, since game time stands still here. Running out of it
            // throws nothing, so the assertions after each call are what fail.
            var until = DateTime.UtcNow.AddSeconds(15);
            while (!done() && DateTime.UtcNow < until) { g.Scene.Step(0f); Thread.Yield(); }
        }
        // The clips must be listed before the offer, because the choice of clip is checked
        // straight after ShowReward.
        Pump(() => screen.ClipsListed);
        g.Find<ADSHelper>().ShowReward();
        // This holds for the broken file too: the clip is chosen by its presence, and only the
        // attempt to prepare it shows that it cannot play.
        Assert.Equal(clip, screen.PlayingClip);
        Assert.False(screen._card!.ActiveSelf);

        // Either end stops the wait: a good clip becomes prepared, a broken one is dropped and
        // PlayingClip turns null.
        Pump(() => screen._clipPlayer!.Prepared || screen.PlayingClip == null);
        if (goodClip)
        {
            Assert.True(screen._clipPlayer!.Prepared);
            Assert.True(g.IsShown(screen._clipFrame!));
            Assert.NotNull(screen._clipFrame!.GetComponentInChildren<RawImage>()!.Texture);
        }
        else
        {
            Assert.Null(screen.PlayingClip);
            Assert.True(g.IsShown(screen._card!));
            Assert.Single(g.LogLines, l => l.StartsWith("House video: OtherGame.mp4 cannot play"));
        }
        // Pumping used no game time, so the whole length is still to run. It is the same for clip
        // and card, and both rows must end in one revive.
        g.StepSeconds(RewardedVideoService.LengthSeconds);
        Assert.False(video.IsShowing);
        Assert.Null(screen.PlayingClip);
        Assert.False(screen._clipPlayer!.IsPlaying);
        Assert.Equal(1, g.Game()._timesContinued);
    }

    [Fact]
    public void The_offers_countdown_waits_while_its_video_plays()
    {
        using var g = DeadWithVideoReady();
        g.Ui().ShowRevive(true);
        var countdown = g.Find<ReviveCountdown>();
        g.StepSeconds(countdown._seconds - 1f);
        g.Ui().ReviveWithAds();
        // About one second of the offer was left, and more than that passes here, so a countdown
        // that kept running would have reached zero.
        g.StepSeconds(RewardedVideoService.CloseAfterSeconds + 0.5f);
        Assert.InRange(countdown.Remaining, 0.9f, 1.1f);
        Assert.True(g.IsShown(g.Ui()._reviveScreen!)); // still under the video, not run out into game over
        // Closing counts as a skip, which takes the player from the revive offer to the game-over
        // screen at once.
        g.Find<HouseVideoScreen>().CloseVideo();
        Assert.True(g.IsShown(g.Ui()._gameOverObjects!));
    }

    [Fact]
    public void Revive_counters_reach_the_reward_summary_on_focus_loss()
    {
        using var g = DeadWithVideoReady();
        var ads = g.Find<ADSHelper>();
        var video = RewardedVideoService.Of(g.Scene);
        // Three requests follow, one for each result: watched to the end, closed early, and
        // refused because nothing is loaded. Only the first goes through ReviveWithAds.
        g.Ui().ShowRevive(true);
        g.Ui().ReviveWithAds();
        g.StepSeconds(RewardedVideoService.LengthSeconds + 0.05f); // watched to the end
        // The completed video revived the run, so the player has to die again before the next
        // request.
        g.Game().KillPlayer();
        g.StepSeconds(g.Game().GameOverDelay + 0.1f);
        g.StepUntil(video.IsReady, 60);
        ads.ShowReward();
        g.StepSeconds(2.1f);
        video.Close();
        video.Load(); // loading, not ready: the next request fails
        ads.ShowReward();

        g.Scene.NotifyApplicationFocus(false);
        // Losing focus is what sends the summary. Single also proves that the three requests were
        // gathered into one event.
        var sum = Assert.Single(AnalyticsService.Of(g.Scene).Events, e => e.Name == "[Sum] Reward Ads");
        Assert.Equal(1, sum["Request from Revive Screen"]);
        Assert.Equal(1, sum["Completed"]);
        Assert.Equal(1, sum["Skipped"]);
        Assert.Equal(1, sum["Failed"]);
    }

    [Fact]
    public void The_desktop_never_shows_a_consent_screen_but_a_sent_request_is_remembered()
    {
        using var g = RunHelpers.Veteran();
        Assert.False(ConsentScreen.PlatformAsksForTracking);
        Assert.Null(g.Scene.Find<ConsentScreen>(includeInactive: true));
        Assert.False(g.Scene.Store.HasKey(ADSHelper.ATT_TRACKING_PERMISSION_REQUESTED_KEY));

        var ads = g.Find<ADSHelper>();
        var consent = g.Scene.CreateNode("Consent").AddComponent<ConsentScreen>();
        // The screen is assigned while the helper is disabled, so that it is already in place when
        // enabling runs again.
        ads.Enabled = false;
        ads._requestPermissionContextScreenView = consent;
        ads.Enabled = true;
        consent.SendRequest();
        Assert.False(consent.Node.ActiveSelf);
        // The key was absent above, so the stored 1 can only come from SendRequest, which also
        // hides the consent screen.
        Assert.Equal(1, g.Scene.Store.GetInt(ADSHelper.ATT_TRACKING_PERMISSION_REQUESTED_KEY));
    }

    [Fact]
    public void The_kit_starts_once_whichever_component_comes_first()
    {
        using var g = RunHelpers.Veteran();
        Assert.True(MobileKit.Of(g.Scene).IsInitialized);
        // Initialized alone would not reveal a repeated start, so the starts are counted as well.
        Assert.Equal(1, MobileKit.Of(g.Scene).Starts);
        Assert.Equal(g.Game(), g.Find<ADSHelper>()._gameManager); // handed over by the screen manager
    }
}
