using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Tests.Physics.PhysicsKit;

namespace Quillmere.Tests.Physics;

public class OutOfReachTests
{
    [Fact]
    public void A_platform_no_dynamic_body_can_reach_leaves_the_world_and_comes_back_where_its_node_went()
    {
        var (scene, _) = NewScene();
        Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(2, 0.4f));
        Crate(scene, new Vector3(0, 0.5f, 0)); // a dynamic body, far from the other platform
        var far = Ground(scene, new Vector3(40, -0.2f, 0), new Vector2(2, 0.4f));
        var item = scene.CreateNode("Item", far);
        item.LocalPosition = new Vector3(0, 1.2f, 0);
        var trigger = item.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(0.5f, 0.5f);
        trigger.IsTrigger = true;
        var farCollider = far.GetComponent<BoxCollider2D>()!;
        scene.Run(0.2f);
        Assert.False(farCollider.OwnBody!.Enabled);

        far.Position = new Vector3(40, -3f, 0); // moved while out of the world
        scene.Run(0.1f);
        var dropped = Crate(scene, new Vector3(40, -0.5f, 0));
        var log = dropped.Log();
        Assert.True(scene.RunUntil(() => log.Collisions.Count > 0));
        Assert.Same(far, log.Collisions[0].Other);
        Assert.True(farCollider.OwnBody!.Enabled);
        Assert.Single(log.Triggers); // the item, carried along with its platform
        scene.Run(1f);
        Assert.InRange(dropped.Position.Y, -3f + 0.2f + 0.25f - 0.05f, -3f + 0.2f + 0.25f + 0.05f);
        Assert.Single(log.Collisions);
    }

    [Fact]
    public void An_item_shown_on_a_platform_that_moved_while_out_of_the_world_stands_on_it_when_the_platform_comes_back()
    {
        var (scene, _) = NewScene();
        Crate(scene, new Vector3(0, 0.5f, 0));
        Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(2, 0.4f));
        var far = Ground(scene, new Vector3(40, -0.2f, 0), new Vector2(2, 0.4f));
        var item = scene.CreateNode("Item", far);
        item.LocalPosition = new Vector3(0, 1.2f, 0);
        item.SetActive(false);
        var trigger = item.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(0.5f, 0.5f);
        trigger.IsTrigger = true;
        scene.Run(0.2f);
        Assert.False(far.GetComponent<BoxCollider2D>()!.OwnBody!.Enabled);

        far.Position = new Vector3(60, -3f, 0); // moved away out of the world, and then its item shows
        scene.Run(0.1f);
        item.SetActive(true);
        scene.Run(0.1f);
        var dropped = Crate(scene, new Vector3(60, -0.5f, 0));
        var log = dropped.Log();
        Assert.True(scene.RunUntil(() => log.Collisions.Count > 0));
        Assert.Same(far, log.Collisions[0].Other);
        Assert.Single(log.Triggers); // met on the way down, where the item stands
    }

    /// <summary>Motion that has fallen a little behind and has nothing to catch up on.</summary>
    private sealed class Dozing : Component, ISleepingMotion
    {
        public int Woken;
        public float Lag => 0.5f;
        public void Wake() => Woken++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quiet_platform_moved_by_its_parent_or_itself_is_met_where_it_went(bool byParent)
    {
        var (scene, _) = NewScene();
        var dropped = Crate(scene, new Vector3(0, 0.5f, 0));
        var log = dropped.Log();
        Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(2, 0.4f));
        var holder = scene.CreateNode("Holder");
        var far = Ground(scene, new Vector3(40, -0.2f, 0), new Vector2(2, 0.4f), parent: holder);
        var dozing = far.AddComponent<Dozing>();
        scene.Run(0.3f); // out of the world, and quiet: passed by without a look

        if (byParent) holder.Position = new Vector3(20, -2f, 0);
        else far.Position = new Vector3(60, -2.2f, 0);
        scene.Run(0.1f);
        log.Collisions.Clear();
        dropped.Position = new Vector3(60, 0f, 0); // the same body carried over, so nothing else changes in the world
        Assert.True(scene.RunUntil(() => log.Collisions.Count > 0, 3f), "fell through where the platform went");
        Assert.Same(far, log.Collisions[0].Other);
        Assert.True(dozing.Woken > 0); // asked to catch up before its body came back
    }
}
