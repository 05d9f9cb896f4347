/*
 * Runs each kind of item on a pillar through a contact with the character and checks counters,
 * effects, colliders and visibility. A test builds a game, takes a fresh pillar from EffectKit,
 * shows the item it needs, steps one frame so the item starts, sets didDash and then calls Touch.
 * No physics takes part: the handlers are called directly, so didDash alone decides between the
 * dashing and the ordinary outcome. The last test skips the items and checks how the character's
 * own handler picks an icon from a tag.
 */
using Quillmere.Game;
using Quillmere.Platform;
using Xunit;

namespace Quillmere.Tests.Effects;

/// <summary>Items touched by the character, dashing or not, with the contacts delivered to both sides.</summary>
public class ItemContactTests
{
    private static BoxCollider2D PlayerCollider(PlayerMovement pm) => pm.GetComponent<BoxCollider2D>()!;

    /// <summary>
    /// Calls the item's handler first and the character's second. The second call comes even when
    /// the first has hidden the item or switched its collider off, so the character's side must
    /// cope with an item already spent.
    /// </summary>
    private static void Touch(Component item, Collider itemCollider, PlayerMovement pm)
    {
        item.OnTriggerEnter(PlayerCollider(pm));
        pm.OnTriggerEnter(itemCollider);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGemIsCollectedByAnyTouch(bool dashing)
    {
        var (g, gm, pm) = EffectKit.Game();
        using var _ = g;
        var gem = EffectKit.Pillar(g)._gemObject!;
        gem.Node.SetActive(true);
        g.Step(); // its first frame
        pm.didDash = dashing;
        // Read before the touch, so the check holds whatever number of gems the game starts with.
        int gems = gm._gem;
        Touch(gem, gem.GetComponent<BoxCollider2D>()!, pm);
        Assert.Equal(gems + 1, gm._gem);
        Assert.False(gem.Node.ActiveSelf);
        Assert.True(EffectKit.Playing(gem._gemCollected, OneShot.AnimationName));
        Assert.True(gem.GetComponent<BoxCollider2D>()!.Enabled); // the gem keeps its collider, hidden
    }

    [Fact]
    public void AnEggDashedOntoIsCountedAndCracks()
    {
        var (g, _, pm) = EffectKit.Game();
        using var __ = g;
        var egg = EffectKit.Pillar(g)._eggObject!;
        egg.Node.SetActive(true);
        g.Step(); // its first frame
        // The egg holds one graphic per colour and _eggIndex says which is on. It is kept here so
        // that the same node can be checked after the touch.
        var shown = egg._graphicsObj[egg._eggIndex];
        Assert.True(shown.ActiveSelf);
        Assert.Equal(egg._tags[egg._eggIndex], egg.Node.Tag);
        pm.didDash = true;
        // The total is read from the stored preferences by the name of the StatsData member, so
        // the test also proves that the count was saved.
        int eggs = g.GetStoredInt(nameof(StatsData.TotalEggs));
        Touch(egg, egg.GetComponent<BoxCollider2D>()!, pm);
        Assert.Equal(eggs + 1, g.GetStoredInt(nameof(StatsData.TotalEggs)));
        Assert.False(shown.ActiveSelf);
        Assert.True(EffectKit.Playing(egg._eggCollected[egg._eggIndex], OneShot.AnimationName));
        // The shared splash belongs to eggs that burst; a counted egg must leave it hidden.
        Assert.False(g.Find<GameManager>()._eggExplosed!.Node.ActiveInHierarchy);
        Assert.False(egg.GetComponent<BoxCollider2D>()!.Enabled);
    }

    /// <summary>
    /// The two styles put their pillars at x = 30 and x = 36, so a splash left at one fixed place
    /// could not pass both rows.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void AnEggBurstsWithItsSplashWhereItWas(int style)
    {
        var (g, gm, pm) = EffectKit.Game();
        using var _ = g;
        var egg = EffectKit.Pillar(g, style)._eggObject!;
        egg.Node.SetActive(true);
        g.Step();
        pm.didDash = false;
        Touch(egg, egg.GetComponent<BoxCollider2D>()!, pm);
        var splash = gm._eggExplosed!;
        Assert.True(splash.Node.ActiveInHierarchy);
        Assert.Equal(egg.Node.Position, splash.Node.Position); // one shared splash, moved to the egg that burst
    }

    [Fact]
    public void AnEggTouchedWithoutADashBurstsUncounted()
    {
        var (g, gm, pm) = EffectKit.Game();
        using var __ = g;
        var egg = EffectKit.Pillar(g)._eggObject!;
        egg.Node.SetActive(true);
        g.Step(); // its first frame
        pm.didDash = false;
        int eggs = g.GetStoredInt(nameof(StatsData.TotalEggs));
        Touch(egg, egg.GetComponent<BoxCollider2D>()!, pm);
        Assert.Equal(eggs, g.GetStoredInt(nameof(StatsData.TotalEggs)));
        // A burst plays the shared splash and also the egg's own effect; the difference from a
        // dashed egg is the splash and the missing count.
        Assert.True(EffectKit.Playing(gm._eggExplosed, OneShot.AnimationName));
        Assert.True(EffectKit.Playing(egg._eggCollected[egg._eggIndex], OneShot.AnimationName));
        Assert.False(egg._graphicsObj[egg._eggIndex].ActiveSelf);
        Assert.False(egg.GetComponent<BoxCollider2D>()!.Enabled);
    }

    /// <summary>
    /// Each activation rolls a new colour at once, since the loop never steps a frame. With 900
    /// rolls each colour is expected 300 times, and the band of 60 either way is over four standard
    /// deviations (about 14), while the fixed seed keeps the result repeatable.
    /// </summary>
    [Fact]
    public void EggColoursComeInThirdsAndCarryTheirTag()
    {
        var (g, _, _) = EffectKit.Game(7);
        using var __ = g;
        var egg = EffectKit.Pillar(g)._eggObject!;
        var counts = new int[3];
        for (int i = 0; i < 900; i++)
        {
            egg.Node.SetActive(false);
            egg.Node.SetActive(true);
            counts[egg._eggIndex]++;
            Assert.Equal(egg._tags[egg._eggIndex], egg.Node.Tag);
            // The graphic of the previous roll must go off when a new one comes on, or two colours
            // would show together.
            Assert.Single(egg._graphicsObj, n => n.ActiveSelf);
        }
        Assert.All(counts, c => Assert.InRange(c, 240, 360));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARockBreaksUnderADashAndKillsOtherwise(bool dashing)
    {
        var (g, gm, pm) = EffectKit.Game();
        using var __ = g;
        var rock = EffectKit.Pillar(g)._rockObject!;
        rock.Node.SetActive(true);
        g.Step(); // its first frame
        pm.didDash = dashing;
        int rocks = g.GetStoredInt(nameof(StatsData.TotalRocks));
        Touch(rock, rock.GetComponent<BoxCollider2D>()!, pm);
        // The same touch has two exclusive outcomes: a dash adds one to the stored rocks and plays
        // the break effect, while without a dash the count stays and the character dies.
        Assert.Equal(dashing ? rocks + 1 : rocks, g.GetStoredInt(nameof(StatsData.TotalRocks)));
        Assert.Equal(!dashing, gm._isDead);
        Assert.Equal(dashing, EffectKit.Playing(rock._rockCollected, OneShot.AnimationName));
        // The collider goes off in both cases, so one rock cannot act twice.
        Assert.False(rock.GetComponent<BoxCollider2D>()!.Enabled);
        var d = pm._death!;
        // A rock death must not show the parachute, which is kept for falls.
        if (!dashing) Assert.False(d._parachute!.Node.ActiveSelf);
    }

    [Fact]
    public void ALeafTouchedDuringADashIsSpentUntilShownAgain()
    {
        var (g, gm, pm) = EffectKit.Game();
        using var __ = g;
        var leaf = EffectKit.Pillar(g)._leafObject!;
        leaf.Node.SetActive(true);
        g.Step(); // its first frame
        var edge = leaf.GetComponent<EdgeCollider2D>()!;
        // A dashing touch gives no score, no leaf and no bounce animation, yet still turns the
        // edge collider off.
        pm.didDash = true;
        int score = gm._score;
        Touch(leaf, edge, pm);
        Assert.Equal(score, gm._score);
        Assert.Equal(0, pm._power!._currentLeafs);
        Assert.False(edge.Enabled);
        Assert.False(EffectKit.Playing(leaf._leafAnim, OneShot.AnimationName));

        // Hiding and showing the leaf is what turns its collider on again, and it happens within
        // SetActive, with no frame in between.
        leaf.Node.SetActive(false);
        leaf.Node.SetActive(true);
        Assert.True(edge.Enabled);
        pm.didDash = false;
        Touch(leaf, edge, pm);
        // The same leaf now counts: one point and one leaf towards the power-up, both from a
        // single touch.
        Assert.Equal(score + 1, gm._score);
        Assert.Equal(1, pm._power._currentLeafs);
        Assert.True(leaf.Node.ActiveSelf); // the leaf stays after a bounce
        Assert.True(EffectKit.Playing(leaf._leafAnim, OneShot.AnimationName));
    }

    [Fact]
    public void ContactsNotFromThePlayerAreIgnoredAndSpendNothing()
    {
        var (g, gm, _) = EffectKit.Game();
        using var __ = g;
        var p = EffectKit.Pillar(g);
        // Another pillar's collider stands in for anything that is not the character. It goes to
        // the items' handlers alone, so what is tested is their own check of who touched them.
        var stranger = EffectKit.Pillar(g, 2).GetComponent<BoxCollider2D>()!; // tagged "Platform"
        foreach (var n in new Node[] { p._gemObject!.Node, p._eggObject!.Node, p._rockObject!.Node, p._leafObject!.Node }) n.SetActive(true);
        g.Step();
        int gems = gm._gem, score = gm._score;
        p._gemObject.OnTriggerEnter(stranger);
        p._eggObject.OnTriggerEnter(stranger);
        p._rockObject.OnTriggerEnter(stranger);
        p._leafObject.OnTriggerEnter(stranger);
        Assert.Equal(gems, gm._gem);
        Assert.Equal(score, gm._score);
        Assert.False(gm._isDead);
        Assert.True(p._gemObject.Node.ActiveSelf);
        // A collider switched off before that check would leave the item dead to the character's
        // later touch.
        Assert.True(p._eggObject.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.True(p._rockObject.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.True(p._leafObject.GetComponent<EdgeCollider2D>()!.Enabled);
    }

    /// <summary>
    /// The leaf row goes without a dash because a dashing touch does not count a leaf.
    /// </summary>
    [Theory]
    [InlineData("Rock", true)]
    [InlineData("EggBlue", true)]
    [InlineData("GemStone", true)]
    [InlineData("Leaf", false)]
    public void ThePickUpIconOfTheItemRisesAndTheOthersGoDown(string tag, bool dashing)
    {
        var (g, _, pm) = EffectKit.Game();
        using var __ = g;
        var c = pm.GetComponent<PlayerCollectables>()!;
        // A bare node with a tag and a trigger collider is enough, as the icon is chosen from the
        // tag and no item component is involved.
        var item = g.Scene.CreateNode("Item");
        item.Tag = tag;
        var col = item.AddComponent<BoxCollider2D>();
        col.IsTrigger = true;
        pm.didDash = dashing;
        pm.OnTriggerEnter(col);
        // Half a second lets the icon reach full scale and ends before it starts to fall.
        g.StepSeconds(0.5f);
        var expected = tag switch { "Rock" => c._rockCollect, "EggBlue" => c._eggBlueCollect, "GemStone" => c._gemStoneCollect, _ => c._leafCollect };
        // Comparing all six icons by reference proves both that the right one is up at scale 1 and
        // that the other five rest at 0.
        foreach (var icon in new[] { c._leafCollect, c._rockCollect, c._eggRedCollect, c._eggBlueCollect, c._eggGreenCollect, c._gemStoneCollect })
            Assert.Equal(icon == expected ? 1f : 0f, icon!.Node.LocalScale, 3);
    }
}
