/*
 * Puts a trigger item on a child node of a static platform and checks that its fixture sits on the
 * platform's OwnBody, leaving the item's own OwnBody null. The tests then drift, turn, resize,
 * switch off, copy or destroy the platform, or move, hide or hand over the item, and run the scene
 * so the change is taken up. Where the trigger really is gets probed by dropping a crate and
 * counting the trigger entries, mostly on both sides.
 */
using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Tests.Physics.PhysicsKit;

namespace Quillmere.Tests.Physics;

/// <summary>A collider under a platform's node rides the platform's body instead of following on a body of its own.</summary>
public class JoinedColliderTests
{
    /// <summary>Moves its node by a fixed step every physics step.</summary>
    private sealed class Drift : Component
    {
        public Vector3 PerStep;
        protected internal override void OnPhysicsStep() => Node.Position += PerStep;
    }

    /// <summary>
    /// The platform is narrow, 0.2 wide, and the item's box is 0.5 square. With the platform at y =
    /// -0.2 and the item at local y = 2, the trigger spans y from 1.55 to 2.05, clear of the
    /// platform's top at 0, so a crate dropped from y = 4 meets it first.
    /// </summary>
    private static (Node platform, Node item, BoxCollider2D trigger) PlatformWithItem(Scene scene, Vector3 at, Vector3 itemLocal)
    {
        var platform = Ground(scene, at, new Vector2(0.2f, 0.4f));
        var item = scene.CreateNode("Gem", platform);
        item.Tag = "GemStone";
        item.LocalPosition = itemLocal;
        var trigger = item.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(0.5f, 0.5f);
        trigger.IsTrigger = true;
        return (platform, item, trigger);
    }

    [Theory]
    [InlineData(6f, 1)]   // where the drifting platform carried the item
    [InlineData(0f, 0)]   // where the item started
    public void A_trigger_on_a_drifting_platform_fires_on_both_sides_where_the_platform_took_it(float dropX, int expected)
    {
        var (scene, _) = NewScene();
        var (platform, item, trigger) = PlatformWithItem(scene, new Vector3(0, -0.2f, 0), new Vector3(0, 2, 0));
        var drift = platform.AddComponent<Drift>();
        drift.PerStep = new Vector3(0.1f, 0, 0);
        // Drift counts physics steps, not frames: 1.2 seconds are 72 frames here but 60 steps, and
        // 60 * 0.1 = 6.
        scene.Run(1.2f); // 60 steps: 6 to the right
        // Stopped before the drop, so the item is still at x = 6 when the crate gets there.
        drift.Enabled = false;

        // Joined means both: the fixture sits on the platform's body, and the item keeps no body
        // of its own.
        Assert.Same(platform.GetComponent<BoxCollider2D>()!.OwnBody, trigger.Fixture!.Body);
        Assert.Null(trigger.OwnBody);
        var itemLog = item.Log();
        var crate = Crate(scene, new Vector3(dropX, 4, 0));
        var crateLog = crate.Log();
        scene.Run(1.5f);

        Assert.Equal(expected, crateLog.Triggers.Count);
        Assert.Equal(expected, itemLog.Triggers.Count);
        if (expected > 0)
        {
            Assert.Same(trigger, crateLog.Triggers[0]);
            Assert.Same(crate.GetComponent<BoxCollider2D>(), itemLog.Triggers[0]);
        }
    }

    [Theory]
    [InlineData("moved item", 3f, 1)]      // the item moved on its platform: the trigger goes with it
    [InlineData("moved item", 0f, 0)]
    [InlineData("platform off", 0f, 1)]    // the platform's box is switched off: the item keeps its trigger
    [InlineData("platform resized", 0f, 1)] // the platform's box is rebuilt: the item joins the new body
    [InlineData("turned platform", -2f, 1)] // a quarter turn takes the item from above the platform to its left
    [InlineData("turned platform", 0f, 0)]
    public void A_joined_trigger_keeps_up_with_changes_to_its_platform(string change, float dropX, int expected)
    {
        var (scene, _) = NewScene();
        var (platform, item, trigger) = PlatformWithItem(scene, new Vector3(0, -0.2f, 0), new Vector3(0, 2, 0));
        // Lets the item join the platform first, so that the switch changes a joined trigger and
        // not one still to be built.
        scene.Run(0.1f);
        var box = platform.GetComponent<BoxCollider2D>()!;
        switch (change)
        {
            // The item now stands at x = 3. Crate and trigger each reach 0.25 to the side, so a
            // crate at x = 0 passes well clear of it.
            case "moved item": item.LocalPosition = new Vector3(3, 2, 0); break;
            // The body the trigger was riding belongs to this box, so the trigger needs another
            // one to stay in the world.
            case "platform off": box.Enabled = false; break;
            case "platform resized": box.Size = new Vector2(0.3f, 0.4f); break;
            // Turning by 90 degrees takes the item's offset (0, 2) to (-2, 0), so it ends at x =
            // -2, level with the platform.
            case "turned platform": platform.Rotation = 90f; break;
        }
        scene.Run(0.1f);

        var itemLog = item.Log();
        var crateLog = Crate(scene, new Vector3(dropX, 4, 0)).Log();
        scene.Run(1.5f);

        Assert.Equal(expected, crateLog.Triggers.Count);
        Assert.Equal(expected, itemLog.Triggers.Count);
        // A fixture left on a body that was taken out of the world would fail here.
        Assert.NotNull(trigger.Fixture!.Body.World);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // then moved out from under any platform
    public void An_item_handed_to_another_platform_while_nothing_is_near_rides_the_new_one(bool thenLoose)
    {
        var (scene, _) = NewScene();
        var (platform, item, trigger) = PlatformWithItem(scene, new Vector3(0, -0.2f, 0), new Vector3(0, 2, 0));
        var other = Ground(scene, new Vector3(1, -0.2f, 0), new Vector2(0.2f, 0.4f));
        scene.Run(0.2f); // parked, joined and passed over, both
        Assert.Same(platform.GetComponent<BoxCollider2D>()!.OwnBody, trigger.Fixture!.Body);

        // The item stays at x = 0 although its new platform stands at x = 1, so the crate below is
        // dropped at x = 0 in both cases.
        item.SetParent(other); // where it stands in the world stays as it was
        if (thenLoose) item.SetParent(null);
        scene.Run(0.1f);
        // Loose, the trigger must have an OwnBody again and sit on it; handed over, it must sit on
        // the other platform's body.
        if (thenLoose) Assert.Same(trigger.OwnBody, trigger.Fixture!.Body);
        else Assert.Same(other.GetComponent<BoxCollider2D>()!.OwnBody, trigger.Fixture!.Body);

        var itemLog = item.Log();
        var crateLog = Crate(scene, new Vector3(0, 4, 0)).Log();
        scene.Run(1.5f);
        Assert.Same(trigger, Assert.Single(crateLog.Triggers));
        Assert.Single(itemLog.Triggers);
    }

    [Fact]
    public void Hiding_and_showing_an_item_takes_its_trigger_off_and_back_onto_the_platform_body()
    {
        var (scene, _) = NewScene();
        var (platform, item, trigger) = PlatformWithItem(scene, new Vector3(0, -0.2f, 0), new Vector3(0, 2, 0));
        scene.Run(0.1f);
        // Kept in a variable, so the later counts are taken on this same body: two fixtures are
        // the platform's box and the item's trigger.
        var platformBody = platform.GetComponent<BoxCollider2D>()!.OwnBody!;
        Assert.Equal(2, platformBody.FixtureList.Count);

        item.SetActive(false);
        scene.Run(0.1f);
        Assert.Single(platformBody.FixtureList);
        var hidden = Crate(scene, new Vector3(0, 4, 0));
        scene.Run(1.5f);
        Assert.Empty(hidden.Log().Triggers);
        // Removed so that the next crate falls alone and is the one that meets the trigger.
        hidden.Destroy();

        item.SetActive(true);
        var crateLog = Crate(scene, new Vector3(0, 4, 0)).Log();
        scene.Run(1.5f);
        Assert.Equal(2, platformBody.FixtureList.Count);
        Assert.Single(crateLog.Triggers);
        Assert.Same(trigger, crateLog.Triggers[0]);
    }

    [Fact]
    public void A_copied_platform_carries_its_own_item_trigger_and_the_template_is_left_alone()
    {
        var (scene, _) = NewScene();
        var (template, _, templateTrigger) = PlatformWithItem(scene, new Vector3(0, -0.2f, 0), new Vector3(0, 2, 0));
        scene.Run(0.1f);
        var copy = scene.Instantiate(template);
        // Moved 8 to the right, well away from the template's item, so a crate dropped at x = 8
        // can meet only the copy's trigger.
        copy.Position = new Vector3(8, -0.2f, 0);
        scene.Run(0.1f);

        var copyTrigger = copy.Children.Single(c => c.Name == "Gem").GetComponent<BoxCollider2D>()!;
        // Each trigger must ride the body of its own platform: a copy that shared the template's
        // body would fail one of these two checks.
        Assert.Same(copy.GetComponent<BoxCollider2D>()!.OwnBody, copyTrigger.Fixture!.Body);
        Assert.Same(template.GetComponent<BoxCollider2D>()!.OwnBody, templateTrigger.Fixture!.Body);

        var crateLog = Crate(scene, new Vector3(8, 4, 0)).Log();
        scene.Run(1.5f);
        Assert.Single(crateLog.Triggers);
        Assert.Same(copyTrigger, crateLog.Triggers[0]);

        // With the template and its body gone, the copy's trigger must still be on a body in the
        // world.
        template.Destroy();
        scene.Run(0.1f);
        Assert.NotNull(copyTrigger.Fixture!.Body.World);
    }
}
