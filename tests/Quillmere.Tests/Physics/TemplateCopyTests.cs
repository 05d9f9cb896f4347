/*
 * Checks that a node made by Instantiate shares no physics state with the node it was copied from.
 * The tests build a template, copy it, change or move the copy, and then look at both. A body
 * comes to exist while the scene is stepped, not when the node is copied, so the scene runs before
 * a Body or Fixture is read.
 */
using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Tests.Physics.PhysicsKit;

namespace Quillmere.Tests.Physics;

public class TemplateCopyTests
{
    [Fact]
    public void A_copy_of_a_simulated_template_gets_a_body_and_shape_of_its_own()
    {
        var (scene, _) = NewScene();
        Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(20, 0.4f));
        var template = Crate(scene, new Vector3(0, 0.6f, 0));
        scene.Run(1f); // the template already has its Aether body and fixture

        var copy = scene.Instantiate(template);
        copy.Position = new Vector3(3, 4, 0);
        // Attached before the copy is first stepped, so the log covers its whole fall and the one
        // landing counted below.
        var copyLog = copy.Log();
        scene.Run(0.1f);

        var (a, b) = (template.Body(), copy.Body());
        Assert.NotNull(b.Body);
        Assert.NotSame(a.Body, b.Body);
        Assert.NotSame(template.GetComponent<BoxCollider2D>()!.Fixture, copy.GetComponent<BoxCollider2D>()!.Fixture);
        Assert.Same(b.Body, copy.GetComponent<BoxCollider2D>()!.Fixture!.Body);
        Assert.True(copy.Position.Y < 4f);
        Assert.Equal(3f, copy.Position.X);

        b.Velocity = new Vector2(0, 5); // pushing the copy leaves the template be
        Assert.True(a.Velocity.Length() < 1e-3f);
        scene.Run(2f);
        Assert.Single(copyLog.Collisions);
        Assert.InRange(template.Position.Y, 0.25f, 0.28f);
        Assert.Equal(0f, template.Position.X);
    }

    [Fact]
    public void A_copy_left_exactly_on_another_body_is_not_stepped_there()
    {
        var (scene, log) = NewScene();
        var template = Crate(scene, new Vector3(0, 5, 0));
        template.SetActive(false); // templates are kept hidden
        var first = scene.Instantiate(template);
        var second = scene.Instantiate(template);

        scene.Step(Dt);
        scene.Step(Dt); // the first physics step

        // Both copies start at (0, 5, 0): the first gets a body, while the second waits without
        // one and so does not fall.
        Assert.NotNull(first.Body().Body);
        Assert.Null(second.Body().Body);
        Assert.Equal(new Vector3(0, 5, 0), second.Position);

        // Two units aside, nothing else is at the same spot, so the following steps give it a
        // body.
        second.Position = new Vector3(2, 5, 0);
        scene.Run(0.5f);
        Assert.NotNull(second.Body().Body);
        Assert.True(second.Position.Y < 4.5f);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_copied_edge_has_its_own_points()
    {
        var (scene, _) = NewScene();
        var template = scene.CreateNode("Leaf");
        var edge = template.AddComponent<EdgeCollider2D>();
        var copy = scene.Instantiate(template).GetComponent<EdgeCollider2D>()!;

        // The template's points were never set, so its first is the default (-0.5, 0); storage
        // shared with the copy would show -3 there.
        copy.Points[0] = new Vector2(-3, 0);

        Assert.Equal(new Vector2(-0.5f, 0), edge.Points[0]);
    }
}
