using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Quillmere.Platform;

/// <summary>
/// A simulated 2D body on a node. Its colliders on the same node form its shape. Velocity, impulses and the one-step
/// force act on the Aether body; before the body exists (it is made at the next step) they are kept and applied then.
/// </summary>
public sealed class RigidBody2D : Component
{
    private float _mass = 1f;
    private bool _kinematic;
    private bool _simulated = true;
    private bool _fixedRotation = true;
    private Vector2 _velocity;
    private Vector2 _force;
    private Vector2 _lastWritten;
    internal Body? Body;

    public float GravityScale { get; set; } = 1f;

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-4f); RestoreMass(); }
    }

    public Vector2 Velocity
    {
        get => Body != null ? PhysicsWorld.ToN(Body.LinearVelocity) : _velocity;
        set
        {
            _velocity = value;
            if (Body == null) return;
            Body.LinearVelocity = PhysicsWorld.ToA(value);
            if (value != Vector2.Zero) Body.Awake = true;
        }
    }

    /// <summary>Kinematic: not moved by the simulation or gravity; contacts still happen.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            _kinematic = value;
            if (Body == null) return;
            Body.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
            RestoreMass();
            Body.Awake = true;
        }
    }

    /// <summary>Off: the body leaves the simulation entirely.</summary>
    public bool Simulated
    {
        get => _simulated;
        set { _simulated = value; if (Body != null) Body.Enabled = value && IsLive; }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; if (Body != null) Body.FixedRotation = value; }
    }

    public bool IsAwake => Body?.Awake ?? true;
    public Vector2 Position => Body != null ? PhysicsWorld.ToN(Body.Position) : new Vector2(Node.Position.X, Node.Position.Y);

    /// <summary>An instant change of velocity by impulse over mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Body == null) { _velocity += impulse / _mass; return; }
        Body.ApplyLinearImpulse(PhysicsWorld.ToA(impulse));
        Body.Awake = true;
    }

    /// <summary>A force that acts during the next physics step only.</summary>
    public void AddForce(Vector2 force) => _force += force;

    protected internal override void OnEnabled()
    {
        Scene.Physics.Track(this, true);
        if (Body != null) Body.Enabled = _simulated;
    }

    protected internal override void OnDisabled()
    {
        Scene.Physics.Track(this, false);
        if (Body != null) Body.Enabled = false;
    }

    protected internal override void OnDestroyed()
    {
        if (Body != null) { Scene.Physics.World.Remove(Body); Body = null; }
    }

    protected internal override void OnCopiedFrom(Component original) { Body = null; }

    internal void RestoreMass()
    {
        if (Body == null || Body.BodyType != BodyType.Dynamic) return;
        if (Body.FixtureList.Count > 0) Body.Mass = _mass;
    }

    internal void BeforeStep(PhysicsWorld world, float dt)
    {
        var p = Node.Position;
        var here = new Vector2(p.X, p.Y);
        if (Body == null)
        {
            Body = world.World.CreateBody(PhysicsWorld.ToA(here), Node.Rotation * MathF.PI / 180f,
                _kinematic ? BodyType.Kinematic : BodyType.Dynamic);
            Body.IgnoreGravity = true;
            Body.SleepingAllowed = true;
            Body.FixedRotation = _fixedRotation;
            Body.Enabled = _simulated;
            Body.LinearVelocity = PhysicsWorld.ToA(_velocity);
            _lastWritten = here;
            return; // its colliders join it in the collider pass; it steps from the next step on
        }
        if (PhysicsWorld.Differs(here, _lastWritten))
        {
            // Moved by game code or by a moving parent: the body follows its node.
            Body.SetTransform(PhysicsWorld.ToA(here), Body.Rotation);
            Body.Awake = true;
            _lastWritten = here;
        }
        if (Body.BodyType == BodyType.Dynamic && Body.Enabled)
        {
            var f = _force + world.Gravity * (GravityScale * _mass);
            if (_force != Vector2.Zero) Body.Awake = true;
            if (Body.Awake) Body.ApplyForce(PhysicsWorld.ToA(f));
        }
        _force = Vector2.Zero;
    }

    internal void AfterStep()
    {
        if (Body == null || Body.BodyType != BodyType.Dynamic || !Body.Enabled) return;
        var bp = PhysicsWorld.ToN(Body.Position);
        var p = Node.Position;
        if (PhysicsWorld.Differs(bp, new Vector2(p.X, p.Y)))
            Node.Position = new Vector3(bp.X, bp.Y, p.Z);
        if (!_fixedRotation) Node.Rotation = Body.Rotation * 180f / MathF.PI;
        _lastWritten = new Vector2(Node.Position.X, Node.Position.Y);
    }
}
