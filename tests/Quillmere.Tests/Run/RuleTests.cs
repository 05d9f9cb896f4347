/*
 * Checks the rules of a run by playing the game headless: tap limits, landings and scoring, dashes
 * near a platform's edge, the finish, layouts, item chances, achievements and the Escape key. A
 * test starts a run, sets positions and fields directly to stage a situation, then steps frames
 * until a condition holds. StepUntil fails a test that waits too long, so its frame limits are
 * part of what is checked. A staged landing clears the character's parent first, because a landing
 * is recognised by the character being parented to the platform.
 */
using System.Numerics;
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Run;

public class RuleTests
{
    [Fact]
    public void Taps_are_spam_limited_ignored_in_the_top_fifth_and_dash_once_per_jump()
    {
        using var g = RunHelpers.Veteran();
        g.Play();
        var p = g.Player();

        g.Tap(0.5f, 0.85f); // top fifth: opens the anti-spam window but never moves the character
        g.Step(3);
        Assert.True(p.isGrounded);
        // The press is recorded although the character stayed put, which is why the tap 0.3 s
        // later is swallowed too.
        Assert.True(p._didPress);
        g.StepSeconds(0.3f);
        g.Tap(); // 0.3 s after: still inside the window
        g.Step(5);
        Assert.True(p.isGrounded);

        g.TapWhenReady();
        g.Step(5);
        Assert.False(p.isGrounded);
        Assert.Equal(1, g.GetStoredInt("TotalJumps"));
        // The anti-spam window has to run out while the character is still in the air; a tap after
        // landing would be a new jump instead of a dash.
        g.TapWhenReady();
        Assert.True(p.didDash);
        g.TapWhenReady(); // a second tap in the same jump does nothing
        Assert.Equal(1, g.GetStoredInt("TotalStomps"));
    }

    [Fact]
    public void Landing_scores_only_on_a_new_platform()
    {
        using var g = RunHelpers.Veteran(seed: 5);
        var gm = g.Game();
        g.StartAutopilot();
        g.StepUntil(() => gm._score == 2, 60 * 20);
        g.StopAutopilot();
        // The bot may be stopped in mid-air, so wait for the ground before noting which platform
        // the character stands on.
        g.StepUntil(() => g.Player().isGrounded, 120);
        var standingOn = g.Player()._lastPlatform;
        g.Step(60);
        // Land again on the same pillar: pull the character up and drop it back.
        g.Player().Node.SetParent(null);
        g.Player().Node.Position += new Vector3(0, 1.5f, 0);
        // StepUntil tests its condition before the first step, so if the parent had not been
        // cleared above this would return at once and no second landing would take place.
        g.StepUntil(() => g.Player().Node.Parent == standingOn, 120);
        Assert.Equal(2, gm._score);
    }

    /// <summary>
    /// The offsets close in on the limit from both sides: at 0.61 left of centre the dash drops
    /// through, at 0.59 it holds. Landing 0.4 to the right holds as well.
    /// </summary>
    [Theory]
    [InlineData(-0.61f, true)]
    [InlineData(-0.59f, false)]
    [InlineData(0.4f, false)]
    public void A_dash_landing_far_left_of_centre_drops_through(float offset, bool dropsThrough)
    {
        using var g = RunHelpers.Veteran();
        g.Play();
        var p = g.Player();
        var target = g.Tower()._listOfPlatforms[0];
        // A moving platform would change the 2 units of height between it and the character while
        // the dash is being set up.
        target.type = PlatType.stationary;
        p.PausePlayer();
        p.Node.SetParent(null);
        p.Node.Position = target.Node.Position + new Vector3(offset, 2f, 0);
        // With the character marked as off the ground, the coming tap is a dash, not a jump.
        p.isGrounded = false;
        p.UnpausePlayer();
        g.Step();
        g.TapWhenReady();
        // Either outcome ends the wait: landing parents the character to the platform, dropping
        // through writes the log line.
        g.StepUntil(() => p.Node.Parent == target.Node || g.LogLines.Contains("Disable collider"), 60);
        Assert.Equal(dropsThrough, g.LogLines.Contains("Disable collider"));
        // Forty more frames give a character that dropped through time to sink over half a unit
        // below the platform, and show that one that landed stays up.
        g.Step(40);
        Assert.Equal(dropsThrough, p.Node.Position.Y < target.Node.Position.Y - 0.5f);
    }

    [Fact]
    public void The_high_score_impact_plays_once_per_run_and_never_with_a_best_of_zero()
    {
        foreach (var best in new[] { 0, 1 })
        {
            using var g = RunHelpers.Veteran(seed: 6);
            var gm = g.Game();
            // The best score is set on the manager before the run starts, so the run is measured
            // against 0 or 1 whatever the store holds.
            gm._bestScore = best;
            g.StartAutopilot();
            g.StepUntil(() => gm._score >= 4, 60 * 30);
            // A platform without an effect compares null with true and counts as unlit. With a
            // best of 1, the run goes on to score 4, so a count of exactly 1 shows that the later,
            // still higher scores lit no second platform.
            var lit = g.Tower()._listOfPlatforms.Count(pl => pl._highscoreEffect?.Node.ActiveSelf == true);
            Assert.Equal(best >= 1 ? 1 : 0, lit);
            Assert.Equal(best >= 1, gm._didHighScoreCheckpoing);
        }
    }

    [Fact]
    public void The_finish_needs_the_character_fully_at_rest()
    {
        using var g = RunHelpers.Veteran();
        var gm = g.Game();
        g.Play();
        var finish = g.Tower()._listOfPlatforms[^1];
        var p = g.Player();
        // Touching it and sliding off ends nothing.
        p.Node.Position = finish.Node.Position + new Vector3(0, 0.3f, 0);
        g.StepUntil(() => p.Node.Parent == finish.Node, 60);
        // The speed is written again before each frame so the character cannot come to rest; half
        // a second at 4 units a second carries it about 2 units, past the platform's edge.
        for (int i = 0; i < 30; i++) { p.body!.Velocity = new Vector2(4f, 0); g.Step(); }
        g.StepSeconds(0.3f);
        Assert.False(gm._isLevelFinished);
        Assert.True(p.Node.Position.Y < -0.5f, "it slid off and falls");
        // Standing still, a fresh landing finishes the level within 1.2 s of touching.
        finish.type = PlatType.stationary;
        // The same platform is used again, so the old parent must go before a fresh landing can be
        // told apart.
        p.Node.SetParent(null);
        p.Node.Position = finish.Node.Position + new Vector3(0.2f, 0.3f, 0);
        int frames = g.StepUntil(() => gm._isLevelFinished, 120);
        // 1.2 s is 72 frames at 60 a second. The count starts when the character is let go, not
        // when it touches, so 12 more frames cover the short drop.
        Assert.True(frames <= 72 + 12, $"finished after {frames} frames");
        Assert.Equal(Vector2.Zero, p.body!.Velocity);
    }

    [Fact]
    public void Layouts_follow_their_rules()
    {
        using var g = RunHelpers.Veteran(seed: 9);
        g.Ui().PlayGame(); // looked at before any physics step moves them
        var list = g.Tower()._listOfPlatforms;
        // The first gap is measured from x = 0.
        var previous = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var pl = list[i];
            float gap = pl.Node.Position.X - previous;
            previous = pl.Node.Position.X;
            Assert.InRange(gap, 1.5f, 4f);
            // The last platform keeps the gap rule but has rules of its own for height and flag,
            // so it skips the alternation below.
            if (i == list.Count - 1) { Assert.True(pl._isFinish); Assert.Equal(0f, pl.Node.Position.Y); continue; }
            // Even places hold vertical movers with direction -1; odd places have direction 1 and
            // may also stand still. Neighbours therefore start with opposite directions.
            if (i % 2 == 0) { Assert.Equal(PlatType.vertical, pl.type); Assert.Equal(-1, pl._dirY); }
            else { Assert.Contains(pl.type, new[] { PlatType.vertical, PlatType.stationary }); Assert.Equal(1, pl._dirY); }
        }
        Assert.Equal(list[^1].Node, g.Tower()._lastPlat);
        g.Step();
        Assert.Equal(PlatType.stationary, list[^1].type); // the finish turns still when it starts
        Assert.Contains("Cleaned last plat", g.LogLines);

        // Nothing stores IsFirstTime here, unlike in Veteran, so this game lays out the tutorial:
        // two still platforms at fixed places, then the usual random gaps.
        using var fresh = HeadlessGame.Create(seed: 9);
        fresh.Step();
        fresh.Find<UIManager>().PlayGame();
        fresh.Step();
        var tut = fresh.Find<PlatformsManager>()._listOfPlatforms;
        Assert.Equal(new Vector3(3.5f, 0, 0), tut[0].Node.Position);
        Assert.Equal(new Vector3(5.5f, 0, 0), tut[1].Node.Position);
        Assert.All(tut.Take(2), t => Assert.Equal(PlatType.stationary, t.type));
        // The gap rule takes over from the second tutorial platform at 5.5, which puts the third
        // between 7 and 9.5.
        Assert.InRange(tut[2].Node.Position.X - 5.5f, 1.5f, 4f);
        Assert.Contains("TUTOR", fresh.LogLines);
    }

    [Fact]
    public void Items_roll_by_their_chances_and_never_before_x_seven()
    {
        using var g = RunHelpers.Veteran(seed: 11);
        g.Play();
        var template = g.Tower()._listOfPlatforms[0];
        var counts = new Dictionary<string, int> { ["gem"] = 0, ["egg"] = 0, ["rock"] = 0, ["leaf"] = 0, ["none"] = 0 };
        const int rolls = 4000;
        for (int i = 0; i < rolls; i++)
        {
            // Even rolls stand exactly on the limit of 7 and odd ones just below it, so the test
            // also fixes that 7 itself is allowed.
            template.Node.Position = new Vector3(i % 2 == 0 ? 7f : 6.99f, 0, 0);
            template.ResetCollectables();
            bool gem = template._gemObject!.Node.ActiveSelf, egg = template._eggObject!.Node.ActiveSelf,
                rock = template._rockObject!.Node.ActiveSelf, leaf = template._leafObject!.Node.ActiveSelf;
            if (i % 2 == 1) { Assert.False(egg || rock || leaf); continue; } // below 7 nothing new is shown
            // The first item found in this order names the roll, so a roll adds to one count only
            // and the five shares sum to 1.
            string k = gem ? "gem" : egg ? "egg" : rock ? "rock" : leaf ? "leaf" : "none";
            counts[k]++;
        }
        // Only the 2000 even rolls were counted. The ranges below centre on 0.2, 0.3, 0.1, 0.1 and
        // 0.3. At 0.3 the standard deviation is about 0.01, so a margin of 0.04 leaves room for
        // chance, and the fixed seed makes the outcome repeatable.
        double n = rolls / 2.0;
        Assert.InRange(counts["gem"] / n, 0.16, 0.24);
        Assert.InRange(counts["leaf"] / n, 0.26, 0.34);
        Assert.InRange(counts["egg"] / n, 0.07, 0.13);
        Assert.InRange(counts["rock"] / n, 0.07, 0.13);
        Assert.InRange(counts["none"] / n, 0.26, 0.34);
    }

    [Fact]
    public void Score_achievements_unlock_on_their_exact_scores()
    {
        using var g = RunHelpers.Veteran();
        var gm = g.Game();
        g.Play();
        for (int i = 0; i < 12; i++) gm.ScorePoint(1);
        // Writing the field bypasses ScorePoint, so the leap from 12 to 498 unlocks nothing. The
        // next two points make 499 and 500, and only 500 unlocks. The first loop likewise passes
        // 10 and goes on to 12 without a second unlock.
        gm._score = 498;
        gm.ScorePoint(1);
        gm.ScorePoint(1);
        Assert.Equal(new[] { "10 points", "500 points" }, GameServices.Of(g.Scene).Unlocks);
    }

    [Fact]
    public void Escape_pauses_and_resumes_a_run_and_walks_menus_outside_one()
    {
        using var g = RunHelpers.Veteran();
        var gm = g.Game();
        var ui = g.Ui();
        g.Play();
        g.PressKey(Key.Escape);
        g.Step();
        Assert.True(gm._isPaused);
        Assert.True(g.IsShown(ui._settingObjects!));
        Assert.True(g.Player().body!.IsKinematic);
        // Pausing stops the platforms by disabling them and the character by making its body
        // kinematic; resuming has to undo this for the whole tower.
        Assert.All(g.Tower()._listOfPlatforms, p => Assert.False(p.Enabled));
        float length = gm._gameLength;
        g.Step(30);
        Assert.True(gm._gameLength > length); // paused time still counts toward the run's length
        g.PressKey(Key.Escape);
        g.Step();
        Assert.False(gm._isPaused);
        Assert.True(g.IsShown(ui._inGameObjects!));
        Assert.False(g.IsShown(ui._settingObjects!));
        Assert.All(g.Tower()._listOfPlatforms, p => Assert.True(p.Enabled));

        gm.KillPlayer();
        // The game-over screen comes only after the delay, and Escape is to be tried from there:
        // first to the settings, then to the main menu.
        g.StepSeconds(gm.GameOverDelay + 0.1f);
        g.PressKey(Key.Escape);
        g.Step();
        Assert.True(g.IsShown(ui._settingObjects!));
        g.PressKey(Key.Escape);
        g.Step();
        Assert.True(g.IsShown(ui._mainMenuObjets!));
        Assert.Single(ui.AllScreens, s => s.ActiveSelf);

        ui.PlayGame(); // a second play from the menu starts a fresh run on a fresh tower
        g.Step();
        Assert.True(gm._isPlaying);
        // Ten again, not twenty: the old tower is replaced, not added to.
        Assert.Equal(10, g.Tower()._listOfPlatforms.Count);
        Assert.Equal(0, gm._score);
    }
}

/// <summary>
/// These tests cover contacts that can trap the character or score wrongly: a pillar's side, a
/// pillar's edge and platforms already passed. Most stage the contact by hand; the seeded one lets
/// the bot play for a long time and watches for a standstill.
/// </summary>
public class WedgeAndScoringTests
{
    /// <summary>The character beside a pillar, below its top, moving up and right into its side; the bot plays on.</summary>
    [Theory]
    [InlineData(-0.35f)]
    [InlineData(-0.6f)]
    [InlineData(-1.0f)]
    public void A_character_bumping_a_pillar_s_side_falls_past_it_instead_of_bouncing_in_place(float belowTop)
    {
        using var g = RunHelpers.Veteran(seed: 3);
        var gm = g.Game();
        g.Play();
        var p = g.Player();
        var pillar = g.Tower()._listOfPlatforms[2];
        // The pillar is held still at height 0 so that belowTop stays true until the contact.
        pillar.type = PlatType.stationary;
        pillar.Node.Position = pillar.Node.Position with { Y = 0 };
        int score = gm._score;
        p.Node.SetParent(null);
        p.Node.Position = pillar.Node.Position + new Vector3(-0.95f, belowTop, 0);
        p.isGrounded = false;
        p.body!.Velocity = new Vector2(4, 2);
        g.StartAutopilot();
        // A character bouncing in place would never die, so the limit of 360 frames is what
        // catches it. The unchanged score then shows that it fell without landing on anything new.
        g.StepUntil(() => gm._isDead, 60 * 6);
        Assert.Equal(score, gm._score);
    }

    /// <summary>Seed 23's bot once came down on a pillar's far corner, its body over a short gap against the next
    /// pillar's side, and bounced straight up and down there for the rest of the hour.</summary>
    [Fact]
    public void Seed_twenty_three_under_the_autopilot_keeps_reaching_new_levels()
    {
        using var g = HeadlessGame.Create(seed: 23);
        g.StartAutopilot();
        var gm = g.Game();
        int level = gm.lvl, since = 0;
        // At most 72,000 frames, twenty minutes of play, with an early end once level 16 is
        // reached.
        for (int frame = 0; frame < 60 * 60 * 20 && gm.lvl < 16; frame++)
        {
            g.Step();
            // The counter restarts with each change of level; 14,400 frames, four minutes, on one
            // level count as stuck, and the message gives the position to look at.
            if (gm.lvl != level) { level = gm.lvl; since = 0; }
            else Assert.True(++since < 60 * 60 * 4, $"stuck on level {gm.lvl} at {g.Player().Node.Position}, score {gm._score}");
        }
        Assert.True(gm.lvl >= 16, $"level {gm.lvl} after twenty minutes");
    }

    [Fact]
    public void A_dash_off_a_pillar_s_edge_falls_free_and_a_tap_in_the_fall_does_not_jump()
    {
        using var g = RunHelpers.Veteran();
        var gm = g.Game();
        g.Play();
        var p = g.Player();
        var target = g.Tower()._listOfPlatforms[0];
        target.type = PlatType.stationary;
        p.Node.SetParent(null);
        // At 0.85 left of centre this is well past the 0.6 at which a dash stops holding.
        p.Node.Position = target.Node.Position + new Vector3(-0.85f, 2f, 0);
        p.isGrounded = false;
        g.Step();
        g.TapWhenReady(); // dash
        g.StepUntil(() => g.LogLines.Contains("Disable collider"), 60);
        Assert.Null(p.Node.Parent);
        Assert.False(p.isGrounded);
        int jumps = g.GetStoredInt("TotalJumps");
        // The character is off the ground with its dash already used, so the tap must not add to
        // the stored jumps.
        g.TapWhenReady();
        Assert.Equal(jumps, g.GetStoredInt("TotalJumps"));
        // Two seconds are enough for a free fall to end in death; catching on the pillar would run
        // into the limit.
        g.StepUntil(() => gm._isDead, 120);
    }

    [Fact]
    public void Only_a_platform_further_along_than_any_reached_earns_a_point()
    {
        using var g = RunHelpers.Veteran(seed: 5);
        var gm = g.Game();
        g.Play();
        var p = g.Player();
        var list = g.Tower()._listOfPlatforms;
        foreach (var pl in list)
        {
            pl.type = PlatType.stationary;
            pl.Node.Position = pl.Node.Position with { Y = 0 };
            pl.KeepEmpty(); // no leaf to bounce off, no rock to die on
        }

        // Drops the character half a unit onto a platform, without a dash, and returns once it has
        // landed. Clearing the parent matters when the same platform is used twice, as the wait
        // would otherwise end at once. The five extra frames let a late point show up.
        void DropOn(Game.Platform pl)
        {
            p.Node.SetParent(null);
            p.Node.Position = pl.Node.Position + new Vector3(0, 0.5f, 0);
            p.isGrounded = false;
            g.StepUntil(() => p.Node.Parent == pl.Node, 60);
            g.Step(5);
        }

        // Skipping platforms 0 to 2 still earns one point: points go by landings, not by distance.
        DropOn(list[3]);
        Assert.Equal(1, gm._score);
        DropOn(list[1]); // back along the row: ground already passed
        DropOn(list[2]);
        DropOn(list[3]);
        Assert.Equal(1, gm._score);
        // Index 4 lies beyond the furthest reached, 3, so it scores again.
        DropOn(list[4]);
        Assert.Equal(2, gm._score);
    }
}
