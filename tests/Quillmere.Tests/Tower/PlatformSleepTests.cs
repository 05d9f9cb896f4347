using System.Numerics;
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Effects;

namespace Quillmere.Tests.Tower;

/// <summary>
/// Platforms far from the view and from every moving body sleep and catch up on waking. Each test plays twins, one
/// with sleeping and one without, and asks for the same floats: anything else would change where the character lands.
/// </summary>
public class PlatformSleepTests
{
    [Theory]
    [InlineData(PlatType.vertical, 2, null)]
    [InlineData(PlatType.vertical, 257, null)]
    [InlineData(PlatType.horizontal, 3, null)]
    [InlineData(PlatType.horizontal, 499, null)]
    [InlineData(PlatType.vertical, 257, "origin")]  // under a parent at the origin, as the tower stands
    [InlineData(PlatType.vertical, 257, "off")]     // under one standing off the origin
    [InlineData(PlatType.horizontal, 499, "off")]
    [InlineData(PlatType.vertical, 257, "turned")]  // under a turned one
    public void A_far_platform_stands_still_asleep_and_wakes_exactly_where_a_moving_one_stands(PlatType type, int frames, string? holder)
    {
        using var asleep = Twin(sleep: true, type, out var sleeper, holder);
        using var awake = Twin(sleep: false, type, out var mover, holder);
        var from = sleeper.Node.LocalPosition;
        for (int i = 0; i < frames; i++) { asleep.Step(); awake.Step(); }

        Assert.Equal(from, sleeper.Node.LocalPosition); // no motion step while asleep
        Assert.True(sleeper.Lag > 0f);
        Assert.NotEqual(from, mover.Node.LocalPosition);
        // Reading the motion wakes it: bob state and node, floats and all, as if it had never slept.
        Assert.Equal(mover._dirY, sleeper._dirY);
        Assert.Equal(mover._traveledY, sleeper._traveledY);
        Assert.Equal(mover._dirX, sleeper._dirX);
        Assert.Equal(mover.Node.Position, sleeper.Node.Position);
        Assert.Equal(0f, sleeper.Lag);
        var gem = sleeper.Node.FindChild("Gem")!;
        Assert.Equal(mover.Node.FindChild("Gem")!.Position, gem.Position); // its items ride along
    }

    [Fact]
    public void A_body_falling_towards_a_sleeping_platform_wakes_it_in_time_and_lands_as_on_a_moving_one()
    {
        using var asleep = Twin(sleep: true, PlatType.vertical, out var sleeper);
        using var awake = Twin(sleep: false, PlatType.vertical, out var mover);
        asleep.Step(200); awake.Step(200);
        Assert.True(sleeper.Lag > 0f);

        var a = Crate(asleep);
        var b = Crate(awake);
        bool woke = false;
        for (int i = 0; i < 180; i++)
        {
            asleep.Step(); awake.Step();
            woke |= sleeper.Lag == 0f;
            Assert.Equal(b.Position, a.Position);
        }
        Assert.True(woke, "the platform never woke");
        Assert.Equal(mover.Node.Position, sleeper.Node.Position);
        // It landed on the pillar top, which is still bobbing under it, rather than falling through.
        Assert.InRange(a.Position.Y - sleeper.Node.Position.Y, 0f, 1f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(2, false)] // endless: pillars left behind sleep, then are moved to the front
    public void A_long_level_plays_out_the_same_whether_far_platforms_sleep_or_not(int seed, bool levelMode)
    {
        using var asleep = LongLevel(seed, levelMode, sleep: true);
        using var awake = LongLevel(seed, levelMode, sleep: false);
        int mostAsleep = 0;
        for (int frame = 1; frame <= 2400; frame++)
        {
            asleep.Game.Step(); awake.Game.Step();
            var (gmA, gmB) = (asleep.Manager, awake.Manager);
            // Stood still for a while, as a pause does: steps missed then are not to be caught up on.
            if (frame == 900) { gmA._platManager!.PausePlatforms(); gmB._platManager!.PausePlatforms(); }
            if (frame == 1000) { gmA._platManager!.UnpausePlatforms(); gmB._platManager!.UnpausePlatforms(); }
            Assert.Equal(gmB._player!.Node.Position, gmA._player!.Node.Position);
            Assert.Equal(gmB._player.body!.Velocity, gmA._player.body!.Velocity);
            Assert.Equal((gmB._score, gmB._gem, gmB._isDead), (gmA._score, gmA._gem, gmA._isDead));
            var (listA, listB) = (gmA._platManager!._listOfPlatforms, gmB._platManager!._listOfPlatforms);
            Assert.Equal(listB.Count, listA.Count);
            int sleeping = 0;
            for (int i = 0; i < listA.Count; i++)
            {
                // Awake ones stand where the twin's do every frame; the sleeping all catch up when asked.
                if (listA[i].Lag > 0f) { sleeping++; if (frame % 600 != 0) continue; }
                Assert.Equal(listB[i].type, listA[i].type);
                Assert.Equal(listB[i]._traveledY, listA[i]._traveledY);
                Assert.Equal(listB[i].Node.Position, listA[i].Node.Position);
            }
            mostAsleep = Math.Max(mostAsleep, sleeping);
        }
        Assert.True(mostAsleep > (levelMode ? 150 : 2), $"only {mostAsleep} platforms ever slept at once");
        Assert.True(asleep.Manager._score >= 15, "the run should pass many platforms that had slept");
    }

    [Fact]
    public void A_platform_made_stationary_stands_still_and_bobs_again_from_the_next_step_once_told_to()
    {
        using var g = HeadlessGame.Create(new GameOptions { Seed = 4, SleepFarPlatforms = false });
        g.Step(3);
        var pillar = EffectKit.Pillar(g);
        pillar.type = PlatType.stationary;
        var at = pillar.Node.Position;
        g.Step(30);
        Assert.Equal(at, pillar.Node.Position);

        pillar._speedY = 2f;
        pillar._dirY = 1;
        pillar._traveledY = 0f;
        pillar._targetY = 5f;
        pillar.type = PlatType.vertical;
        long from = g.Scene.PhysicsStepsBegun;
        g.Step(10);
        long steps = g.Scene.PhysicsStepsBegun - from;
        Assert.True(steps >= 5);
        Assert.Equal(at.Y + steps * 2f * GameClock.FixedDeltaTime, pillar.Node.Position.Y, 4);

        pillar.type = PlatType.stationary;
        at = pillar.Node.Position;
        g.Step(10);
        Assert.Equal(at, pillar.Node.Position);
    }

    /// <summary>A game on its menu with one pillar far to the right of the view, bobbing as told; with a
    /// <paramref name="holder"/>, under a node at the origin, off it, or off it and turned.</summary>
    private static HeadlessGame Twin(bool sleep, PlatType type, out Game.Platform pillar, string? holder = null)
    {
        var g = HeadlessGame.Create(new GameOptions { Seed = 4, SleepFarPlatforms = sleep });
        g.Step(3);
        pillar = EffectKit.Pillar(g);
        if (holder != null)
        {
            var under = g.Scene.CreateNode("Holder");
            if (holder != "origin") under.Position = new Vector3(3.37f, -1.3f, 0.25f);
            if (holder == "turned") under.Rotation = 29f;
            pillar.Node.SetParent(under);
        }
        pillar.Node.Position = new Vector3(40f, 0.3f, 0f);
        pillar.type = type;
        pillar._speedY = 2.3f;
        pillar._speedX = 1.7f;
        pillar._dirY = -1;
        pillar._traveledY = 0.4f;
        pillar._gemObject!.Node.SetActive(true);
        g.Step(3); // its body is made, and parked with nothing near
        return g;
    }

    private static Node Crate(HeadlessGame g)
    {
        var n = g.Scene.CreateNode("Crate");
        n.Position = new Vector3(40f, 12f, 0f);
        n.AddComponent<RigidBody2D>();
        n.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        return n;
    }

    private static LongRun LongLevel(int seed, bool levelMode, bool sleep) => LongRun.Start(seed, levelMode, sleep);
}
