/*
 * Changes the nodes above an already built BoxCollider2D in one of four ways, then checks which
 * body the box ended up on. AttachedBody is compared with the RigidBody2D component expected to
 * own the box, null when none is left, while Fixture.Body is the physics engine's body that
 * carries its shape. The first run lets the fixture be built on the old owner; the second lets the
 * change be taken up before the asserts.
 */
using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Tests.Physics.PhysicsKit;

namespace Quillmere.Tests.Physics;

/// <summary>A built collider moves to another body when rigid bodies above it come, go or it changes parent.</summary>
public class ColliderOwnerTests
{
    [Theory]
    [InlineData("body added to its node")]
    [InlineData("moved under a body")]
    [InlineData("body switched off")]
    [InlineData("moved out from under a body")]
    public void A_built_collider_follows_changes_to_the_bodies_above_it(string change)
    {
        var (scene, _) = NewScene();
        var hero = Crate(scene, new Vector3(-5, 0, 0));
        hero.Body().GravityScale = 0f;
        // The two cases that take a body away start under the hero, the other two at the root, so
        // the change does alter the owner.
        var feet = scene.CreateNode("Feet", change is "body switched off" or "moved out from under a body" ? hero : null);
        var box = feet.AddComponent<BoxCollider2D>();
        scene.Run(0.1f);

        RigidBody2D? expected = null;
        switch (change)
        {
            case "body added to its node": expected = feet.AddComponent<RigidBody2D>(); feet.Body().GravityScale = 0f; break;
            case "moved under a body": feet.SetParent(hero); expected = hero.Body(); break;
            case "body switched off": hero.Body().Enabled = false; break;
            case "moved out from under a body": feet.SetParent(null); break;
        }
        scene.Run(0.1f);

        Assert.Same(expected, box.AttachedBody);
        if (expected != null) Assert.Same(expected.Body, box.Fixture!.Body);
        else
        {
            Assert.NotSame(hero.Body().Body, box.Fixture!.Body); // a following body: its own or the hero box's
            Assert.NotNull(box.Fixture.Body.World);
        }
    }
}
