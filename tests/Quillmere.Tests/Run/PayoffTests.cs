/*
 * Checks the timing and placing of the game's reward and continue effects by stepping a
 * HeadlessGame and sampling the components on view. Some tests let the autopilot earn the moment;
 * others trigger it directly, by setting the leaf count, starting the flight sequence or showing
 * the continue offer. The crown is judged against MeasuredHeadTop, which reads the skin's pixels
 * itself and serves both the level-complete test and the skin tests. The skin tests need no game:
 * they use a bare Scene or the sprites alone.
 */
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Run;

/// <summary>The moments that reward the player: the level-complete tally and crown, and the full leaf meter.</summary>
public class PayoffTests
{
    [Fact]
    public void Level_complete_counts_up_score_gems_and_best_then_brings_the_button_and_crowns_the_head()
    {
        using var g = RunHelpers.Veteran(seed: 4);
        var gm = g.Game();
        g.StartAutopilot();
        g.StepUntil(() => gm._isLevelFinished, 60 * 90);
        // Stopped at once, or the bot would press "next level" and take away the screen under
        // test.
        g.StopAutopilot();
        var ui = g.Ui();
        var screen = ui._nextLevelScreen!;
        g.StepUntil(() => g.IsShown(screen), 120);
        var tally = screen.GetComponentInChildren<LevelTally>()!;
        var confetti = screen.GetComponentInChildren<ConfettiBurst>()!;
        var button = screen.FindDescendant("NextLevelButton")!;
        Assert.True(confetti.IsBursting, "no confetti as the screen comes in");
        Assert.False(button.ActiveInHierarchy, "the button must wait for the tally");
        // Read after the finish, when the run's score and gems no longer grow, so these are the
        // values the rows must end on.
        int[] targets = { gm._score, gm._gem, gm._bestScore };
        Assert.True(targets[0] >= 1);

        // Rows come in one by one, and a row on view never shows more than its value.
        var seen = new List<int>[3] { new(), new(), new() };
        int frames = 0;
        while (!button.ActiveInHierarchy)
        {
            // The limit of 300 frames, or 5 s, turns a button that never comes into a failure
            // instead of an endless loop.
            Assert.True(frames++ < 60 * 5, "the button never came");
            g.Step();
            // A row is sampled only while on view, so the length of its list is also the number of
            // frames it has been showing.
            for (int i = 0; i < 3; i++)
                if (tally._rows[i].ActiveInHierarchy) seen[i].Add(int.Parse(tally._values[i]!.Text));
        }
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(targets[i], seen[i][^1]);
            Assert.All(seen[i], v => Assert.InRange(v, 0, targets[i]));
            // Small values are exempt because they have too few steps: a 1 can show only 0 and 1.
            if (targets[i] >= 3) Assert.True(seen[i].Distinct().Count() >= 3, $"row {i} jumped to its value without counting");
        }
        // Sampling stops for all the rows at the same frame, so a longer list means an earlier
        // arrival. Rows arriving at frames 10, 20 and 30 with the button at 90 would give about
        // 80, 70 and 60 samples.
        Assert.True(seen[0].Count > seen[1].Count && seen[1].Count > seen[2].Count, "the rows did not come one after another");
        Assert.True(frames / 60f >= 1.2f, $"the button came {frames / 60f:0.00} s after the screen, before the tally could be read");
        Assert.True(tally.IsDone);

        // The crown sits on the head: its base at the top of the picture's head, not above it.
        var crown = g.Player()._crown!;
        Assert.True(crown.ActiveInHierarchy);
        var skin = g.Player().sr!;
        float head = skin.Node.Position.Y + CrownSeatTests.MeasuredHeadTop(skin.Sprite!) * skin.Node.Scale;
        float baseY = crown.Position.Y;
        // The base may sink up to 0.12 units into the head but float no more than 0.01 above it.
        Assert.InRange(baseY, head - 0.12f, head + 0.01f);
    }

    [Fact]
    public void A_full_leaf_meter_stays_full_and_flashes_while_the_flight_takes_off_then_drains()
    {
        using var g = RunHelpers.Veteran(seed: 6);
        g.Play();
        var ui = g.Ui();
        var power = g.Player()._power!;
        var fill = ui._powerProgress[0];
        var meter = ui._leafMeter!;
        var flash = meter._flash!;
        // Two leaves in: two thirds.
        power._currentLeafs = 2;
        // No leaf is touched in this test, so the count and the meter are each set by hand. The
        // fill then has 0.3 s to come to rest near 0.667.
        ui.SetPowerProgress(2f / 3);
        g.StepSeconds(0.3f);
        Assert.InRange(fill.FillAmount, 0.66f, 0.67f);

        // The third leaf, as the character's trigger reports it: the power-up empties the count in the next frame.
        power._currentLeafs = 3;
        ui.SetPowerProgress(1);
        float maxFlash = 0;
        int fullFrames = 0;
        // These 50 frames last about 0.83 s, and the meter must read full in at least 40 of them.
        // The leaf count is already back to 0 by the end, so a meter that simply followed the
        // count would fail.
        for (int i = 0; i < 50; i++)
        {
            g.Step();
            if (fill.FillAmount >= 0.999f) fullFrames++;
            maxFlash = MathF.Max(maxFlash, flash.Color.A);
        }
        Assert.Equal(0, power._currentLeafs);
        Assert.True(fullFrames >= 40, $"the meter showed full for only {fullFrames} frames");
        Assert.True(maxFlash > 0.6f, "the full meter did not flash");
        g.StepSeconds(1.6f);
        Assert.True(fill.FillAmount < 0.01f, "the meter did not drain after the flash");
        Assert.True(flash.Color.A < 0.01f);
    }
}

public class CrownSeatTests
{
    /// <summary>The topmost clearly opaque pixel in the middle quarter of the picture, above its pivot, in units.</summary>
    internal static float MeasuredHeadTop(Sprite s)
    {
        // Rows run from the top of the picture down, so the first hit is the highest. For a width
        // of 160 the columns searched are 60 to 99, which leaves out anything sticking out at the
        // sides. With height 200, pivot Y 0.25, 100 pixels per unit and a hit in row 30, the
        // result is (150 - 30) / 100 = 1.2 units above the pivot.
        for (int y = 0; y < s.Height; y++)
            for (int x = s.Width * 3 / 8; x < s.Width * 5 / 8; x++)
                if (s.Rgba[(y * s.Width + x) * 4 + 3] >= 200)
                    return (s.Height * (1 - s.Pivot.Y) - y) / s.PixelsPerUnit;
        // Failing loudly keeps a blank picture from yielding a height that the crown checks would
        // then trust.
        throw new InvalidOperationException($"{s.Name} is empty in the middle");
    }

    public static TheoryData<string> Skins => new() { "hero0", "hero1", "hero2", "hero3" };

    [Theory]
    [MemberData(nameof(Skins))]
    public void Every_skin_wears_the_crown_on_its_head_even_squashed(string skinName)
    {
        var s = new Scene();
        var character = s.CreateNode("Player");
        var skinNode = s.CreateNode("Skeleton", character);
        skinNode.LocalPosition = new System.Numerics.Vector3(0, 0.45f, 0);
        var skin = skinNode.AddComponent<SpriteRenderer>();
        skin.Sprite = Quillmere.Content.ArtLibrary.Shared.Get(skinName);
        var crown = s.CreateNode("Crown", character);
        crown.AddComponent<CrownSeat>()._skin = skin;
        // The same crown is used for both scales, so it has to follow the head down. A head top 1
        // unit above the pivot drops by 0.2 at the second scale, far more than the 0.01 of float
        // allowed.
        foreach (float squash in new[] { 1f, 0.8f })
        {
            skinNode.LocalScale = squash;
            s.Step(1f / 60);
            float head = skinNode.Position.Y + MeasuredHeadTop(skin.Sprite) * squash;
            Assert.InRange(crown.Position.Y, head - 0.12f, head + 0.01f);
        }
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void A_skin_whose_pixels_went_after_upload_still_seats_the_crown(string skinName)
    {
        // The window lets the art's pixels go once they are textures; the skin's kept mask must do for the seat.
        var shared = Quillmere.Content.ArtLibrary.Shared.Get(skinName);
        // The kept mask answers only for the alpha threshold it was made with, so it must be the
        // one the crown seat uses.
        Assert.Equal(CrownSeat.SolidAlpha, shared.Mask?.Alpha);
        // Built on a cloned pixel array, since the shared sprite serves other tests and is still
        // measured below after this one's pixels are released.
        var uploaded = new Sprite(skinName, shared.Width, shared.Height, (byte[])shared.Rgba.Clone(), shared.PixelsPerUnit, shared.Pivot)
            { UploadOnly = true }.KeepMask(CrownSeat.SolidAlpha);
        uploaded.ReleasePixels();
        Assert.False(uploaded.HasPixels);
        // Reading the pixels now throws, so the equal head height that follows has to come from
        // the mask.
        Assert.Throws<InvalidOperationException>(() => uploaded.Rgba);
        Assert.Equal(CrownSeat.HeadTop(shared), CrownSeat.HeadTop(uploaded));
        // Rules out the two heights agreeing merely because both came out as zero.
        Assert.True(CrownSeat.HeadTop(uploaded) > 0);
    }
}

public class FlightTrailTests
{
    [Fact]
    public void The_leaf_flight_leaves_fading_copies_and_speed_lines_that_clear_after_it()
    {
        using var g = RunHelpers.Veteran(seed: 6);
        g.Play();
        var power = g.Player()._power!;
        var trail = g.Find<FlightTrail>();
        Assert.Equal(0, trail.VisibleGhosts + trail.VisibleLines);
        // The flight sequence is started directly, so no leaves have to be collected first.
        power.StartSequence(power.TurnOnPower());
        g.StepSeconds(power._duration / 2);
        Assert.True(power._isPower);
        Assert.True(trail.VisibleGhosts >= 5, $"{trail.VisibleGhosts} copies mid-flight");
        Assert.True(trail.VisibleLines >= 5, $"{trail.VisibleLines} speed lines mid-flight");
        g.StepUntil(() => !power._isPower, 60 * 5);
        // The trail gets 0.6 s after the flight to fade, so it need not vanish in the frame the
        // power ends.
        g.StepSeconds(0.6f);
        Assert.Equal(0, trail.VisibleGhosts + trail.VisibleLines);
    }
}

public class NewBestBannerTests
{
    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)] // a first run has no best worth a banner
    public void Passing_the_best_in_a_run_brings_the_banner_and_its_sound_once(int best, bool expected)
    {
        using var g = RunHelpers.Veteran(seed: 5);
        g.SetStoredInt("BestScore", best);
        var gm = g.Game();
        // The stored best and the one the running game holds are set to the same value, so the run
        // has a single best to pass.
        gm._bestScore = best;
        var rec = (Quillmere.Platform.RecordingAudioOutput)g.Scene.GetAudioOutput();
        var clip = Quillmere.Content.SoundLibrary.Shared.UiNewBest;
        var banner = g.Ui()._inGameObjects!.GetComponent<NewBestBanner>()!;
        g.StartAutopilot();
        // Stops at the first score above the best: 3 for a best of 2, and 1 for a best of 0, where
        // no banner may come.
        g.StepUntil(() => gm._score == best + 1, 60 * 30);
        g.Step(2);
        Assert.Equal(expected, banner.IsShowing);
        Assert.Equal(expected ? 1 : 0, rec.PlaysOf(clip).Count);
        // Playing on to three points further gives a banner that fires on each new point the
        // chance to show itself in the second count of plays.
        g.StepUntil(() => gm._score >= best + 4 || gm._isDead, 60 * 30);
        g.StepSeconds(2f);
        Assert.False(banner.IsShowing, "the banner stays up");
        Assert.Equal(expected ? 1 : 0, rec.PlaysOf(clip).Count);
    }
}

public class ReviveCountdownTests
{
    [Fact]
    public void The_continue_offer_shows_a_video_badge_and_a_ring_that_runs_out_into_game_over()
    {
        using var g = RunHelpers.Veteran(seed: 3);
        var ui = g.Ui();
        var screen = ui._reviveScreen!;
        var countdown = screen.GetComponentInChildren<ReviveCountdown>()!;
        Assert.Equal("icon_video", screen.FindDescendant("ReviveButton")!.FindDescendant("Icon")!.GetComponent<UiImage>()!.Sprite!.Name);
        Assert.True(screen.FindDescendant("VideoBadge") != null);
        ui.ShowRevive(true);
        g.Step();
        int all = countdown._segments.Length;
        Assert.Equal(all, countdown.Lit);
        float seconds = countdown._seconds;
        Assert.Equal(((int)seconds).ToString(), countdown._number!.Text);
        // Half-way: about half the ring is dark, and the number has counted down.
        g.StepSeconds(seconds / 2 + 0.1f);
        // The extra 0.1 s puts the check just past the middle: a 6 s offer has about 2.9 s left.
        // With 24 segments, 10 to 12 may still be lit.
        Assert.InRange(countdown.Lit, all / 2 - 2, all / 2);
        Assert.Equal(((int)(seconds / 2)).ToString(), countdown._number.Text);
        Assert.True(g.IsShown(screen));
        // Together with the first wait this exceeds the whole countdown by about 0.1 s, so the
        // offer must have closed itself and given way to the game-over screen.
        g.StepSeconds(seconds / 2);
        Assert.False(g.IsShown(screen), "the offer did not run out");
        Assert.True(g.IsShown(ui._gameOverObjects!));
        // Shown again, it starts from a full ring.
        ui.ShowRevive(true);
        g.Step();
        Assert.Equal(all, countdown.Lit);
    }
}
