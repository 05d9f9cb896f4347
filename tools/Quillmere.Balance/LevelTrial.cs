using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Balance;

/// <summary>Plays one level headless with the autopilot and tells how the attempt ended.</summary>
public static class LevelTrial
{
    // Frames after the press of play within which the run must have begun.
    private const int StartFrames = 600;
    // A jump leaves the pillar a few frames after the tap (the take-off delay); later than this it was no jump.
    private const int JumpTakeOffFrames = 30;

    public static TrialResult Play(int level, int seed, float skill, float maxSeconds)
    {
        using var game = HeadlessGame.Create(new GameOptions { Seed = seed, LevelMode = true });
        game.SetStoredInt("IsFirstTime", 1); // past the tutorial, as a returning player
        game.SetStoredInt("bestLevel", level);
        // The session reads the stored level as it is built: build it again, as the Home button does.
        SceneReloader.Of(game.Scene).Request();
        game.Step(2);
        var gm = game.Find<GameManager>();
        var bot = game.StartAutopilot();
        bot.SetSkill(skill);

        for (int i = 0; i < StartFrames && !gm._isPlaying; i++) game.Step();
        if (!gm._isPlaying) throw new InvalidOperationException($"level {level}, seed {seed}: the run never started");
        game.Step(2); // the row's items are rolled on the pillars' first frame
        var (pillars, gems, eggs, rocks, leaves) = CountItems(gm);

        var player = gm._player!;
        int frames = 0, maxFrames = (int)(maxSeconds / HeadlessGame.FrameTime);
        int lastTapFrame = -1000, taps = bot.Taps;
        bool grounded = player.isGrounded, lastTakeOffWasJump = false;
        while (!gm._isLevelFinished && !gm._isDead && frames < maxFrames)
        {
            game.Step();
            frames++;
            if (bot.Taps != taps) { taps = bot.Taps; lastTapFrame = frames; }
            if (grounded && !player.isGrounded) lastTakeOffWasJump = frames - lastTapFrame <= JumpTakeOffFrames;
            grounded = player.isGrounded;
        }

        TrialEnd end;
        if (gm._isLevelFinished) end = TrialEnd.Finished;
        else if (!gm._isDead) end = TrialEnd.TimedOut;
        // A fall is noticed only below the world; a death above it was a rock.
        else if (player.Node.Position.Y > PlayerMovement.DeathHeight + 0.5f) end = TrialEnd.Rock;
        else end = lastTakeOffWasJump ? TrialEnd.Gap : TrialEnd.Fall;
        return new TrialResult(level, seed, end, gm._score, frames * HeadlessGame.FrameTime, pillars, gems, eggs, rocks, leaves);
    }

    private static (int pillars, int gems, int eggs, int rocks, int leaves) CountItems(GameManager gm)
    {
        int gems = 0, eggs = 0, rocks = 0, leaves = 0, pillars = 0;
        foreach (var p in gm._platManager!._listOfPlatforms)
        {
            pillars++;
            if (p.GemIfMade is { Node.ActiveInHierarchy: true }) gems++;
            if (p.EggIfMade is { Node.ActiveInHierarchy: true }) eggs++;
            if (p.RockIfMade is { Node.ActiveInHierarchy: true }) rocks++;
            if (p.LeafIfMade is { Node.ActiveInHierarchy: true }) leaves++;
        }
        return (pillars, gems, eggs, rocks, leaves);
    }
}
