/*
 * Checks which effects a death shows. The first two tests call PlayerDeath directly many times
 * with a fixed seed and count the random picks; the last one makes the character fall in a running
 * game, so the game itself triggers the effects.
 */
using Quillmere.Game;
using Quillmere.Platform;
using Xunit;

namespace Quillmere.Tests.Effects;

public class PlayerDeathTests
{
    /// <summary>
    /// The order matters: the counts below use these positions, and the parachute must stay last,
    /// at index 4.
    /// </summary>
    private static SkeletonAnimation[] Themed(PlayerDeath d) => new[] { d._angel_egg!, d._butterflies!, d._dust!, d._flowers!, d._parachute! };

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 4)]
    public void EachDeathShowsTheCommonEffectAndExactlyOneThemedOne(bool rock, int kinds)
    {
        var (g, _, pm) = EffectKit.Game(11);
        using var _ = g;
        var d = pm._death!;
        var seen = new int[5];
        for (int i = 0; i < 500; i++)
        {
            // Without this reset the effect of the previous round would still be active and the
            // check for a single one would fail.
            d.ResetAll();
            Assert.DoesNotContain(Themed(d).Append(d._overall!), sk => sk.Node.ActiveSelf);
            if (rock) d.PlayAllExceptParachute(); else d.PlayRandom();
            Assert.True(EffectKit.Playing(d._overall, OneShot.AnimationName));
            var shown = Themed(d).Select((sk, k) => (sk, k)).Where(t => t.sk.Node.ActiveSelf).ToArray();
            Assert.Single(shown);
            seen[shown[0].k]++;
        }
        // Five kinds in 500 rounds give 100 each, accepted from 55 to 145; four kinds give 125,
        // accepted from 80 to 170.
        Assert.All(seen.Take(kinds), c => Assert.InRange(c, 500 / kinds - 45, 500 / kinds + 45));
        if (rock) Assert.Equal(0, seen[4]); // never a parachute when nothing fell
    }

    [Fact]
    public void TheAngelEggPlaysEachOfItsThreeAnimations()
    {
        var (g, _, pm) = EffectKit.Game(12);
        using var _ = g;
        var d = pm._death!;
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 600; i++)
        {
            d.PlayAngel();
            string name = d._angel_egg!.State.GetCurrent(0)!.Name;
            Assert.True(d._angel_egg.Animations.ContainsKey(name), $"no clip {name}");
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        Assert.Equal(new[] { "animation_1", "animation_2", "animation_3" }, counts.Keys.Order());
        // Three clips in 600 rounds give about 200 each. A clip never chosen would already fail
        // the comparison of names above.
        Assert.All(counts.Values, c => Assert.InRange(c, 150, 250));
    }

    [Fact]
    public void AFallDeathInPlayPlaysTheEffectsAndARestartClearsThem()
    {
        var (g, gm, pm) = EffectKit.RunningGame(13);
        using var _ = g;
        // Detached first, so that no moving parent can carry the character while it is placed
        // below the towers.
        pm.Node.SetParent(null);
        pm.Node.Position = new System.Numerics.Vector3(0, -5, 0);
        g.Step();
        Assert.True(gm._isDead);
        var d = pm._death!;
        // ActiveInHierarchy also covers the parents: the effect would be invisible if it hung
        // under the hidden skeleton.
        Assert.True(d._overall!.Node.ActiveInHierarchy); // shown while the character's skeleton is hidden
        Assert.Single(Themed(d), sk => sk.Node.ActiveSelf);
        d.ResetAll();
        Assert.DoesNotContain(Themed(d).Append(d._overall), sk => sk.Node.ActiveSelf);
    }
}
