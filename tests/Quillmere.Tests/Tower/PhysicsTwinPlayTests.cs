namespace Quillmere.Tests.Tower;

/// <summary>
/// The autopilot plays twins, one with a piece of the physics done by us and one leaving it to the library (trigger
/// pairs; the time-of-impact pass; parked bodies left out of the library's list for the step; the world step without its
/// timing): every item is to be met on the same frame, and the character is to stand where
/// its twin stands, every frame.
/// </summary>
public class PhysicsTwinPlayTests
{
    public enum Piece { TriggerPairs, Impacts, ParkedBodies, UntimedStep }

    [Theory]
    [InlineData(1, true, Piece.TriggerPairs)]
    [InlineData(2, false, Piece.TriggerPairs)] // endless: items come round again on recycled pillars
    [InlineData(1, true, Piece.Impacts)]
    [InlineData(3, false, Piece.Impacts)]
    [InlineData(1, true, Piece.ParkedBodies)]
    [InlineData(2, false, Piece.ParkedBodies)]
    [InlineData(1, true, Piece.UntimedStep)]
    [InlineData(3, false, Piece.UntimedStep)]
    public void A_long_run_plays_out_the_same_either_way(int seed, bool levelMode, Piece piece)
    {
        bool impacts = piece == Piece.Impacts;
        using var held = LongRun.Start(seed, levelMode);
        using var aether = piece switch
        {
            Piece.Impacts => LongRun.Start(seed, levelMode, ourImpactPass: false),
            Piece.TriggerPairs => LongRun.Start(seed, levelMode, holdTriggerPairs: false),
            Piece.UntimedStep => LongRun.Start(seed, levelMode, untimedStep: false),
            _ => LongRun.Start(seed, levelMode, leaveOutParked: false),
        };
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
            // The library's bodies stand in the same order, where their twins stand, between steps.
            if (frame % 200 == 0) Assert.Equal(Bodies(aether), Bodies(held));
        }
        Assert.True(collected >= 3, $"only {collected} items met: the run should pass through many");
        if (impacts) Assert.True(held.Game.Scene.Physics.ImpactsResolved >= 10, $"only {held.Game.Scene.Physics.ImpactsResolved} impacts");
        if (piece == Piece.ParkedBodies)
        {
            Assert.True(held.Game.Scene.Physics.MostLeftOut >= 100, $"at most {held.Game.Scene.Physics.MostLeftOut} bodies left out");
            Assert.Equal(0, aether.Game.Scene.Physics.MostLeftOut);
        }
    }

    private static List<(float, float, bool)> Bodies(LongRun run) =>
        run.Game.Scene.Physics.World.BodyList.Select(b => (b.Position.X, b.Position.Y, b.Enabled)).ToList();
}
