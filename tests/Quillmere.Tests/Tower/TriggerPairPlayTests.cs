namespace Quillmere.Tests.Tower;

/// <summary>
/// The autopilot plays twins, one holding trigger pairs outside the physics library and one leaving them to it:
/// every item is to be met on the same frame, and the character is to stand where its twin stands, every frame.
/// </summary>
public class TriggerPairPlayTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)] // endless: items come round again on recycled pillars
    public void A_long_run_collects_the_same_items_on_the_same_frames_either_way(int seed, bool levelMode)
    {
        using var held = Run(seed, levelMode, hold: true);
        using var aether = Run(seed, levelMode, hold: false);
        int collected = 0;
        for (int frame = 1; frame <= 2400; frame++)
        {
            held.Game.Step(); aether.Game.Step();
            var (a, b) = (held.Manager, aether.Manager);
            Assert.Equal(b._player!.Node.Position, a._player!.Node.Position);
            Assert.Equal(b._player.body!.Velocity, a._player.body!.Velocity);
            var leavesA = a._player._power?._currentLeafs;
            var leavesB = b._player._power?._currentLeafs;
            Assert.Equal((b._score, b._gem, leavesB, b._isDead), (a._score, a._gem, leavesA, a._isDead));
            collected = Math.Max(collected, a._gem + (leavesA ?? 0));
        }
        Assert.True(collected >= 3, $"only {collected} items met: the run should pass through many");
    }

    private static LongRun Run(int seed, bool levelMode, bool hold) => LongRun.Start(seed, levelMode, holdTriggerPairs: hold);
}
