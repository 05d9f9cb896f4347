using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmere.Platform;

/// <summary>
/// The scene's 2D physics over Aether. Each fixed step: bodies and colliders catch up with their nodes (creation,
/// teleports after node moves, standalone colliders following their node), Aether steps, dynamic bodies write their
/// pose back to their nodes. Contacts found during the step are queued and delivered afterwards, when the world is
/// unlocked again.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly List<RigidBody2D> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly ContactQueue _contacts;
    private readonly List<Body> _swept = new();
    private Vector2 _gravity = new(0, -9.81f);
    private bool _disposed;

    internal World World { get; }

    internal PhysicsWorld(Scene scene)
    {
        World = new World(_gravity.ToAether());
        _contacts = new ContactQueue(scene);
        World.ContactManager.BeginContact = _contacts.OnBeginContact;
    }

    public Vector2 Gravity
    {
        get => _gravity;
        set { _gravity = value; World.Gravity = value.ToAether(); }
    }

    internal bool IsDisposed => _disposed;

    /// <summary>Counts the world steps; colliders stamp it so each catches up with its node once a step.</summary>
    internal int StepCount { get; private set; }

    internal void Add(RigidBody2D body) { BodyLayout++; if (!_disposed && !_bodies.Contains(body)) _bodies.Add(body); }
    internal void Remove(RigidBody2D body) { BodyLayout++; _bodies.Remove(body); }

    /// <summary>Changes whenever a rigid body goes live or stops being live, or a node changes parent: until then
    /// every collider's owning body stays what it was.</summary>
    internal int BodyLayout { get; private set; }

    internal void OnHierarchyChanged() => BodyLayout++;
    internal void Add(Collider collider) { if (!_disposed && !_colliders.Contains(collider)) _colliders.Add(collider); }
    internal void Remove(Collider collider) => _colliders.Remove(collider);

    internal void RemoveBody(Body body)
    {
        if (!_disposed && body.World == World) World.Remove(body);
    }

    internal void Step(float dt)
    {
        if (_disposed) return;
        StepCount++;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(this);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].BeforeStep(this);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].SweepIfFast(this, dt);
        World.Step(dt);
        for (int i = 0; i < _swept.Count; i++) _swept[i].IgnoreCCD = true;
        _swept.Clear();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].AfterStep();
    }

    internal void DispatchContacts()
    {
        if (!_disposed) _contacts.Dispatch();
    }

    /// <summary>
    /// Aether's time-of-impact sweep allocates for every pair it looks at, every step, so our bodies leave it off and
    /// it is switched on for one step only for what lies near a fast body, where a discrete step could land deep
    /// inside a thin platform top.
    /// </summary>
    internal void SweepAgainst(Body other)
    {
        if (!other.IgnoreCCD) return;
        other.IgnoreCCD = false;
        _swept.Add(other);
    }

    /// <summary>Whether another dynamic body already sits exactly here: copies left stacked on their template
    /// would hang the solver, so a new body waits until its node has been placed elsewhere.</summary>
    internal bool HasDynamicBodyAt(AVector2 position, RigidBody2D except)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var other = _bodies[i];
            if (other == except) continue;
            var b = other.Body;
            if (b != null && b.Enabled && b.BodyType == BodyType.Dynamic && b.Position.SameAs(position)) return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _bodies.Clear();
        _colliders.Clear();
        World.Clear();
    }
}
