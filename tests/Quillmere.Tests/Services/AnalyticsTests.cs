/*
 * Tests AnalyticsHelper, which counts what happens during play and turns the counts into events
 * for AnalyticsService. Counting runs in periods: losing focus or ending the scene sends the
 * summaries, and regaining focus clears the counters for the next period, except the failed revive
 * requests. A summary without enough data is logged and not sent. The first class drives the
 * helper directly with scene steps and focus notices, while the second plays the game and checks
 * that its parts report to the helper. Events are read from the service's memory or, where scenes
 * are replaced, from the file.
 */
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;

namespace Quillmere.Tests.Services;

/// <summary>The analytics component on a bare scene: counters, summaries per focus period, event contents.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// Bundles a scene, its captured log and one helper. The helper is found through a static field
    /// as well, so it counts as the first one when a test adds another.
    /// </summary>
    private sealed class Rig
    {
        public readonly MemoryLogSink Log = new();
        public readonly Scene Scene;
        public readonly AnalyticsHelper Helper;

        public Rig()
        {
            var log = new GameLog();
            log.AddSink(Log);
            Scene = new Scene(0, log, new MemoryPreferenceStore());
            Helper = Scene.CreateNode("Services").AddComponent<AnalyticsHelper>();
        }

        /// <summary>
        /// Looks the service up through the scene, the same one the helper's events arrive in.
        /// </summary>
        public IReadOnlyList<AnalyticsService.Event> Events => AnalyticsService.Of(Scene).Events;
        public IEnumerable<AnalyticsService.Event> Named(string name) => Events.Where(e => e.Name == name);
    }

    /// <summary>
    /// Flattens the parameters into an array in their stored order, so comparing with an expected
    /// array checks the order of the keys too.
    /// </summary>
    private static (string, object)[] Pairs(AnalyticsService.Event e) => e.Parameters.Select(p => (p.Key, p.Value)).ToArray();

    [Fact]
    public void Focus_lost_before_any_run_logs_the_missing_data_and_sends_nothing()
    {
        var r = new Rig();
        // Play time alone does not make a gameplay summary: half a second has passed, but no game
        // was counted.
        r.Scene.Step(0.5f);
        r.Scene.NotifyApplicationFocus(false);
        Assert.Equal(new[]
        {
            "Sending Summary Data",
            "[gameplay summary] Not Enough Data",
            "[reward summary] Not Enough Data",
            "[crossPromotion summary] Not Enough Data",
        }, r.Log.Lines);
        Assert.Empty(r.Events);
    }

    [Fact]
    public void A_summary_covers_one_focus_period_with_its_keys_in_order()
    {
        var r = new Rig();
        r.Helper.AddTotalPlayedGames();
        r.Helper._totalPlayedGames++; // callers may also bump the field itself
        r.Helper.AddTotalPowerups();
        r.Helper.AddTotalCrossPromoAppeared();
        r.Helper.AddTotalCrossPromoAppeared();
        r.Helper.AddTotalCrossPromoClicked();
        for (int i = 0; i < 3; i++) r.Scene.Step(0.5f); // 1.5 s = 0.025 min, a half that rounds to even
        Assert.Equal(1.5f, r.Helper._totalPlayTime);

        r.Scene.NotifyApplicationFocus(false);
        var gameplay = Assert.Single(r.Named("[Sum] Gameplay"));
        // Two games are one from the method and one from the direct increment. The session length
        // of 0.025 minutes rounds to the even 0.02.
        Assert.Equal(new (string, object)[] { ("Played Games", 2), ("Session Length", 0.02m), ("Collected Powerups", 1) }, Pairs(gameplay));
        var promo = Assert.Single(r.Named("[Sum] Cross Promotion"));
        Assert.Equal(new (string, object)[] { ("Appeared", 2), ("Clicked", 1) }, Pairs(promo));
        // The summaries are decided one by one: the reward summary is withheld for lack of data
        // while the other two go out.
        Assert.Empty(r.Named("[Sum] Reward Ads"));
        Assert.Contains("[reward summary] Not Enough Data", r.Log.Lines);

        // Back in focus everything starts again: the next loss has nothing to report.
        r.Scene.NotifyApplicationFocus(true);
        Assert.Equal("Resetting Summary Data", r.Log.Lines[^1]);
        // The play time is cleared by the return of focus, not by the sending; the next step then
        // counts from zero.
        Assert.Equal(0f, r.Helper._totalPlayTime);
        r.Scene.Step(0.5f);
        Assert.Equal(0.5f, r.Helper._totalPlayTime);
        r.Scene.NotifyApplicationFocus(false);
        // Still the two events from the first period, since the second had play time but no games.
        Assert.Equal(2, r.Events.Count);
        Assert.Contains("[gameplay summary] Not Enough Data", r.Log.Lines);
    }

    [Fact]
    public void Failed_requests_are_never_cleared_and_show_in_the_next_reward_summary()
    {
        var r = new Rig();
        // First period: a request found no video but the revive screen never appeared.
        r.Helper.AddTotalRevive_Failed();
        r.Scene.NotifyApplicationFocus(false);
        // A failed request alone does not trigger the reward summary; it waits in its counter
        // until a period in which the screen appeared.
        Assert.Empty(r.Named("[Sum] Reward Ads"));
        r.Scene.NotifyApplicationFocus(true);

        // Two periods, each with the screen shown and a failed request.
        for (int period = 0; period < 2; period++)
        {
            r.Helper.AddTotalReviveAdsAppeared();
            r.Helper.AddTotalReviveClicked_FromReviveScreen();
            r.Helper.AddTotalRevive_Failed();
            // Only the second period also has a restart request, a completed and a skipped video,
            // so the two summaries can be told apart.
            if (period == 1)
            {
                r.Helper.AddTotalReviveClicked_FromRestartSCreen();
                r.Helper.AddTotalRevive_Completed();
                r.Helper.AddTotalRevive_Skipped();
            }
            r.Scene.NotifyApplicationFocus(false);
            r.Scene.NotifyApplicationFocus(true);
        }

        var sent = r.Named("[Sum] Reward Ads").ToList();
        Assert.Equal(2, sent.Count);
        // Failed is 3, one from each of the three periods, while the other values are those of the
        // last period alone.
        Assert.Equal(new (string, object)[]
        {
            ("Revive Screen Appeared", 1), ("Request from Revive Screen", 1), ("Request from Restart Screen", 1),
            ("Completed", 1), ("Skipped", 1), ("Failed", 3),
        }, Pairs(sent[1]));
        // The first summary sent reports 2 failures: the one from the silent first period and its
        // own.
        Assert.Equal(2, sent[0]["Failed"]);
        Assert.Equal(0, sent[0]["Skipped"]);
        Assert.Equal(3, r.Helper._totalReviveFailed);
        // After the last return of focus the appearances are back to 0, whereas the failures above
        // still stand at 3.
        Assert.Equal(0, r.Helper._totalTimeReviveAdsAppeared);
    }

    [Fact]
    public void Two_failed_periods_report_two_failures_against_one_appearance()
    {
        var r = new Rig();
        for (int period = 0; period < 2; period++)
        {
            r.Helper.AddTotalRevive_Failed();
            r.Helper.AddTotalReviveAdsAppeared();
            r.Scene.NotifyApplicationFocus(false);
            r.Scene.NotifyApplicationFocus(true);
        }
        var second = r.Named("[Sum] Reward Ads").Last();
        // The failures add up over both periods and the appearances do not, so the summary can
        // show more failures than screens.
        Assert.Equal(2, second["Failed"]);
        Assert.Equal(1, second["Revive Screen Appeared"]);
    }

    /// <summary>
    /// Expected values are strings because a decimal cannot be an attribute argument. For example,
    /// 125.5 s / 60 = 2.0917, which becomes 2.09.
    /// </summary>
    [Theory]
    [InlineData(125.5f, "2.09")]
    [InlineData(90f, "1.5")]
    [InlineData(0.3f, "0")]     // 0.005: half, to the even 0.00
    [InlineData(0.9f, "0.02")]  // 0.015: half, to the even 0.02
    [InlineData(59.7f, "1")]    // 0.995
    [InlineData(0f, "0")]
    [InlineData(3600f, "60")]
    public void Seconds_become_minutes_to_two_places_with_halves_to_even(float seconds, string minutes)
    {
        // Decimals compare by value, so "1.5" matches 1.50 whatever number of places the result
        // carries.
        Assert.Equal(decimal.Parse(minutes, System.Globalization.CultureInfo.InvariantCulture), AnalyticsHelper.Minutes(seconds));
    }

    [Fact]
    public void Real_time_and_interface_events_carry_their_names_and_values()
    {
        var r = new Rig();
        var h = r.Helper;
        // The calls run in the same order as the expected names below, and later checks pick
        // events by their position in it.
        h.Send_GameOverEvent(17, 125.5f, 2);
        h.Send_NoobTutorialEvent();
        h.Send_CharacterChangeEvent("hero3");
        h.Send_UI_SetMusic("Off");
        h.Send_UI_SetSound("On");
        h.Send_UI_SetVibration("On");
        h.Send_UI_OpenLeaderboard(); h.Send_UI_OpenAchievements(); h.Send_UI_OpenCredits();
        h.Send_UI_ClickedFb(); h.Send_UI_ClickedTwitter(); h.Send_UI_ClickedWebsite(); h.Send_UI_ClickedRate();
        h.Send_UI_ClickedTutorial(); h.Send_UI_ClickedMoreGames(); h.Send_UI_ClickedStats();

        Assert.Equal(new[]
        {
            "[RT] Game Over", "[RT] Noob Tutorial", "[RT] Changed Character", "[UI] Set Music", "[UI] Set Sounds",
            "[UI] Set Vibration", "[UI] Open Leaderboard", "[UI] Open Achievements", "[UI] Open Credits",
            "[UI] Click Facebook icon", "[UI] Click Twitter icon", "[UI] Click Website icon", "[UI] Click Rate",
            "[UI] Click Tutorial", "[UI] Click More Games", "[UI] Click Stats",
        }, r.Events.Select(e => e.Name));
        Assert.Equal(new (string, object)[] { ("Score", 17), ("Time", 2.09m), ("Powerups", 2) }, Pairs(r.Events[0]));
        // The time has to be a decimal, so that 2.09 is written as it stands and not as a nearby
        // binary fraction.
        Assert.IsType<decimal>(r.Events[0]["Time"]);
        Assert.Equal(new (string, object)[] { ("Skin", "hero3") }, Pairs(r.Events[2]));
        // Positions 3 to 5 are the music, sound and vibration events, whose new setting goes under
        // the key "to".
        Assert.Equal(new object?[] { "Off", "On", "On" }, r.Events.Skip(3).Take(3).Select(e => e["to"]));
        // Position 1 and positions 6 to 15 are the events without data; they must carry an empty
        // set of parameters, not null.
        Assert.All(new[] { 1 }.Concat(Enumerable.Range(6, 10)), i => Assert.Empty(r.Events[i].Parameters));
    }

    [Fact]
    public void A_renamed_event_goes_out_under_its_new_name()
    {
        var r = new Rig();
        // The event names are fields of the helper and are read when the event is sent, so
        // changing one takes effect with the next send.
        r.Helper._rt_ev_gameOver = "run over";
        r.Helper.Send_GameOverEvent(1, 60f, 0);
        Assert.Equal("run over", Assert.Single(r.Events).Name);
    }

    [Fact]
    public void A_second_helper_removes_itself_and_leaves_its_node_and_the_first_alone()
    {
        var r = new Rig();
        var other = r.Scene.CreateNode("More services");
        // Shares the node with the second helper and counts frames, which shows that the node goes
        // on working after the helper has left it.
        var neighbour = other.AddComponent<FrameCounter>();
        var second = other.AddComponent<AnalyticsHelper>();
        Assert.Same(r.Helper, AnalyticsHelper._analyticsHelper);
        // The second helper is out of action as soon as it is added, before a frame has run; its
        // removal from the node is checked after the steps.
        Assert.False(second.IsActiveAndEnabled);

        r.Scene.Step(0.25f);
        r.Scene.Step(0.25f);
        Assert.Null(other.GetComponent<AnalyticsHelper>());
        Assert.False(other.IsDestroyed);
        Assert.Equal(2, neighbour.Frames);
        // Two steps of 0.25 s give 0.5 s on the first helper and nothing on the second, so time is
        // not counted twice.
        Assert.Equal(0.5f, r.Helper._totalPlayTime);
        Assert.Equal(0f, second._totalPlayTime);

        // Only the first reports, once.
        r.Scene.NotifyApplicationFocus(false);
        // A single line shows that the removed helper no longer hears the focus notice.
        Assert.Single(r.Log.Lines, l => l == "Sending Summary Data");
        second.Enabled = true; // a removed component stays out
        Assert.False(second.IsActiveAndEnabled);
    }

    [Fact]
    public void A_helper_added_after_the_first_is_destroyed_takes_over()
    {
        var r = new Rig();
        r.Helper.Node.Destroy();
        // The static reference is checked after a frame has followed Destroy; it must be null by
        // then, or the next helper would take itself for a second one.
        r.Scene.Step(0.1f);
        Assert.Null(AnalyticsHelper._analyticsHelper);
        var next = r.Scene.CreateNode("Services again").AddComponent<AnalyticsHelper>();
        Assert.Same(next, AnalyticsHelper._analyticsHelper);
        Assert.True(next.IsActiveAndEnabled);
    }

    [Fact]
    public void The_scene_ending_sends_the_summary_of_a_period_not_yet_summarised_and_only_once()
    {
        // Ended in focus (Home, the window's close): the period is summarised as on focus loss.
        var r = new Rig();
        r.Helper.AddTotalPlayedGames();
        r.Helper.AddTotalReviveAdsAppeared();
        r.Scene.Step(0.5f);
        r.Scene.Dispose();
        Assert.Equal(new[] { "[Sum] Gameplay", "[Sum] Reward Ads" }, r.Events.Select(e => e.Name));
        // Games and revive screens were counted, so cross promotion is the one summary reported as
        // lacking data.
        Assert.Equal(new[] { "Sending Summary Data", "[crossPromotion summary] Not Enough Data" }, r.Log.Lines);
        // Disposing the scene again must not send the period a second time.
        r.Scene.Dispose();
        Assert.Equal(2, r.Events.Count);

        // Ended while out of focus: that period went out at the focus loss.
        var away = new Rig();
        away.Helper.AddTotalPlayedGames();
        away.Scene.NotifyApplicationFocus(false);
        away.Scene.Dispose();
        // The one event is from the focus loss. Ending the scene afterwards adds none, because no
        // new period had begun.
        Assert.Single(away.Events);

        // Back in focus, a new period has begun and is sent at the end.
        var back = new Rig();
        back.Helper.AddTotalPlayedGames();
        back.Scene.NotifyApplicationFocus(false);
        back.Scene.NotifyApplicationFocus(true);
        back.Helper.AddTotalPlayedGames();
        back.Helper.AddTotalPlayedGames();
        back.Scene.Dispose();
        // The first period had one game and the second two; a count carried over would have given
        // 3.
        Assert.Equal(new object?[] { 1, 2 }, back.Events.Select(e => e["Played Games"]));
    }

    private sealed class FrameCounter : Component
    {
        /// <summary>
        /// Counts the frames in which the component was run, one per scene step while its node is
        /// alive.
        /// </summary>
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }
}

/// <summary>The analytics component in the whole game, reached from the places that report to it.</summary>
public class AnalyticsInGameTests
{
    private static IReadOnlyList<AnalyticsService.Event> Events(HeadlessGame g) => AnalyticsService.Of(g.Scene).Events;

    [Fact]
    public void A_death_reports_score_minutes_and_power_ups_and_runs_are_counted()
    {
        using var g = RunHelpers.Veteran();
        var gm = g.Game();
        var helper = g.Find<AnalyticsHelper>();
        g.Play();
        Assert.Equal(1, helper._totalPlayedGames);
        // Sets the run's figures by hand just before the death, so the event can be checked
        // against known values: 125.5 s must arrive as 2.09 minutes.
        gm._score = 17;
        gm._gameLength = 125.5f;
        gm._totalPowerups = 2;
        gm.KillPlayer();
        g.Step();
        var over = Assert.Single(Events(g), e => e.Name == "[RT] Game Over");
        Assert.Equal(new (string, object)[] { ("Score", 17), ("Time", 2.09m), ("Powerups", 2) },
            over.Parameters.Select(p => (p.Key, p.Value)));

        // Restarts once the game over delay has passed; the restart must count as a second game in
        // the same helper.
        g.StepSeconds(gm.GameOverDelay + 0.1f);
        g.Ui().RestartGame();
        g.Step();
        Assert.Equal(2, helper._totalPlayedGames);
    }

    /// <summary>
    /// Reads the event names back from the file in the order written. The file outlives the scenes,
    /// so it also shows what a scene sent as it ended.
    /// </summary>
    private static List<string?> SentNames(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, DataFolder.AnalyticsFile))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();

    [Fact]
    public void Home_and_exit_each_send_the_summary_of_the_runs_before_them()
    {
        using var dir = new Storage.TempDir();
        using (var g = RunHelpers.Veteran(dir: dir.Path))
        {
            g.Play();
            g.Game().KillPlayer();
            g.StepSeconds(g.Game().GameOverDelay + 0.1f);
            g.Ui().RestartGame();
            g.Step();
            g.Ui().Reload();                                     // Home: the scene is built anew
            // The rebuild is carried out by the following frames, not inside the Reload call, so
            // the test steps before it looks at the count.
            g.Step(2);
            Assert.Equal(1, g.Reloads);
            // The file can be read here although the game is still running, because the old scene
            // wrote out its events as it ended.
            Assert.Equal(new[] { "[RT] Game Over", "[Sum] Gameplay" }, SentNames(dir.Path));

            g.Play();
        }                                                        // exit
        var lines = File.ReadAllLines(Path.Combine(dir.Path, DataFolder.AnalyticsFile));
        Assert.Equal(new[] { "[RT] Game Over", "[Sum] Gameplay", "[Sum] Gameplay" }, SentNames(dir.Path));
        int Played(string line) => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("parameters").GetProperty("Played Games").GetInt32();
        // The first summary covers Play and RestartGame, hence 2. The rebuilt scene has a new
        // helper that starts from zero, so the game played before the exit makes 1.
        Assert.Equal(2, Played(lines[1]));
        Assert.Equal(1, Played(lines[2]));
    }

    [Fact]
    public void A_power_up_flight_is_counted_once_it_ends()
    {
        var (g, gm, pm) = Effects.EffectKit.RunningGame(3);
        // The game comes out of a tuple, so this extra declaration is what disposes it at the end
        // of the test.
        using var _ = g;
        var helper = g.Find<AnalyticsHelper>();
        var power = pm._power!;
        // One leaf is enough to start the flight, so a single touch below does it.
        power._neededLeafs = 1;
        int before = helper._totalPowerups;
        Effects.PowerUpFlightTests.TouchLeaf(g, pm);
        g.Step();
        Assert.True(power._isPower);
        // Stops half a second before the flight ends, where the count must not have changed yet;
        // the next 0.6 s carry it just past the end.
        g.StepSeconds(power._duration - 0.5f);
        Assert.Equal(before, helper._totalPowerups);
        g.StepSeconds(0.6f);
        Assert.Equal(before + 1, helper._totalPowerups);
        // The run's own counter and the helper's must agree, since they record the same flight.
        Assert.Equal(gm._totalPowerups, helper._totalPowerups);
    }

    [Fact]
    public void The_sound_switches_report_on_and_off()
    {
        using var g = RunHelpers.Veteran();
        var sound = g.Find<SoundManager>();
        sound.SetVibration(true);
        sound.SetVibration(false);
        sound.SetSfx(false);
        sound.SetMusic(true);
        // Filters by prefix, so other events sent by the game do not disturb the comparison; the
        // order of the four calls is kept.
        var sent = Events(g).Where(e => e.Name.StartsWith("[UI] Set")).Select(e => (e.Name, e["to"])).ToArray();
        Assert.Equal(new (string, object?)[]
        {
            ("[UI] Set Vibration", "On"), ("[UI] Set Vibration", "Off"), ("[UI] Set Sounds", "Off"), ("[UI] Set Music", "On"),
        }, sent);
    }

    [Fact]
    public void Screens_and_the_character_report_what_they_show()
    {
        using var g = RunHelpers.Veteran();
        var ui = g.Ui();
        var helper = g.Find<AnalyticsHelper>();
        // Hiding the tutorial is not reported. This is checked first, because afterwards an event
        // from showing it would already be in the list.
        ui.ShowNoob(false);
        Assert.DoesNotContain(Events(g), e => e.Name == "[RT] Noob Tutorial");
        ui.ShowNoob(true);
        var noob = Assert.Single(Events(g), e => e.Name == "[RT] Noob Tutorial");
        Assert.Empty(noob.Parameters);

        ui.ShowRevive(true);
        ui.ReviveWithAds(); // the revive screen is showing
        Assert.Equal(1, helper._totalTimeReviveAdsAppeared);
        // The request is credited to the revive screen alone, as the restart screen is not on
        // view.
        Assert.Equal(1, helper._totalRevives_FromReviveScreen);
        Assert.Equal(0, helper._totalRevives_FromRestartSCreen);

        var anim = g.Game()._player!._anim!;
        anim.ChangeSkin(2);
        // The change takes effect between 0.2 s and 0.4 s after the call, so the test looks once
        // on either side of it.
        g.StepSeconds(0.2f);
        Assert.DoesNotContain(Events(g), e => e.Name == "[RT] Changed Character"); // not before the new skin is on
        g.StepSeconds(0.2f);
        var change = Assert.Single(Events(g), e => e.Name == "[RT] Changed Character");
        // The event must name the skin the skeleton wears now, which has to be entry 2 of the
        // list, as asked for.
        Assert.Equal(anim.skeleton!.Skin, change["Skin"]);
        Assert.Equal(anim._skinsList[2], change["Skin"]);
    }
}
