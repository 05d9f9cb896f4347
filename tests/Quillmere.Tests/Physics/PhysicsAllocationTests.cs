using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Tests.Physics.PhysicsKit;

namespace Quillmere.Tests.Physics;

public class PhysicsAllocationTests
{
    /// <summary>Bobs its node up and down every physics step, as a pillar does.</summary>
    private sealed class Bob : Component
    {
        private int _step;
        protected internal override void OnPhysicsStep()
        {
            _step++;
            float dir = (_step / 30) % 2 == 0 ? 1f : -1f;
            Node.Position += new Vector3(0, 0.02f * dir, 0);
        }
    }

    /// <summary>A bobbing pillar carrying an item's trigger, as the tower's pillars do.</summary>
    private static void BobbingPillarWithGem(Scene scene, Vector3 at, Vector3 itemAt, float itemSize)
    {
        var pillar = Ground(scene, at, new Vector2(2, 0.4f));
        pillar.AddComponent<Bob>();
        var item = scene.CreateNode("Gem", pillar);
        item.LocalPosition = itemAt;
        var trigger = item.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(itemSize, itemSize);
    }

    [Fact]
    public void Steady_steps_with_fifty_bodies_allocate_nothing()
    {
        var (scene, _) = NewScene();
        var riders = new List<Node>();
        for (int i = 0; i < 25; i++)
        {
            // A bobbing pillar with an item trigger on it and a rider attached, as the character rides.
            BobbingPillarWithGem(scene, new Vector3(i * 3, -0.2f, 0), new Vector3(0.8f, 0.5f, 0), 0.3f);
            var rider = Crate(scene, new Vector3(i * 3 - 0.3f, 0.3f, 0));
            rider.Log().OnCollision = c => rider.SetParent(c.Other);
            riders.Add(rider);
            // And a body bouncing between walls in zero friction, never at rest.
            var ball = Crate(scene, new Vector3(i * 3, 3, 0), size: 0.3f);
            ball.Body().GravityScale = 0f;
            ball.Body().Velocity = new Vector2(2, 1);
        }
        scene.Run(2f);
        Assert.All(riders, r => Assert.NotNull(r.Parent));
        // As long again as is measured, so the bounces' paths have all run (and been compiled) before.
        scene.Run(5f);

        Assert.Equal(0, Allocations.Fewest(_ => scene.Run(5f)));
    }

    [Fact]
    public void A_fast_body_passing_close_by_walls_it_never_hits_allocates_nothing()
    {
        var (scene, _) = NewScene();
        // A tall column of thin ledges, each a hair beside the falling body's path: near enough to be swept for an
        // impact every step, never hit.
        for (int i = 0; i < 60; i++) Ground(scene, new Vector3(0.29f, -i * 2f, 0), new Vector2(0.05f, 1.5f));
        var faller = Crate(scene, new Vector3(0, 2, 0));
        faller.Body().GravityScale = 0f;
        faller.Body().Velocity = new Vector2(0, -30f); // half a unit a step: well past the sweep threshold
        scene.Run(0.5f);

        Assert.Equal(0, Allocations.Fewest(_ => scene.Run(0.5f)));
        Assert.Equal(0f, faller.Position.X, 4); // it slid past them all, untouched
        Assert.True(faller.Position.Y < -20f, $"still falling fast: {faller.Position}");
    }

    [Fact]
    public void A_body_standing_in_a_trigger_on_a_bobbing_platform_allocates_nothing()
    {
        var (scene, _) = NewScene();
        BobbingPillarWithGem(scene, new Vector3(0, -0.2f, 0), new Vector3(0f, 0.4f, 0), 0.6f);
        var rider = Crate(scene, new Vector3(0.1f, 0.3f, 0));
        rider.Log().OnCollision = c => rider.SetParent(c.Other);
        scene.Run(2f);
        Assert.Single(rider.Log().Triggers); // it met the item once, and stays in it, tested every step

        Assert.Equal(0, Allocations.Fewest(_ => scene.Run(2f)));
        Assert.Single(rider.Log().Triggers);
    }

    [Fact]
    public void More_bodies_touching_at_once_than_ever_before_allocate_nothing()
    {
        var (scene, _) = NewScene();
        var crates = new List<Node>();
        for (int i = 0; i < 12; i++)
        {
            Ground(scene, new Vector3(i * 3, -0.2f, 0), new Vector2(2, 0.4f));
            var crate = Crate(scene, new Vector3(i * 3, 0.6f, 0));
            crate.Body().GravityScale = 0f; // held above its ground until its round
            crates.Add(crate);
        }
        scene.Run(0.2f);

        // Each round lets three more fall onto their ground: contacts the world never had at once before. The first
        // round runs every path once; the others are counted, and the fewest bytes taken, as a compilation finishing
        // in the middle of a round counts what the runtime did, while a contact made anew costs in every round.
        var bytes = new List<long>();
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = round * 3; i < round * 3 + 3; i++)
            {
                crates[i].Body().GravityScale = 1f;
                crates[i].Body().Velocity = new Vector2(0, -1f); // wakes it
            }
            scene.Run(1f);
            if (round > 0) bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(bytes.Min() == 0, $"bytes per round: {string.Join(", ", bytes)}");
        Assert.All(crates, c => Assert.InRange(c.Position.Y, 0.2f, 0.3f)); // all came down and rest on their ground
    }
}
