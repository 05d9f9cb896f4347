/*
 * Steps small scenes to check how rigid bodies stay in line with their nodes: resting, falling
 * asleep, riding a parent, and being moved from outside. Bob moves a platform's node at each
 * physics step, and Rider makes a crate that becomes the platform's child on landing, so the
 * parent carries it while its body still touches the platform. Several tests wait until the crate
 * sleeps before they change something, since only then does later movement show that the body was
 * woken.
 */
using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Tests.Physics.PhysicsKit;

namespace Quillmere.Tests.Physics;

public class BodyFollowTests
{
    /// <summary>Moves its node every physics step: up and down along y, or back and forth along x.</summary>
    private sealed class Bob : Component
    {
        public Vector2 Speed = new(0, 1);
        /// <summary>
        /// Distance covered before turning round: with the defaults the node rises about 0.6, then
        /// comes back down.
        /// </summary>
        public float Reverse = 0.6f;
        private float _traveled;
        private int _dir = 1;

        protected internal override void OnPhysicsStep()
        {
            float dt = GameClock.FixedDeltaTime;
            Node.Position += new Vector3(Speed * dt * _dir, 0);
            _traveled += Speed.Length() * dt;
            // The count restarts at zero and drops any overshoot, so each leg takes the same
            // number of steps and the node comes back to about where it began. With zero speed the
            // count stays at zero and no turn comes.
            if (_traveled >= Reverse) { _traveled = 0; _dir = -_dir; }
        }
    }

    /// <summary>A crate that has landed on <paramref name="platform"/> and been attached to it, as the character does.</summary>
    private static Node Rider(Scene scene, Node platform)
    {
        // The crate starts above the platform and becomes its child only in the collision
        // callback, so callers have to step the scene before its Parent is the platform.
        var crate = Crate(scene, platform.Position + new Vector3(0, 1, 0));
        crate.Log().OnCollision = c => crate.SetParent(c.Other);
        return crate;
    }

    [Fact]
    public void A_resting_body_reports_the_solver_s_tiny_velocity_until_it_sleeps_then_exactly_zero()
    {
        var (scene, _) = NewScene();
        // Friction holding a box on a gentle slope leaves the contact solver's residue of about 1e-8 in its velocity.
        var slope = Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(4, 0.4f));
        slope.Rotation = 5f;
        // Both surfaces get 0.6, while holding on a slope of 5 degrees takes only its tangent,
        // about 0.09, so the crate stays put.
        slope.GetComponent<BoxCollider2D>()!.Friction = 0.6f;
        var crate = Crate(scene, new Vector3(0, 0.6f, 0));
        crate.GetComponent<BoxCollider2D>()!.Friction = 0.6f;
        var body = crate.Body();
        var crateLog = crate.Log();
        Assert.True(scene.RunUntil(() => crateLog.Collisions.Count > 0));
        double landed = scene.Clock.GameTime;
        var restAt = crate.Position;

        while (body.IsAwake)
        {
            scene.Step(Dt);
            // The body may fall asleep within this step; its velocity is then zero, and the check
            // for a nonzero one would fail.
            if (!body.IsAwake) break;
            Assert.NotEqual(Vector2.Zero, body.Velocity);
            // Landing gets 0.1 seconds to settle; after that the speed must be under 0.001. The
            // next check ends the loop if sleep never comes.
            Assert.True(body.Velocity.Length() < 1e-3f || scene.Clock.GameTime - landed < 0.1, $"resting, {body.Velocity}");
            Assert.True(scene.Clock.GameTime - landed < 2.0, "never fell asleep");
        }
        double asleep = scene.Clock.GameTime - landed;
        Assert.InRange(asleep, 0.4, 1.0); // asleep in time for the finish check's window
        for (int i = 0; i < 60; i++)
        {
            Assert.Equal(Vector2.Zero, body.Velocity);
            scene.Step(Dt);
        }
        Assert.True(Vector3.Distance(restAt, crate.Position) < 0.05f, $"held by friction, moved from {restAt} to {crate.Position}");
        Assert.Single(crateLog.Collisions);
    }

    [Theory]
    [InlineData(0f, 1f)]   // a pillar bobbing up and down
    [InlineData(1.5f, 0f)] // one sliding sideways
    public void A_body_attached_to_a_moving_platform_rides_it_awake_in_one_contact(float sx, float sy)
    {
        var (scene, _) = NewScene();
        var platform = Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(2, 0.4f));
        var crate = Rider(scene, platform);
        var body = crate.Body();
        Assert.True(scene.RunUntil(() => crate.Parent == platform));
        // Lets the landing settle before the seat is measured and the platform starts to move.
        scene.Run(0.3f);
        var seat = crate.LocalPosition;
        platform.AddComponent<Bob>().Speed = new Vector2(sx, sy);
        var start = platform.Position;

        float farthest = 0f;
        for (int i = 0; i < 240; i++)
        {
            scene.Step(Dt);
            Assert.True(body.IsAwake, $"frame {i}: a body carried along must not fall asleep");
            // The ride comes through the parent node, not through velocity, so the body's own
            // velocity stays near zero even on a platform moving at 1.5.
            Assert.True(body.Velocity.Length() < 1e-3f, $"frame {i}: riding, not sliding: {body.Velocity}");
            Assert.True(Vector3.Distance(seat, crate.LocalPosition) < 0.05f, $"frame {i}: slid to {crate.LocalPosition} from {seat}");
            farthest = MathF.Max(farthest, Vector3.Distance(start, platform.Position));
        }
        // Shows that the platform did move: Bob turns after about 0.6, so it gets farther than 0.5
        // from its start.
        Assert.True(farthest > 0.5f);
        Assert.Single(crate.Log().Collisions); // the ride is one unbroken contact
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(-3f)]
    [InlineData(0f)]
    public void A_dash_onto_a_moving_platform_lands_on_top_whatever_the_timing(float platformSpeed)
    {
        // A dash comes down at over 20 units per step-second: 0.4 to 0.5 a step, more than the platform's top is
        // thick, so a discrete step can land deep inside it; the sweep must catch the top.
        var missed = new List<string>();
        // Start heights run from 3 to about 3.48, a spread of about one dash step, so that the
        // fall meets the platform at many different phases.
        for (int k = 0; k < 40; k++)
        {
            var (scene, _) = NewScene();
            var platform = scene.CreateNode("Pillar");
            var top = platform.AddComponent<BoxCollider2D>();
            top.Size = new Vector2(1.3f, 0.4f);
            // The top of this box is at the platform node's origin and the hero's feet are at its
            // own, so the difference of the two y values is the gap between feet and top.
            top.Offset = new Vector2(0, -0.2f);
            var bob = platform.AddComponent<Bob>();
            bob.Speed = new Vector2(0, platformSpeed);
            bob.Reverse = 0.2f;
            var hero = scene.CreateNode("Hero");
            hero.Position = new Vector3(0.5f, 3f + k * 0.0123f, 0);
            var body = hero.AddComponent<RigidBody2D>();
            body.GravityScale = 2f;
            var box = hero.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.7f, 0.8f);
            box.Offset = new Vector2(0, 0.4f); // the node at the feet
            var heroLog = hero.Log();
            heroLog.OnCollision = c => { body.Velocity = Vector2.Zero; hero.SetParent(c.Other); }; // lands and rides
            scene.Run(0.05f);
            body.Velocity = new Vector2(0, -20f);

            scene.Run(0.6f);

            float above = hero.Position.Y - platform.Position.Y;
            // Misses are gathered and asserted on once, so a failure lists the start heights that
            // went wrong. More or fewer than one contact is a miss even with the feet on top.
            if (above < -0.05f || heroLog.Collisions.Count != 1)
                missed.Add($"start {3f + k * 0.0123f}: feet {above} from the top, {heroLog.Collisions.Count} contacts");
        }
        Assert.Empty(missed);
    }

    [Fact]
    public void A_body_attached_to_a_platform_that_stops_falls_asleep_there()
    {
        var (scene, _) = NewScene();
        var platform = Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(2, 0.4f));
        var crate = Rider(scene, platform);
        var bob = platform.AddComponent<Bob>();
        scene.Run(2f);
        Assert.Same(platform, crate.Parent);
        // Two seconds is longer than a resting crate takes to fall asleep, so being awake here is
        // due to the moving platform.
        Assert.True(crate.Body().IsAwake);

        bob.Enabled = false; // a paused or finished pillar stands still
        Assert.True(scene.RunUntil(() => !crate.Body().IsAwake, 1.5f));
        Assert.Equal(Vector2.Zero, crate.Body().Velocity);
    }

    [Fact]
    public void Setting_the_node_position_of_a_sleeping_body_moves_and_wakes_it()
    {
        var (scene, _) = NewScene();
        Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(4, 0.4f));
        var crate = Crate(scene, new Vector3(0, 0.6f, 0));
        var body = crate.Body();
        Assert.True(scene.RunUntil(() => !body.IsAwake, 3f));

        crate.Position = new Vector3(0, 1, 0); // a restart puts the character back
        scene.Step(Dt);
        scene.Step(Dt);

        Assert.True(body.IsAwake);
        Assert.Equal(0f, body.Position.X);
        // A little below the new height, with a downward velocity, means that the fall has begun
        // again from there.
        Assert.InRange(body.Position.Y, 0.9f, 1f);
        Assert.True(body.Velocity.Y < 0f);
        Assert.Equal(body.Position.Y, crate.Position.Y);
    }

    [Theory]
    [InlineData(10f, 0f)]    // pulled out from under it
    [InlineData(0f, -0.3f)]  // lowered
    [InlineData(0f, 0.1f)]   // raised a little: still touching, the sleeper must be woken to be pushed up
    public void A_platform_moved_under_a_sleeping_body_carries_it_along(float dx, float dy)
    {
        var (scene, _) = NewScene();
        var platform = Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(2, 0.4f));
        var crate = Crate(scene, new Vector3(0, 0.6f, 0));
        Assert.True(scene.RunUntil(() => !crate.Body().IsAwake, 3f));
        float rest = crate.Position.Y;

        platform.Position += new Vector3(dx, dy, 0);
        scene.Run(0.5f);

        // The platform's top is at y 0 and the crate rests at about 0.25, so lowering by 0.3
        // should give about -0.05; the check rounds to one decimal place.
        if (dx != 0) Assert.True(crate.Position.Y < -0.5f, $"should fall, is at {crate.Position.Y}");
        else Assert.Equal(rest + dy, crate.Position.Y, 1);
    }

    [Theory]
    [InlineData(10f, 1)]
    [InlineData(0f, 0)]
    public void A_trigger_on_a_child_node_sits_where_its_moved_parent_took_it(float dropX, int expected)
    {
        var (scene, _) = NewScene();
        var platform = Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(0.2f, 0.4f));
        var item = scene.CreateNode("Gem", platform);
        item.Tag = "GemStone";
        item.LocalPosition = new Vector3(0, 2, 0);
        var trigger = item.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        // Steps before the move, so that the trigger is first placed at x 0. Afterwards it belongs
        // at (10, 1.8): a crate dropped at x 10 passes through it, one at x 0 meets nothing.
        scene.Run(0.1f);
        platform.Position = new Vector3(10, -0.2f, 0); // items ride their platform

        var crateLog = Crate(scene, new Vector3(dropX, 4, 0)).Log();
        scene.Run(1.5f);

        Assert.Equal(expected, crateLog.Triggers.Count);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Node_scale_sizes_the_colliders(float scale)
    {
        var (scene, _) = NewScene();
        var ground = Ground(scene, new Vector3(0, -1, 0), new Vector2(4, 0.5f));
        ground.Scale = scale;   // the top is at -1 + 0.25 * scale
        var crate = Crate(scene, new Vector3(0, 3, 0), size: 0.5f);
        crate.Scale = scale;    // the crate's half height is 0.25 * scale

        scene.Run(2.5f);

        // At scale 2 the top is at -0.5 and the crate's half height is 0.5, so its centre rests at
        // 0. The range admits a small gap but no sinking in.
        float expected = -1f + 0.25f * scale + 0.25f * scale;
        Assert.InRange(crate.Position.Y, expected, expected + 0.03f);
    }

    [Fact]
    public void A_box_rests_on_an_edge()
    {
        var (scene, _) = NewScene();
        var shelf = scene.CreateNode("Shelf");
        shelf.Position = new Vector3(0, 1, 0);
        var edge = shelf.AddComponent<EdgeCollider2D>();
        edge.Points = new[] { new Vector2(-2, 0), new Vector2(2, 0) };
        edge.Offset = new Vector2(0, 0.5f);
        var crate = Crate(scene, new Vector3(0, 4, 0));
        var shelfLog = shelf.Log();

        scene.Run(2.5f);

        // The shelf at 1 plus the offset of 0.5 puts the edge at 1.5, and the crate's half height
        // adds 0.25.
        Assert.InRange(crate.Position.Y, 1.75f, 1.78f);
        Assert.Single(shelfLog.Collisions);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("hide")]
    [InlineData("destroy")]
    public void Taking_the_ground_away_wakes_what_rests_on_it(string how)
    {
        var (scene, _) = NewScene();
        var ground = Ground(scene, new Vector3(0, -0.2f, 0), new Vector2(4, 0.4f));
        var crate = Crate(scene, new Vector3(0, 0.6f, 0));
        // Gravity doesn't move a sleeping body, so the fall below proves that it was woken. Half a
        // second of free fall is about 1.2 units, enough to get from 0.25 to below -0.5.
        Assert.True(scene.RunUntil(() => !crate.Body().IsAwake, 3f));

        switch (how)
        {
            case "disable": ground.GetComponent<BoxCollider2D>()!.Enabled = false; break;
            case "hide": ground.SetActive(false); break;
            default: ground.Destroy(); break;
        }
        scene.Run(0.5f);

        Assert.True(crate.Position.Y < -0.5f, $"should fall, is at {crate.Position.Y}");
    }
}
