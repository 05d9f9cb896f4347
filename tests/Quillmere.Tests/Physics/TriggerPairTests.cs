using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Tests.Physics.PhysicsKit;

namespace Quillmere.Tests.Physics;

/// <summary>
/// Trigger pairs are held outside the physics library, which allocates for each one it tests. Each test plays twins,
/// one holding them and one leaving them to the library, and asks for the same events on the same steps, in the same
/// order, and the same bodies: anything else would change what the character collects, and where it lands.
/// </summary>
public class TriggerPairTests
{
    /// <summary>Every contact a body hears of, triggers and collisions in one list, with the step it came on.</summary>
    private sealed class Heard : Component
    {
        public List<string> Events = null!;
        public StepHook Clock = null!;
        protected internal override void OnTriggerEnter(Collider other) => Events.Add($"{Clock.Steps} {Node.Name} trigger {other.Node.Name}");
        protected internal override void OnCollisionBegin(Collision collision) => Events.Add($"{Clock.Steps} {Node.Name} hits {collision.Other.Name}");
    }

    /// <summary>Moves its node by a fixed amount every step and turns back every <see cref="Every"/> steps, as a pillar bobs.</summary>
    private sealed class Bob : Component
    {
        public Vector3 By;
        public int Every = 30;
        private int _step;
        protected internal override void OnPhysicsStep() { _step++; Node.Position += (_step / Every) % 2 == 0 ? By : -By; }
    }

    private sealed record Twin(Scene Scene, List<string> Events, List<Node> Bodies, StepHook Clock);

    private static Twin Build(bool hold)
    {
        var (scene, _) = NewScene();
        scene.Physics.HoldsTriggerPairs = hold;
        var events = new List<string>();
        var clock = scene.CreateNode("Clock").AddComponent<StepHook>();
        var bodies = new List<Node>();
        void Hear(Node n) { var h = n.AddComponent<Heard>(); h.Events = events; h.Clock = clock; }
        Node Body(string name, Vector3 at, Vector2 velocity, float gravity = 1f)
        {
            var n = Crate(scene, at, size: 0.4f);
            n.Name = name;
            n.Body().Velocity = velocity;
            n.Body().GravityScale = gravity;
            Hear(n);
            bodies.Add(n);
            return n;
        }
        void Item(Node host, string name, Vector3 local, bool edge)
        {
            var item = scene.CreateNode(name, host);
            item.LocalPosition = local;
            Collider c;
            if (edge) c = item.AddComponent<EdgeCollider2D>();
            else c = item.AddComponent<BoxCollider2D>();
            if (c is BoxCollider2D box) box.Size = new Vector2(0.3f, 0.3f);
            c.IsTrigger = true;
            Hear(item);
        }

        // Made before the items, so the library's pair search lists it first: its trigger pairs are put in order.
        Body("Early", new Vector3(2.7f, 4f, 0), Vector2.Zero);
        for (int i = 0; i < 6; i++)
        {
            // Pillars bobbing at different rates, each with an item on top and one beside it.
            var pillar = Ground(scene, new Vector3(i * 2.5f, -0.5f - 0.1f * i, 0), new Vector2(1.2f, 1f));
            pillar.Name = $"Pillar{i}";
            pillar.AddComponent<Bob>().By = new Vector3(0, 0.004f * (i + 1), 0);
            pillar.GetComponent<Bob>()!.Every = 20 + 7 * i;
            Item(pillar, $"Top{i}", new Vector3(0.2f, 0.62f, 0), edge: i % 2 == 1);
            Item(pillar, $"Side{i}", new Vector3(0.75f, 0.2f, 0), edge: false);
        }
        // A lone trigger that drifts sideways through where bodies rest.
        var drifter = scene.CreateNode("Drifter");
        drifter.Position = new Vector3(-2f, 0.3f, 0);
        drifter.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.6f);
        drifter.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        drifter.AddComponent<Bob>().By = new Vector3(0.03f, 0, 0);
        drifter.GetComponent<Bob>()!.Every = 400;
        Hear(drifter);

        Body("Dropped", new Vector3(0.1f, 3f, 0), Vector2.Zero);
        Body("Dashing", new Vector3(5.2f, 6f, 0), new Vector2(0, -26f)); // lands and meets the top item in one step
        Body("Sliding", new Vector3(-1f, 2f, 0), new Vector2(7f, 0));
        Body("Floating", new Vector3(9.8f, 0.9f, 0), Vector2.Zero, gravity: 0f); // comes to rest, asleep, in reach of a bob
        Body("Sideways", new Vector3(14f, 2.5f, 0), new Vector2(-9f, 1f), gravity: 0f);
        // Still beside a pillar, asleep, while the item beside the pillar bobs in and out of it.
        Body("Resting", new Vector3(13.35f, 0.2f, 0), Vector2.Zero, gravity: 0f);
        return new Twin(scene, events, bodies, clock);
    }

    [Fact]
    public void Held_trigger_pairs_fire_on_the_steps_and_in_the_order_the_library_would_fire_them()
    {
        var held = Build(hold: true);
        var aether = Build(hold: false);
        for (int step = 0; step < 900; step++)
        {
            if (step == 300)
            {
                // Types change and colliders come and go: the contacts of both end and are found again.
                foreach (var t in new[] { held, aether })
                {
                    t.Bodies[3].Body().IsKinematic = true;
                    t.Scene.FindNode("Top3")!.SetActive(false);
                }
            }
            if (step == 330)
                foreach (var t in new[] { held, aether })
                {
                    t.Bodies[3].Body().IsKinematic = false;
                    t.Scene.FindNode("Top3")!.SetActive(true);
                }
            held.Scene.Step(Dt);
            aether.Scene.Step(Dt);
            for (int b = 0; b < held.Bodies.Count; b++)
                Assert.Equal(aether.Bodies[b].Position, held.Bodies[b].Position);
            Assert.Equal(aether.Events, held.Events);
        }
        // The scene did what it is for: triggers met, some in the step a body landed, and a body fell asleep.
        Assert.Contains(held.Events, e => e.Contains("Dashing trigger Top2"));
        Assert.Contains(held.Events, e => e.Contains("trigger Drifter"));
        Assert.Contains(held.Events, e => e.Contains("Early trigger Top1"));
        Assert.True(held.Events.Count(e => e.Contains("Resting trigger Side5")) >= 3, string.Join("\n", held.Events));
        Assert.True(held.Events.Count(e => e.Contains(" trigger ")) >= 12, string.Join("\n", held.Events));
        var landedWithItem = held.Events.GroupBy(e => e.Split(' ')[0])
            .Any(g => g.Any(e => e.Contains(" hits ")) && g.Any(e => e.Contains(" trigger ")));
        Assert.True(landedWithItem, "no step had a landing and a trigger together:\n" + string.Join("\n", held.Events));
    }
}
