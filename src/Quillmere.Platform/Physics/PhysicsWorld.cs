using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Quillmere.Platform;

/// <summary>
/// The scene's 2D physics over Aether. Bodies and fixtures are made lazily at the next step, from where their nodes
/// stand then, so template copies are never stepped stacked at one point. Bodies follow their nodes when game code
/// (or a moving parent) moves them; simulated bodies write their positions back after each step. Contacts reported
/// by Aether inside its locked step are queued and handed to the components after the step.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody2D> _bodies = new();
    private readonly List<(Collider receiver, Collider other)> _contacts = new();
    private (Collider receiver, Collider other)[] _dispatch = Array.Empty<(Collider, Collider)>();
    internal readonly OnCollisionEventHandler CollisionHandler;

    /// <summary>Below this, a node and its body are taken to stand at the same place.</summary>
    private const float SyncEpsilon = 1e-4f;

    public NVector2 Gravity { get; set; } = new(0, -9.81f);

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World(new AVector2(0, 0)); // gravity is applied per body, scaled
        CollisionHandler = OnCollision;
    }

    internal World World => _world;

    internal static AVector2 ToA(NVector2 v) => new(v.X, v.Y);
    internal static NVector2 ToN(AVector2 v) => new(v.X, v.Y);

    internal void Track(Collider c, bool live)
    {
        if (live) { if (!_colliders.Contains(c)) _colliders.Add(c); }
        else _colliders.Remove(c);
    }

    internal void Track(RigidBody2D b, bool live)
    {
        if (live) { if (!_bodies.Contains(b)) _bodies.Add(b); }
        else _bodies.Remove(b);
    }

    private bool OnCollision(Fixture sender, Fixture other, Contact contact)
    {
        if (sender.Tag is Collider a && other.Tag is Collider b) _contacts.Add((a, b));
        return true;
    }

    internal void Step(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(this, dt);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].BeforeStep(this);
        _world.Step(dt);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].AfterStep();
    }

    internal void DispatchContacts()
    {
        int n = _contacts.Count;
        if (n == 0) return;
        if (_dispatch.Length < n) _dispatch = new (Collider, Collider)[n * 2];
        _contacts.CopyTo(_dispatch);
        _contacts.Clear();
        for (int i = 0; i < n; i++)
        {
            var (receiver, other) = _dispatch[i];
            _dispatch[i] = default;
            if (receiver.IsDestroyed || other.IsDestroyed || !receiver.Node.ActiveInHierarchy) continue;
            bool trigger = receiver.IsTrigger || other.IsTrigger;
            var comps = receiver.Node.Components;
            Collision? collision = null;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (!c.IsActiveAndEnabled) continue;
                try
                {
                    if (trigger) c.OnTriggerEnter(other);
                    else c.OnCollisionBegin(collision ??= new Collision(other));
                }
                catch (Exception e) { _scene.Log.Error($"Contact handler of {c.GetType().Name} on {c.Node.Name} failed: {e}"); }
            }
        }
    }

    internal static bool Differs(NVector2 a, NVector2 b) =>
        MathF.Abs(a.X - b.X) > SyncEpsilon || MathF.Abs(a.Y - b.Y) > SyncEpsilon;

    public void Dispose()
    {
        _world.Clear();
        _colliders.Clear();
        _bodies.Clear();
    }
}
