/*
 * Drops crates onto platforms and through triggers and checks what the ContactLog recorders on
 * both nodes heard. A solid touch lands in Collisions and a trigger touch in Triggers, one entry
 * per begin and none for the steps while the touch lasts. Recorders can also carry a handler,
 * which two tests use to change the scene or throw while contacts are being delivered. The
 * MemoryLogSink from NewScene shows whether anything was logged on the way.
 */
using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Tests.Physics.PhysicsKit;

namespace Quillmere.Tests.Physics;

public class ContactNotificationTests
{
    [Fact]
    public void A_box_dropped_on_a_platform_tells_each_side_once_while_it_rests()
    {
        var (scene, log) = NewScene();
        // The top lies at -0.2 + 0.4 / 2 = 0, so a crate of size 0.5 comes to rest with its centre
        // near 0.25.
        var ground = Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(4, 0.4f));
        var crate = Crate(scene, new Vector3(0, 2, 0));
        var groundLog = ground.Log();
        var crateLog = crate.Log();
        // Added directly, because Log() would hand back the recorder the crate already has. Being
        // disabled, this second one must hear nothing of the same contact.
        var deaf = crate.AddComponent<ContactLog>();
        deaf.Enabled = false;

        scene.Run(3f);

        var hit = Assert.Single(crateLog.Collisions);
        Assert.Same(ground, hit.Other);
        Assert.Equal("Platform", hit.OtherTag);
        Assert.Same(ground.GetComponent<BoxCollider2D>(), hit.OtherCollider);
        Assert.Null(hit.OtherBody);
        var seen = Assert.Single(groundLog.Collisions);
        Assert.Same(crate, seen.Other);
        Assert.Equal("Player", seen.OtherTag);
        Assert.Same(crate.Body(), seen.OtherBody);
        Assert.Empty(deaf.Collisions);
        Assert.Empty(crateLog.Triggers);
        Assert.InRange(crate.Position.Y, 0.25f, 0.28f); // resting on the top at y = 0, within Aether's skin
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Each_new_touch_after_leaving_is_a_new_begin()
    {
        var (scene, _) = NewScene();
        var ground = Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(4, 0.4f));
        var crate = Crate(scene, new Vector3(0, 1, 0));
        var crateLog = crate.Log();
        var groundLog = ground.Log();
        scene.Run(2f);
        Assert.Single(crateLog.Collisions);

        // The ground reaches from x = -2 to 2, so at x = 1 the crate lands on the same platform
        // again and both recorders go from one entry to two.
        crate.Position = new Vector3(1, 2, 0); // lifted by game code: leaves the ground, falls back
        scene.Run(2f);

        Assert.Equal(2, crateLog.Collisions.Count);
        Assert.Equal(2, groundLog.Collisions.Count);
        Assert.Equal(1f, crate.Position.X, 3);
    }

    [Fact]
    public void A_collider_on_a_child_of_the_body_tells_the_child_and_the_body_node()
    {
        var (scene, _) = NewScene();
        Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(4, 0.4f));
        var hero = scene.CreateNode("Hero");
        hero.Position = new Vector3(0, 2, 0);
        hero.AddComponent<RigidBody2D>();
        var feet = scene.CreateNode("Feet", hero);
        // The box's lower edge is 0.5 - 0.25 = 0.25 above the hero node. With that edge resting at
        // y = 0, the hero stands at about -0.25, which is the range checked at the end.
        feet.LocalPosition = new Vector3(0, 0.5f, 0);
        feet.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        var heroLog = hero.Log();
        var feetLog = feet.Log();

        scene.Run(2f);

        Assert.Single(heroLog.Collisions);
        Assert.Single(feetLog.Collisions);
        Assert.Same(hero.Body(), feet.GetComponent<BoxCollider2D>()!.AttachedBody);
        // The feet carry the body: the hero node rests half a box below its feet.
        Assert.InRange(hero.Position.Y, 0.25f - 0.5f, 0.28f - 0.5f);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]   // collider switched off
    [InlineData(true, false, 0)]   // node hidden
    public void A_box_falling_through_a_trigger_enters_it_once_and_is_not_stopped(bool enabled, bool active, int expected)
    {
        var (scene, _) = NewScene();
        var gem = Ground(scene, new Vector3(0, 0, 0), new Vector2(2, 0.5f), tag: "GemStone");
        var trigger = gem.GetComponent<BoxCollider2D>()!;
        // IsTrigger, Enabled and the node's active state are all set before the first step, so no
        // step sees the box in another state.
        trigger.IsTrigger = true;
        trigger.Enabled = enabled;
        gem.SetActive(active);
        var gemLog = gem.AddComponent<ContactLog>();
        var crate = Crate(scene, new Vector3(0, 2, 0));
        var crateLog = crate.Log();

        scene.Run(1.5f);

        // Checked in all three cases: a working trigger must not hold the crate up any more than
        // one that is switched off or hidden.
        Assert.True(crate.Position.Y < -2f, $"the crate should fall through, is at {crate.Position.Y}");
        Assert.Equal(expected, crateLog.Triggers.Count);
        Assert.Equal(expected, gemLog.Triggers.Count);
        if (expected == 1)
        {
            // Each side is given the other side's collider, not its own.
            Assert.Same(trigger, crateLog.Triggers[0]);
            Assert.Same(crate.GetComponent<BoxCollider2D>(), gemLog.Triggers[0]);
        }
        Assert.Empty(crateLog.Collisions);
        Assert.Empty(gemLog.Collisions);
    }

    [Fact]
    public void Handlers_may_disable_freeze_move_and_destroy_while_contacts_are_delivered()
    {
        var (scene, log) = NewScene();
        var ground = Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(4, 0.4f));
        var leaf = Ground(scene, new Vector3(0, 1, 0), new Vector2(1, 0.2f), tag: "Leaf");
        var leafBox = leaf.GetComponent<BoxCollider2D>()!;
        leafBox.IsTrigger = true;
        // This runs inside the delivery of the very contact that it switches off. The crate must
        // still get its entry for that contact, whichever side is told first.
        leaf.Log().OnTrigger = _ => leafBox.Enabled = false; // an item reacts once
        var crate = Crate(scene, new Vector3(0, 3, 0));
        var crateLog = crate.Log();
        var body = crate.Body();
        // Runs on the first touch with the ground: the crate is frozen, stopped and moved, and the
        // ground destroyed, all during delivery. Kinematic and without velocity, the crate must
        // then stay at (5, 5) for the rest of the run.
        crateLog.OnCollision = c =>
        {
            body.IsKinematic = true;
            body.Velocity = Vector2.Zero;
            crate.Position = new Vector3(5, 5, 0);
            c.Other.Destroy();
        };

        scene.Run(2f);

        Assert.Single(crateLog.Triggers);          // the leaf switched its trigger off, the crate still heard of it
        Assert.Single(leaf.Log().Triggers);
        Assert.Single(crateLog.Collisions);
        Assert.True(ground.IsDestroyed);
        Assert.Equal(new Vector3(5, 5, 0), crate.Position);
        // The node and its body must agree on the new place; a body left behind at the ground
        // would show here.
        Assert.Equal(new Vector2(5, 5), body.Position);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Empty(log.Lines);

        // Shown again, the leaf's trigger works again.
        body.IsKinematic = false;
        // The ground is gone by now, so the crate falls through the leaf without another
        // collision, and the handler that freezes it does not run again. The second trigger entry
        // comes from this fall.
        leafBox.Enabled = true;
        crate.Position = new Vector3(0, 3, 0);
        scene.Run(1.5f);
        Assert.Equal(2, crateLog.Triggers.Count);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_side_still_hears()
    {
        var (scene, log) = NewScene();
        var ground = Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(4, 0.4f));
        // ContactLog records a collision before it calls the handler, so the throw comes after the
        // ground's own entry. The exception must neither escape from the scene's step nor keep the
        // contact from the crate.
        ground.Log().OnCollision = _ => throw new InvalidOperationException("boom");
        var crateLog = Crate(scene, new Vector3(0, 1, 0)).Log();

        scene.Run(1.5f);

        Assert.Single(crateLog.Collisions);
        // One line only, as the resting contact begins once and so the handler throws once.
        var line = Assert.Single(log.Lines);
        Assert.Contains("boom", line);
        Assert.Equal(LogLevel.Error, log.Levels[0]);
    }
}
