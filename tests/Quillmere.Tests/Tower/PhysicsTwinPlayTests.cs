namespace Quillmere.Tests.Tower;

/// <summary>
/// The autopilot plays twins, one with a piece of the physics done by us and one leaving it to the library (trigger
/// pairs; the time-of-impact pass): every item is to be met on the same frame, and the character is to stand where
/// its twin stands, every frame.
/// </summary>
public class PhysicsTwinPlayTests
{
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)] // endless: items come round again on recycled pillars
    [InlineData(1, true, true)]
    [InlineData(3, false, true)]
    public void A_long_run_plays_out_the_same_either_way(int seed, bool levelMode, bool impacts)
    {
        using var held = LongRun.Start(seed, levelMode);
        using var aether = impacts ? LongRun.Start(seed, levelMode, ourImpactPass: false) : LongRun.Start(seed, levelMode, holdTriggerPairs: false);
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
        if (impacts) Assert.True(held.Game.Scene.Physics.ImpactsResolved >= 10, $"only {held.Game.Scene.Physics.ImpactsResolved} impacts");
    }
}
