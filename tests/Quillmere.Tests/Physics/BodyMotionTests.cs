/*
 * Checks what changes a rigid body's motion: impulses, forces, scaled gravity, the kinematic
 * switch and leaving the simulation. Weightless gives a scene without gravity, where a change in
 * velocity comes only from what the test applied; the other tests keep gravity. Where the step
 * count matters, a StepHook on the crate acts or counts inside the physics step, so the result
 * doesn't rest on how many steps a run of seconds holds.
 */
using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Tests.Physics.PhysicsKit;

namespace Quillmere.Tests.Physics;

public class BodyMotionTests
{
    private static (Scene scene, Node crate) Weightless()
    {
        var (scene, _) = NewScene();
        scene.Physics.Gravity = Vector2.Zero;
        return (scene, Crate(scene, new Vector3(0, 0, 0)));
    }

    [Theory]
    [InlineData(1f, 3f, 4f, false)]
    [InlineData(2f, 3f, -4f, false)]
    [InlineData(0.5f, -1f, 10f, false)]
    [InlineData(4f, 3f, 4f, true)]
    [InlineData(0.25f, 0f, 2f, true)]
    public void An_impulse_changes_the_velocity_at_once_by_impulse_over_mass(float mass, float jx, float jy, bool afterFirstStep)
    {
        var (scene, crate) = Weightless();
        var body = crate.Body();
        body.Mass = mass;
        // Covers the body both before and after its first physics step.
        if (afterFirstStep) scene.Run(0.1f);
        body.Velocity = new Vector2(1, 1);

        body.AddImpulse(new Vector2(jx, jy));

        // With mass 4 and impulse (3, 4) the velocity (1, 1) becomes (1.75, 2).
        var expected = new Vector2(1 + jx / mass, 1 + jy / mass);
        Assert.Equal(expected.X, body.Velocity.X, 5);
        Assert.Equal(expected.Y, body.Velocity.Y, 5);
        scene.Run(0.1f);
        Assert.Equal(expected.X, body.Velocity.X, 5); // nothing else acts on it
        Assert.Equal(expected.Y, body.Velocity.Y, 5);
    }

    [Theory]
    [InlineData(1f, 2)]
    [InlineData(2f, 5)]
    [InlineData(0.5f, 1)]
    public void A_force_acts_for_exactly_one_physics_step(float mass, int atStep)
    {
        var (scene, crate) = Weightless();
        var body = crate.Body();
        body.Mass = mass;
        var force = new Vector2(10, -4);
        var seen = new List<Vector2>();
        crate.AddComponent<StepHook>().Each = step =>
        {
            // Recorded before the force is added, so the step that adds it still sees zero. With
            // atStep 2, seen[0] and seen[1] are zero, and seen[2] onwards hold the new velocity.
            seen.Add(body.Velocity);               // the velocity after the previous step
            if (step == atStep) body.AddForce(force);
        };

        scene.Run(0.5f);

        var after = force / mass * GameClock.FixedDeltaTime;
        for (int i = 0; i < seen.Count; i++)
        {
            var expected = i < atStep ? Vector2.Zero : after;
            Assert.True(Vector2.Distance(expected, seen[i]) < 1e-5f, $"step {i + 1}: {seen[i]}, expected {expected}");
        }
        // Makes sure that enough steps followed the force to show a further push had it stayed on.
        Assert.True(seen.Count > atStep + 5);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Gravity_is_scaled_per_body(float scale)
    {
        var (scene, _) = NewScene();
        var crate = Crate(scene, new Vector3(0, 100, 0));
        var body = crate.Body();
        body.GravityScale = scale;
        body.Mass = 3f;
        int steps = 0;
        crate.AddComponent<StepHook>().Each = s => steps = s;

        scene.Run(0.5f);

        // The mass of 3 doesn't enter: gravity gives the same acceleration to any mass. The
        // tolerance grows with the speed but is at least 0.00001, which also serves scale 0.
        float expected = -9.81f * scale * steps * GameClock.FixedDeltaTime;
        Assert.True(MathF.Abs(expected - body.Velocity.Y) <= 1e-5f * MathF.Max(1f, -expected), $"{body.Velocity.Y} vs {expected}");
        Assert.Equal(0f, body.Velocity.X);
        Assert.Equal(crate.Position.Y, body.Position.Y);
    }

    [Fact]
    public void A_kinematic_body_keeps_its_velocity_without_gravity_and_becomes_dynamic_again()
    {
        var (scene, _) = NewScene();
        var crate = Crate(scene, new Vector3(0, 10, 0));
        var body = crate.Body();
        scene.Run(0.3f);
        var falling = body.Velocity;
        Assert.True(falling.Y < -2f);

        body.IsKinematic = true;
        Assert.Equal(falling, body.Velocity); // kept, so a pause can save it
        // Switching to kinematic keeps the velocity, so it has to be cleared by hand for the crate
        // to stand still.
        body.Velocity = Vector2.Zero;
        var frozenAt = crate.Position;
        scene.Run(1f);
        Assert.Equal(frozenAt, crate.Position);
        Assert.Equal(Vector2.Zero, body.Velocity);

        body.Velocity = new Vector2(1, 0); // a kinematic body moves only as it is told
        scene.Run(0.5f);
        Assert.Equal(frozenAt.Y, crate.Position.Y);
        Assert.Equal(new Vector2(1, 0), body.Velocity);
        Assert.True(crate.Position.X > 0.4f);

        body.IsKinematic = false;
        body.Velocity = falling;
        var releasedAt = crate.Position;
        scene.Run(0.3f);
        // 0.3 seconds of gravity add about 2.9 to the falling speed, so a margin of 2 shows that
        // gravity acts again on top of the restored velocity.
        Assert.True(body.Velocity.Y < falling.Y - 2f, $"falls faster again: {body.Velocity}");
        Assert.True(crate.Position.Y < releasedAt.Y - 1f);
    }

    [Fact]
    public void A_body_out_of_the_simulation_neither_moves_nor_collides_and_rejoins_where_its_node_is()
    {
        var (scene, _) = NewScene();
        Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(4, 0.4f));
        var crate = Crate(scene, new Vector3(0, 1, 0));
        var body = crate.Body();
        var crateLog = crate.Log();
        scene.Run(1.5f);
        Assert.Single(crateLog.Collisions);

        body.Simulated = false;
        crate.Position = new Vector3(10, 3, 0); // a scripted flight moves the node meanwhile
        scene.Run(1f);
        Assert.Equal(new Vector3(10, 3, 0), crate.Position);
        Assert.False(body.IsAwake);

        // A third place, neither where the body left nor where the node was parked, so that
        // landing at x 1 shows the body took up the node's position on rejoining.
        crate.Position = new Vector3(1, 2, 0);
        body.Simulated = true;
        scene.Run(1.5f);
        Assert.Equal(1f, crate.Position.X, 3);
        Assert.InRange(crate.Position.Y, 0.25f, 0.28f); // fell back onto the ground
        // Leaving the simulation ended the first contact, so landing again counts as a second one.
        Assert.Equal(2, crateLog.Collisions.Count);
    }
}
