using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Quillmere.Platform;

/// <summary>
/// A shape that collides or, as a trigger, only reports entries. Its enable switch is the component's Enabled.
/// On a node with a <see cref="RigidBody2D"/> it is part of that body; elsewhere it gets a body of its own that
/// follows the node.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    public Vector2 Offset;
    public float Friction;
    internal Fixture? Fixture;
    internal Body? OwnBody;   // follower body when there is no rigid body
    private Vector2 _lastSynced;
    private float _lastRotation;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; if (Fixture != null) Fixture.IsSensor = value; }
    }

    internal abstract Fixture CreateFixture(Body body, float scale);

    protected internal override void OnEnabled() => Scene.Physics.Track(this, true);

    protected internal override void OnDisabled()
    {
        Scene.Physics.Track(this, false);
        RemoveFixture();
    }

    protected internal override void OnDestroyed() => RemoveFixture();

    protected internal override void OnCopiedFrom(Component original) { Fixture = null; OwnBody = null; }

    private void RemoveFixture()
    {
        if (Fixture != null)
        {
            var body = Fixture.Body;
            body?.Remove(Fixture);
            Fixture = null;
            GetComponent<RigidBody2D>()?.RestoreMass();
        }
        if (OwnBody != null)
        {
            Scene.Physics.World.Remove(OwnBody);
            OwnBody = null;
        }
    }

    internal void BeforeStep(PhysicsWorld world)
    {
        var rb = GetComponent<RigidBody2D>();
        if (Fixture == null)
        {
            Body body;
            if (rb != null)
            {
                if (rb.Body == null) return; // made in the bodies pass
                body = rb.Body;
            }
            else
            {
                var p = Node.Position;
                body = world.World.CreateBody(PhysicsWorld.ToA(new Vector2(p.X, p.Y)), Node.Rotation * MathF.PI / 180f, BodyType.Kinematic);
                body.SleepingAllowed = true;
                OwnBody = body;
                _lastSynced = new Vector2(p.X, p.Y);
                _lastRotation = Node.Rotation;
            }
            Fixture = CreateFixture(body, MathF.Abs(Node.Scale));
            Fixture.IsSensor = _isTrigger;
            Fixture.Friction = Friction;
            Fixture.Tag = this;
            Fixture.OnCollision += world.CollisionHandler;
            rb?.RestoreMass();
            return;
        }
        if (OwnBody != null)
        {
            var p = Node.Position;
            var now = new Vector2(p.X, p.Y);
            if (PhysicsWorld.Differs(now, _lastSynced) || Node.Rotation != _lastRotation)
            {
                // Contacts of the moved shape are found by the world step itself, once, rather than per move.
                var at = PhysicsWorld.ToA(now);
                OwnBody.SetTransformIgnoreContacts(ref at, Node.Rotation * MathF.PI / 180f);
                _lastSynced = now;
                _lastRotation = Node.Rotation;
            }
        }
    }
}
