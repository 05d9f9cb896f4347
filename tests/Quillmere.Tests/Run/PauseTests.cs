using System.Numerics;
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Effects;

namespace Quillmere.Tests.Run;

public class PauseTests
{
    private static void Esc(HeadlessGame g)
    {
        g.PressKey(Key.Escape);
        g.Step();
    }

    /// <summary>Fills the meter in mid-jump; the flight starts in the next frame. Returns the frames it took to finish
    /// the level and the final score, with a pause of <paramref name="pauseFrames"/> after <paramref name="pauseAt"/>.</summary>
    private static (int frames, int score, float x) FlyAndFinish(float pauseAt, int pauseFrames)
    {
        var (g, gm, pm) = EffectKit.RunningGame(3);
        using var _ = g;
        pm._power!._neededLeafs = 1;
        PowerUpFlightTests.TouchLeaf(g, pm);
        g.Step();
        Assert.True(pm._power._isPower);
        int frames = 0;
        for (int i = 0; i < (int)MathF.Round(pauseAt * 60); i++, frames++) g.Step();
        if (pauseFrames > 0)
        {
            Esc(g);
            Assert.True(gm._isPaused);
            int score = gm._score;
            var pos = pm.Node.Position;
            g.Step(pauseFrames);
            // Frozen: no points, no motion, no finish behind the settings screen.
            Assert.Equal(score, gm._score);
            Assert.Equal(pos, pm.Node.Position);
            Assert.False(gm._isLevelFinished);
            Assert.True(g.IsShown(gm._uIManager!._settingObjects!));
            Esc(g);
            Assert.False(gm._isPaused);
            frames++; // the frame that resumes is played
        }
        for (; frames < 60 * 10 && !gm._isLevelFinished; frames++) g.Step();
        Assert.True(gm._isLevelFinished, "the level never finished after the pause");
        Assert.False(gm._isDead);
        return (frames, gm._score, pm.Node.Position.X);
    }

    [Theory]
    [InlineData(0.3f)]   // in the swoop, points climbing
    [InlineData(1.85f)]  // tilting back
    [InlineData(2.1f)]   // dropping onto the finish platform
    [InlineData(2.4f)]   // standing on it while the finish check waits
    public void A_pause_during_a_flight_freezes_it_and_the_level_finishes_as_it_would_have(float pauseAt)
    {
        var plain = FlyAndFinish(pauseAt, 0);
        var paused = FlyAndFinish(pauseAt, 180);
        Assert.Equal(plain.score, paused.score);
        Assert.Equal(plain.x, paused.x, 3);
        Assert.Equal(plain.frames, paused.frames);
    }

    /// <summary>A first run, its first jump made: the character hangs in mid-air on the dash lesson.</summary>
    private static HeadlessGame IntoDashLesson()
    {
        var g = HeadlessGame.Create(seed: 2);
        g.Step();
        g.Ui().PlayGame();
        g.StepUntil(() => g.Player().isGrounded, 120);
        g.Tap();
        g.StepUntil(() => g.Game()._tutorialManager!._isDashTutorial, 120);
        return g;
    }

    [Fact]
    public void A_pause_during_the_dash_lesson_keeps_the_character_hanging_until_the_lesson_s_tap()
    {
        using var g = IntoDashLesson();
        var gm = g.Game();
        var tuto = gm._tutorialManager!;
        var hanging = g.Player().Node.Position;

        Esc(g);
        g.Step(30);
        Esc(g);
        g.Step(60);
        Assert.Equal(hanging, g.Player().Node.Position); // still frozen in mid-air, not dropped onto the pillar
        Assert.True(tuto._isDashTutorial);

        g.Tap();
        g.Step();
        Assert.True(g.Player().didDash);
        Assert.False(tuto._isShowTuto);
        Assert.Equal(1, g.GetStoredInt("IsFirstTime"));
    }

    [Fact]
    public void A_character_put_back_on_its_feet_during_the_dash_lesson_gets_the_lesson_again_from_the_jump()
    {
        using var g = IntoDashLesson();
        var gm = g.Game();
        var tuto = gm._tutorialManager!;
        gm.RestartGame(); // the chooser's select button does this: the character is back at the start, standing
        g.StepUntil(() => g.Player().isGrounded && g.Player().Node.Parent != null, 120);
        g.Step();
        Assert.True(tuto._isJumpTutorial);
        g.TapWhenReady();
        g.StepUntil(() => tuto._isDashTutorial, 120);
        Assert.False(g.Player().isGrounded);
        g.Tap();
        g.StepUntil(() => !tuto._isShowTuto, 10);
    }

    public static IEnumerable<object[]> FuzzSeeds() => Enumerable.Range(0, 24).Select(s => new object[] { s });

    /// <summary>
    /// A first-run player does anything for a while: taps anywhere, drags, Esc pairs, clicks on whatever button is on
    /// view. Afterwards, closing what is open and playing as a good player would must always finish the lessons.
    /// </summary>
    [Theory]
    [MemberData(nameof(FuzzSeeds))]
    public void Random_input_never_leaves_a_first_run_player_unable_to_finish_the_tutorial(int seed)
    {
        using var g = HeadlessGame.Create(new GameOptions { Seed = seed, StoreUrl = "https://example.org/s", MoreGamesUrl = "https://example.org/m" });
        var rng = new System.Random(seed);
        g.Step();
        int escLeft = 0;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            if (escLeft > 0 && --escLeft == 0) g.PressKey(Key.Escape);
            int roll = rng.Next(100);
            if (roll < 4) g.Tap((float)rng.NextDouble(), (float)rng.NextDouble());
            else if (roll < 5 && escLeft == 0) { g.PressKey(Key.Escape); escLeft = rng.Next(2, 90); }
            else if (roll < 6)
            {
                var live = g.Scene.FindAll<UiButton>().Where(b => b.Node.ActiveInHierarchy && b.Interactable).ToList();
                // Reset is the one button that needs no player to be undone; leave it to its own test.
                live.RemoveAll(b => b.Node.Name == "ConfirmResetButton");
                if (live.Count > 0) live[rng.Next(live.Count)].Click();
            }
            else if (roll < 7) g.Drag(new Vector2((float)rng.NextDouble(), 0.5f), new Vector2((float)rng.NextDouble(), 0.5f), 8);
            g.Step();
        }
        if (escLeft > 0) { g.PressKey(Key.Escape); g.Step(); }

        Assert.True(FinishLessons(g), $"seed {seed}: the lessons could not be finished; log: {string.Join(" | ", g.LogLines.TakeLast(12))}");
    }

    /// <summary>Closes whatever screen the player left open, then lets the bot play until the lessons are done.</summary>
    private static bool FinishLessons(HeadlessGame g)
    {
        g.StartAutopilot();
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            if (g.GetStoredInt("IsFirstTime") == 1) return true;
            // A daily run has no lessons: back home, as its game-over screen's Home button would take the player.
            if (g.Options.DailyDate != null && frame % 30 == 0) g.Ui().Reload();
            else if (frame % 30 == 0) CloseOpenScreens(g);
            g.Step();
        }
        return g.GetStoredInt("IsFirstTime") == 1;
    }

    private static void CloseOpenScreens(HeadlessGame g)
    {
        var gm = g.Game();
        var ui = gm._uIManager!;
        if (ui._resetConfirmObjects is { ActiveInHierarchy: true } confirm) Press(g, confirm, "CancelResetButton");
        else if (g.IsShown(ui._settingObjects!)) Press(g, ui._settingObjects!, "ResumeButton");
        else if (g.IsShown(ui._shopObjects!)) Press(g, ui._shopObjects!, "CloseButton");
        else foreach (var screen in new[] { ui._creditObjects, ui._statsScreen, ui._crossPromotionScreen, ui._reviveScreen })
            if (screen is { ActiveInHierarchy: true }) { Press(g, screen, "CloseButton"); break; }
    }

    private static void Press(HeadlessGame g, Node screen, string name) =>
        screen.FindDescendant(name)?.GetComponent<UiButton>()?.Click();

    [Fact]
    public void The_autopilot_plays_levels_one_to_five_with_pauses_at_random_moments_and_never_stalls()
    {
        // Development keys on: P launches flights, which the bot's dash landings on leaves rarely earn.
        using var g = HeadlessGame.Create(new GameOptions { Seed = 11, Dev = true });
        var rng = new System.Random(11);
        g.StartAutopilot();
        g.Step();
        var gm = g.Game();
        var power = g.Player()._power!;
        int sinceProgress = 0, pauses = 0, flightPauses = 0, tutorialPauses = 0, gameOverPauses = 0;
        int lastLevel = gm.lvl, deaths = 0;
        bool wasDead = false, wasFlying = false, wasHanging = false;
        for (int frame = 0; frame < 60 * 60 * 8 && gm.lvl <= 5; frame++)
        {
            // Pause now and then, and always once at the start of a flight and once during a game-over delay.
            bool flightStart = power._isPower && !wasFlying;
            bool deathStart = gm._isDead && !wasDead;
            bool lessonStart = gm._tutorialManager!._isDashTutorial && gm._tutorialManager._isShowTuto && !wasHanging;
            wasHanging = gm._tutorialManager._isDashTutorial && gm._tutorialManager._isShowTuto;
            wasFlying = power._isPower;
            wasDead = gm._isDead;
            if (deathStart) deaths++;
            if (!gm._isPaused && (flightStart || deathStart || lessonStart || rng.Next(400) == 0))
            {
                if (power._isPower) flightPauses++;
                if (gm._tutorialManager!._isShowTuto) tutorialPauses++;
                if (gm._isDead) gameOverPauses++;
                pauses++;
                g.PressKey(Key.Escape);
                g.Step(1 + rng.Next(120));
                if (gm._isPaused) g.PressKey(Key.Escape);
            }
            if (gm._isPlaying && !gm._isPaused && !power._isPower && rng.Next(900) == 0) g.PressKey(Key.P);
            g.Step();
            // Progress: a finished level or an ended run. Time spent paused or on the screens does not count.
            if (gm.lvl != lastLevel || deathStart) { lastLevel = gm.lvl; sinceProgress = 0; }
            else if (gm._isPlaying && !gm._isPaused) sinceProgress++;
            Assert.True(sinceProgress < 60 * 90, $"stalled at level {gm.lvl}, score {gm._score}, at {g.Player().Node.Position}");
        }
        Assert.True(gm.lvl > 5, $"reached level {gm.lvl} only, after {deaths} deaths");
        Assert.True(flightPauses > 0 && tutorialPauses > 0, $"pauses: {pauses}, in flights {flightPauses}, in the lessons {tutorialPauses}");
        Assert.Equal(deaths, gameOverPauses);
    }
}
