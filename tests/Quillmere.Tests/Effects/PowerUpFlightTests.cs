/*
 * Follows the power-up flight from the leaves that start it to the landing. Most tests begin with
 * EffectKit.RunningGame, which leaves the character in an ordinary jump, since a leaf touched
 * during a dash would not count. They lower _neededLeafs to a known number, call TouchLeaf that
 * many times and step a frame, on which the flight begins. From there they follow score, position,
 * collider and statistics, in level mode to the finish platform and in endless mode to a pillar
 * ahead.
 */
using System.Numerics;
using Quillmere.Game;
using Quillmere.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Quillmere.Tests.Effects;

public class PowerUpFlightTests(ITestOutputHelper output)
{
    /// <summary>The contact a leaf and the character both receive when they touch, as the physics delivers it.</summary>
    internal static void TouchLeaf(HeadlessGame g, PlayerMovement pm)
    {
        // The leaf of the second platform in the list serves wherever the character is, because
        // both handlers are called directly and distance plays no part.
        var leaf = g.Find<PlatformsManager>()._listOfPlatforms[1]._leafObject!;
        leaf.Node.SetActive(true);
        var leafCollider = leaf.GetComponent<EdgeCollider2D>()!;
        var playerCollider = pm.GetComponent<BoxCollider2D>()!;
        leaf.OnTriggerEnter(playerCollider);
        pm.OnTriggerEnter(leafCollider);
    }

    [Fact]
    public void ThreeLeavesLaunchAFlightThatScoresAndLandsOnTheFinishPlatform()
    {
        var (g, gm, pm) = EffectKit.RunningGame(3);
        using var _ = g;
        var power = pm._power!;
        var tower = gm._platManager!;
        power._neededLeafs = 3;
        int jumpsBefore = g.GetStoredInt(nameof(StatsData.TotalJumps));
        int powerupsBefore = gm._totalPowerups;

        // A frame follows each touch, so a flight begun too early would already show in _isPower.
        TouchLeaf(g, pm); g.Step();
        TouchLeaf(g, pm); g.Step();
        Assert.False(power._isPower);
        Assert.Equal(2, power._currentLeafs);
        TouchLeaf(g, pm);
        // Read between the last touch and the frame that launches, so the later check for one more
        // jump measures the launch alone.
        int jumpsAtLaunch = g.GetStoredInt(nameof(StatsData.TotalJumps)); // the leaf bounce itself is a jump too
        g.Step();
        Assert.True(power._isPower);
        Assert.Equal(0, power._currentLeafs);
        float startX = pm.Node.Position.X;
        int scoreAtLaunch = gm._score;
        Assert.Equal(jumpsAtLaunch + 1, g.GetStoredInt(nameof(StatsData.TotalJumps)));

        // Half-way: about one point per tenth of a second.
        g.StepSeconds(1f);
        // One second at a point per 0.1 s gives 10; one point either way allows for where the
        // frames fall.
        int gained = gm._score - scoreAtLaunch;
        Assert.InRange(gained, 9, 11);
        // The collider is off during the flight, so the character passes through what lies on its
        // way.
        Assert.False(pm.GetComponent<BoxCollider2D>()!.Enabled);

        // End of the flight: the finish platform waits under its end.
        g.StepSeconds(power._duration - 1f);
        // The flight covers a fixed distance from the launch point, so the finish platform's place
        // can be worked out from startX.
        float endX = startX + power._distance;
        Assert.Equal(endX, tower._lastPlat!.Position.X, 1);
        Assert.Equal(0f, tower._lastPlat.Position.Y, 3);
        Assert.Equal(powerupsBefore + 1, gm._totalPowerups);
        var finish = tower._lastPlat;

        // The landing drops onto it as from a dash, and the finish check ends the level.
        for (int i = 0; i < 60 * 10 && !gm._isLevelFinished; i++) g.Step();
        output.WriteLine($"pos={pm.Node.Position} endX={endX} finish={finish.Position} last={pm._lastPlatform?.Position} finished={gm._isLevelFinished}");
        Assert.Same(finish, pm._lastPlatform);
        Assert.True(gm._isLevelFinished);
        Assert.False(gm._isDead);
        Assert.False(power._isPower);
        Assert.True(pm.GetComponent<BoxCollider2D>()!.Enabled);
        // The flight alters the score text, so its scale and colour must be back to normal once
        // the level has ended.
        Assert.Equal(1f, power._scoreText!.Node.LocalScale, 3);
        Assert.Equal(Color.White, power._scoreText.Color);
        Assert.True(g.GetStoredInt(nameof(StatsData.TotalJumps)) >= jumpsBefore + 1);
    }

    [Fact]
    public void InEndlessModeTheFlightLandsOnTheFirstPillarAheadOfItsEnd()
    {
        var (g, gm, pm) = EffectKit.RunningGame(6, levelMode: false);
        using var _ = g;
        var power = pm._power!;
        var tower = gm._platManager!;
        // Endless mode has no finish platform, so the landing place must be found among the
        // ordinary pillars.
        Assert.Null(tower._lastPlat);
        power._neededLeafs = 1;
        TouchLeaf(g, pm);
        g.Step();
        Assert.True(power._isPower);
        g.StepSeconds(power._duration);
        float endX = pm.Node.Position.X;
        // Works out the expected pillar independently: the leftmost whose x plus LandingOffset
        // reaches the end of the flight. First throws if none is that far ahead.
        var ahead = tower._listOfPlatforms.Select(p => p.Node).Where(n => n.Position.X + PlayerPowerUp.LandingOffset >= endX)
            .OrderBy(n => n.Position.X).First();
        g.StepSeconds(1f);
        Assert.False(gm._isDead);
        Assert.Same(ahead, pm._lastPlatform);
        Assert.True(pm.isGrounded);
        // Two more seconds without a tap show that the landing is stable and not a brief contact
        // before a fall.
        g.StepSeconds(2f);
        Assert.False(gm._isDead);
    }

    [Fact]
    public void EveryFlightCountsAsAPowerUpOnTheStatistics()
    {
        var (g, gm, pm) = EffectKit.RunningGame(3);
        using var _ = g;
        pm._power!._neededLeafs = 1;
        TouchLeaf(g, pm);
        g.Step();
        Assert.True(pm._power._isPower);
        // The statistic is stored as the flight starts, one frame after the touch, and does not
        // wait for the landing.
        Assert.Equal(1, g.GetStoredInt(nameof(StatsData.TotalPowerUps)));
        for (int i = 0; i < 60 * 6 && !gm._isLevelFinished; i++) g.Step();
        gm._uIManager!.ShowStats(true);
        var stats = gm._stats!;
        // The panels follow the order of _dataList, so the index found there also picks the row on
        // the screen.
        int row = stats._dataList.IndexOf(StatsData.TotalPowerUps);
        Assert.Equal("1", stats._panelList[row]._txtVal!.Text); // the screen's "Power-ups" row moves at last
    }

    [Fact]
    public void LeavesShortOfTheMeterDoNotFly()
    {
        var (g, _, pm) = EffectKit.RunningGame(4);
        using var __ = g;
        pm._power!._neededLeafs = 3;
        TouchLeaf(g, pm); g.Step();
        // Thirty frames leave time for a late launch, which two leaves out of three must not
        // cause.
        TouchLeaf(g, pm); g.Step(30);
        Assert.Equal(2, pm._power._currentLeafs);
        Assert.False(pm._power._isPower);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ThePKeyFliesOnlyInDevelopmentMode(bool dev, bool flies)
    {
        using var g = HeadlessGame.Create(new GameOptions { Seed = 5, Dev = dev });
        g.Step(5);
        var power = g.Find<PlayerPowerUp>();
        g.PressKey(Key.P);
        g.Step(2);
        // The key needs no leaves and no running level: the flight starts within two frames in
        // development mode and not at all otherwise.
        Assert.Equal(flies, power._isPower);
    }
}
