using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Tests.Physics.PhysicsKit;

namespace Quillmere.Tests.Physics;

/// <summary>
/// The time-of-impact pass runs after the library's step instead of inside it, where the library allocates for every
/// pair it sweeps. Twins, one running our pass and one leaving it to the library, must move every body the same,
/// float for float, through many impacts; and ours allocates nothing.
/// </summary>
public class TimeOfImpactPassTests
{
    /// <summary>Moves its node by a fixed amount every step and turns back every <see cref="Every"/> steps.</summary>
    private sealed class Bob : Component
    {
        public Vector3 By;
        public int Every = 30;
        private int _step;
        protected internal override void OnPhysicsStep() { _step++; Node.Position += (_step / Every) % 2 == 0 ? By : -By; }
    }

    /// <summary>Sends its body down fast again every so often, as a dash does, and back up after landing.</summary>
    private sealed class Dasher : Component
    {
        public int Period = 40, Phase;
        public float Down = -24f;
        private int _step;
        protected internal override void OnPhysicsStep()
        {
            _step++;
            var body = GetComponent<RigidBody2D>()!;
            int t = (_step + Phase) % Period;
            if (t == 0) body.Velocity = new Vector2(body.Velocity.X, 9f);
            else if (t == Period / 2) body.Velocity = new Vector2(body.Velocity.X * 0.5f, Down);
        }
    }

    private sealed record World(Scene Scene, List<Node> Bodies, List<string> Events);

    private static World Build(bool ours, bool listen = true)
    {
        var (scene, _) = NewScene();
        scene.Physics.RunsImpactPass = ours;
        var bodies = new List<Node>();
        var events = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            // Thin tops, some bobbing, some side by side close enough for one body to strike two in a step.
            var top = Ground(scene, new Vector3(i * 1.6f, -0.1f * (i % 3), 0), new Vector2(1.2f + 0.1f * (i % 2), 0.12f));
            top.Name = $"Top{i}";
            if (i % 2 == 0)
            {
                var bob = top.AddComponent<Bob>();
                bob.By = new Vector3(0.002f * i, 0.01f + 0.003f * i, 0);
                bob.Every = 17 + 5 * i;
            }
        }
        // Walls that two bodies press against as they dash, so an impact finds them touching something else too.
        Ground(scene, new Vector3(4.56f, 1.5f, 0), new Vector2(0.1f, 4f)).Name = "WallRight";
        Ground(scene, new Vector3(8.86f, 1.5f, 0), new Vector2(0.1f, 4f)).Name = "WallLeft";
        for (int i = 0; i < 5; i++)
        {
            // Over the row, never off its ends: a body drifts between neighbouring tops as it bounces.
            var n = Crate(scene, new Vector3(1.9f + i * 2.4f, 2f + 0.37f * i, 0), size: 0.3f + 0.05f * i);
            n.Name = $"Body{i}";
            n.Body().Velocity = new Vector2(i == 1 ? 2f : i == 3 ? -2f : 0.15f * (i - 2), 0);
            var d = n.AddComponent<Dasher>();
            d.Period = 36 + 6 * i;
            d.Phase = 7 * i;
            if (listen) n.Log().OnCollision = c => events.Add($"{n.Name} hits {c.Other.Name}");
            bodies.Add(n);
        }
        return new World(scene, bodies, events);
    }

    [Fact]
    public void Our_pass_moves_every_body_as_the_library_s_own_does_through_many_impacts()
    {
        var ours = Build(ours: true);
        var theirs = Build(ours: false);
        for (int step = 0; step < 900; step++)
        {
            ours.Scene.Step(Dt);
            theirs.Scene.Step(Dt);
            for (int b = 0; b < ours.Bodies.Count; b++)
            {
                Assert.Equal(theirs.Bodies[b].Position, ours.Bodies[b].Position);
                Assert.Equal(theirs.Bodies[b].Body().Velocity, ours.Bodies[b].Body().Velocity);
            }
            Assert.Equal(theirs.Events, ours.Events);
        }
        // The dashes struck the thin tops again and again, each strike solved for its moment of impact.
        Assert.True(ours.Events.Count >= 40, $"only {ours.Events.Count} landings");
        Assert.True(ours.Scene.Physics.ImpactsResolved >= 40, $"only {ours.Scene.Physics.ImpactsResolved} impacts");
    }

    [Fact]
    public void Impacts_resolved_by_our_pass_allocate_nothing()
    {
        var world = Build(ours: true, listen: false);
        foreach (var b in world.Bodies) b.Log().Collisions.Capacity = 4096; // the log's list of landings does not grow while measured
        world.Scene.Run(8f); // every path of the pass has run, and been compiled, before
        long before = world.Scene.Physics.ImpactsResolved;

        Assert.Equal(0, Allocations.Fewest(_ => world.Scene.Run(3f)));
        long impacts = world.Scene.Physics.ImpactsResolved - before;
        Assert.True(impacts >= 10, $"only {impacts} impacts in the measured steps");
    }
}
