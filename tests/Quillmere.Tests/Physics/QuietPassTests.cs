using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Tests.Physics.PhysicsKit;

namespace Quillmere.Tests.Physics;

/// <summary>A step looks only at the colliders that can have changed; the rest are passed over, and must be exactly
/// those a look at every collider would pass over (debug builds check each one passed over).</summary>
public class QuietPassTests
{
    private static readonly float[] RowX = { -300f, -41f, -9f, 30f, 57f, 118f, 259f, 262f, 515f, 700f };

    /// <summary>A row of parked platforms, each with an item on it whose trigger rides the platform's body.</summary>
    private static (Node[] platforms, BoxCollider2D[] items) Row(Scene scene)
    {
        var platforms = new Node[RowX.Length];
        var items = new BoxCollider2D[RowX.Length];
        for (int i = 0; i < RowX.Length; i++)
        {
            platforms[i] = Ground(scene, new Vector3(RowX[i], -0.2f, 0), new Vector2(2, 0.4f));
            var item = scene.CreateNode("Gem", platforms[i]);
            item.LocalPosition = new Vector3(0, 1.2f, 0);
            items[i] = item.AddComponent<BoxCollider2D>();
            items[i].Size = new Vector2(0.5f, 0.5f);
            items[i].IsTrigger = true;
        }
        return (platforms, items);
    }

    [Theory]
    [InlineData(0)] // first in the list, far to the left
    [InlineData(3)] // just after the items taken away
    [InlineData(6)] // 259 and 262 share a bucket with x = 3 and with each other
    [InlineData(7)]
    [InlineData(9)] // last
    public void A_platform_rebuilt_while_passed_over_is_met_with_its_item_after_colliders_before_it_came_and_went(int target)
    {
        var (scene, _) = NewScene();
        // A dynamic body far from every platform of the row; a new one would have every collider looked at again.
        var dropped = Crate(scene, new Vector3(0, 0.5f, 0));
        Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(2, 0.4f));
        var (platforms, items) = Row(scene);
        scene.Run(0.2f);
        Assert.All(platforms, p => Assert.True(p.GetComponent<BoxCollider2D>()!.IsParked));

        // Places taken out of the middle of the list and added at its end: every later place moves.
        items[1].Node.SetActive(false);
        items[2].Enabled = false;
        scene.Run(0.1f);
        items[1].Node.SetActive(true);
        scene.Run(0.1f);
        // Rebuilt only when next looked at, which takes its item onto the new body as well.
        var box = platforms[target].GetComponent<BoxCollider2D>()!;
        box.Size = new Vector2(3, 0.4f);

        var log = dropped.Log();
        dropped.Position = new Vector3(RowX[target] + 1.3f, 3f, 0); // over the wider box only
        Assert.True(scene.RunUntil(() => log.Collisions.Count > 0, 3f), "fell through the platform");
        Assert.Same(platforms[target], log.Collisions[0].Other);
        Assert.Empty(log.Triggers); // the item stands over the middle, not where this one fell
        Assert.Same(box.OwnBody, items[target].Fixture!.Body);

        dropped.Position = new Vector3(RowX[target], 3f, 0);
        dropped.Body().Velocity = Vector2.Zero;
        Assert.True(scene.RunUntil(() => log.Triggers.Count > 0, 3f), "passed through the item without meeting it");
        Assert.Same(items[target], log.Triggers[0]);
    }

    [Fact]
    public void An_item_under_a_platform_switched_off_and_on_gets_a_body_of_its_own_and_then_joins_the_platform_again()
    {
        var (scene, _) = NewScene();
        var crate = Crate(scene, new Vector3(0, 0.5f, 0));
        Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(2, 0.4f));
        var (platforms, items) = Row(scene);
        scene.Run(0.2f);
        var box = platforms[4].GetComponent<BoxCollider2D>()!;
        var item = items[4];
        Assert.Same(box.OwnBody, item.Fixture!.Body);

        box.Enabled = false;
        scene.Run(0.1f);
        Assert.Null(box.OwnBody);
        Assert.Null(box.Fixture);
        Assert.Same(item.OwnBody, item.Fixture!.Body);

        box.Enabled = true;
        scene.Run(0.1f);
        Assert.NotNull(box.OwnBody);
        // Parked far from everything, it keeps the body it has until a body comes near.
        var log = crate.Log();
        crate.Position = new Vector3(RowX[4], 3f, 0);
        Assert.True(scene.RunUntil(() => log.Collisions.Count > 0, 3f));
        Assert.Same(item, Assert.Single(log.Triggers));
        Assert.Null(item.OwnBody);
        Assert.Same(box.OwnBody, item.Fixture!.Body);
    }

    /// <summary>Moves its node by a fixed step every physics step.</summary>
    private sealed class Drift : Component
    {
        public Vector3 PerStep;
        protected internal override void OnPhysicsStep() => Node.Position += PerStep;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // its motion falls behind while far, and catches up when a body comes near
    public void A_parked_platform_moving_every_step_meets_a_resting_crate_where_it_goes_item_first(bool dozes)
    {
        var (scene, _) = NewScene();
        Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(4, 0.4f));
        var crate = Crate(scene, new Vector3(0, 0.25f, 0));
        var log = crate.Log();
        var platform = Ground(scene, new Vector3(24, 0.3f, 0), new Vector2(0.4f, 0.4f));
        var item = scene.CreateNode("Gem", platform);
        item.LocalPosition = new Vector3(-1.5f, 0, 0); // ahead of the platform on its way
        var trigger = item.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(0.3f, 0.3f);
        trigger.IsTrigger = true;
        var drift = platform.AddComponent<Drift>();
        drift.PerStep = new Vector3(-0.05f, 0, 0);
        if (dozes) platform.AddComponent<Behind>();
        scene.Run(0.5f);
        Assert.True(platform.GetComponent<BoxCollider2D>()!.IsParked);
        log.Collisions.Clear(); // the crate's landing on the ground

        Assert.True(scene.RunUntil(() => log.Collisions.Count > 0, 12f), "the platform went through the crate");
        Assert.Same(platform, log.Collisions[0].Other);
        Assert.Same(trigger, Assert.Single(log.Triggers));
        Assert.InRange(platform.Position.X, 0.2f, 2f);
    }

    /// <summary>Motion said to lag a little behind, with nothing to catch up on.</summary>
    private sealed class Behind : Component, ISleepingMotion
    {
        public float Lag => 0.6f;
        public void Wake() { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // or until its own node moves
    public void A_body_let_back_in_stays_in_the_world_when_the_mover_leaves_until_a_collider_comes_or_goes(bool moved)
    {
        // The pass has always passed such a one over until the next change of layout: results depend on when it parks.
        var (scene, _) = NewScene();
        var (platforms, items) = Row(scene);
        var crate = Crate(scene, new Vector3(RowX[4] - 20f, 3f, 0));
        crate.Body().GravityScale = 0f;
        scene.Run(0.2f);
        var box = platforms[4].GetComponent<BoxCollider2D>()!;
        Assert.True(box.IsParked);

        crate.Position = new Vector3(RowX[4], 3f, 0);
        scene.Run(0.1f);
        Assert.False(box.IsParked);
        crate.Position = new Vector3(RowX[4] - 20f, 3f, 0);
        scene.Run(0.5f);
        Assert.False(box.IsParked);

        if (moved) platforms[4].Position += new Vector3(0.5f, 0, 0);
        else items[8].Node.SetActive(false); // anywhere along the row
        scene.Run(0.1f);
        Assert.True(box.IsParked);
    }
}
