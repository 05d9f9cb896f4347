using Quillmere.Game;

namespace Quillmere.Tests.Run;

/// <summary>Shared moves for tests that play the real game headless.</summary>
internal static class RunHelpers
{
    /// <summary>A game past its tutorial, standing on the main menu after its first frame.</summary>
    public static HeadlessGame Veteran(int seed = 1, bool level = true, string? dir = null)
    {
        var g = HeadlessGame.Create(new GameOptions { Seed = seed, LevelMode = level, DataDir = dir ?? "" });
        g.SetStoredInt("IsFirstTime", 1);
        g.Step();
        return g;
    }

    public static GameManager Game(this HeadlessGame g) => g.Find<GameManager>();
    public static PlayerMovement Player(this HeadlessGame g) => g.Game()._player!;
    public static UIManager Ui(this HeadlessGame g) => g.Game()._uIManager!;
    public static PlatformsManager Tower(this HeadlessGame g) => g.Game()._platManager!;

    /// <summary>Presses the main menu's play button and lets the character settle on the starting platform.</summary>
    public static void Play(this HeadlessGame g)
    {
        g.Ui().PlayGame();
        g.StepUntil(() => g.Player().isGrounded, 120);
    }

    /// <summary>Steps until the condition holds; fails the test when it does not within the frames given.</summary>
    public static int StepUntil(this HeadlessGame g, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            g.Step();
        }
        Assert.Fail($"condition not met within {maxFrames} frames");
        return -1;
    }

    /// <summary>Waits out the anti-spam window, then taps in the lower part of the screen.</summary>
    public static void TapWhenReady(this HeadlessGame g)
    {
        g.StepUntil(() => !g.Player()._didPress, 60);
        g.Tap(0.5f, 0.3f);
        g.Step();
    }
}
