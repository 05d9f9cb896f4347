using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmere.Platform;

/// <summary>
/// A 2D rigid body on its node. Colliders on this node and below (down to the next body) are its fixtures.
/// The Aether body is made at the first physics step after the component goes live, where its node has been placed.
/// After each step a dynamic body writes its pose to the node; a node moved from outside (by game code or a moving
/// parent) teleports the body before the next step, which is how a character attached to a platform rides it.
/// </summary>
public sealed class RigidBody2D : Component
{
    private Vector2 _velocity;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private bool _isKinematic;
    private bool _simulated = true;
    private bool _fixedRotation = true;
    private Vector2 _pendingForce;
    private Vector2 _stepForce; // the forces handed to Aether for the coming step, which it keeps to itself
    // The node's world pose as last read after physics wrote it (or after a teleport). Recomputing it from an
    // unchanged hierarchy gives the same floats, so any difference means game code or a parent moved the node.
    private Vector3 _nodePosition;
    private float _nodeRotation;
    private AVector2 _lastPosition;
    private float _lastRotation;
    private bool _sleepHeld;

    /// <summary>Above this travel per step, contacts near the body are swept for the time of impact.</summary>
    private const float FastTravelPerStep = 0.1f;

    internal Body? Body { get; private set; }

    /// <summary>The body's velocity exactly as the simulation has it: a resting body keeps a tiny velocity
    /// until it falls asleep, then reads exactly zero.</summary>
    public Vector2 Velocity
    {
        get => Body != null ? Body.LinearVelocity.ToNumerics() : _velocity;
        set { _velocity = value; if (Body != null) Body.LinearVelocity = value.ToAether(); }
    }

    public float Mass
    {
        get => _mass;
        set { _mass = value > 0f ? value : 1f; RefreshMass(); }
    }

    /// <summary>Multiplies the world's gravity for this body.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; if (Body != null) Body.IgnoreGravity = UsesOwnGravity; }
    }

    /// <summary>A kinematic body is not moved by forces, contacts or gravity; it keeps the velocity it is given.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body == null) return;
            Body.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
            Scene.Physics.BodyStateChanged();
            Body.IgnoreGravity = UsesOwnGravity;
            RefreshMass();
        }
    }

    /// <summary>False takes the body out of the simulation entirely: no motion, no contacts.</summary>
    public bool Simulated
    {
        get => _simulated;
        set { _simulated = value; if (Body != null) { Body.Enabled = value && IsLive; Scene.Physics.BodyStateChanged(); } }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; if (Body != null) { Body.FixedRotation = value; RefreshMass(); } }
    }

    /// <summary>Whether the body moves in the next step: in the simulation and not asleep. A body still to be made counts as awake.</summary>
    public bool IsAwake => Body == null ? _simulated && IsLive : Body.Enabled && Body.Awake;

    /// <summary>The body's world position (the node's until the body exists).</summary>
    public Vector2 Position
    {
        get
        {
            if (Body != null) return Body.Position.ToNumerics();
            var p = Node.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Changes the velocity at once by impulse ÷ mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Body != null) Body.ApplyLinearImpulse(impulse.ToAether());
        else if (!_isKinematic) _velocity += impulse / _mass;
    }

    /// <summary>A force that acts during the next physics step only.</summary>
    public void AddForce(Vector2 force)
    {
        if (Body != null) { Body.ApplyForce(force.ToAether()); _stepForce += force; }
        else if (!_isKinematic) _pendingForce += force;
    }

    // Aether has no gravity scale: a scaled body ignores the world's gravity and gets its own force each step.
    private bool UsesOwnGravity => _gravityScale != 1f;

    protected internal override void OnEnabled()
    {
        Scene.Physics.Add(this);
        if (Body != null) { Body.Enabled = _simulated; Scene.Physics.BodyStateChanged(); }
    }

    protected internal override void OnDisabled()
    {
        Scene.Physics.Remove(this);
        if (Body != null && !Scene.Physics.IsDisposed) { Body.Enabled = false; Scene.Physics.BodyStateChanged(); }
    }

    protected internal override void OnDestroyed()
    {
        if (Body != null) Scene.Physics.RemoveBody(Body);
        Body = null;
    }

    protected internal override void OnCopiedFrom(Component original)
    {
        Body = null;
        _sleepHeld = false;
        _pendingForce = default;
        _velocity = ((RigidBody2D)original).Velocity;
    }

    internal void RefreshMass()
    {
        if (Body != null && Body.BodyType == BodyType.Dynamic && Body.Mass != _mass) Body.Mass = _mass;
    }

    /// <summary>Fixtures were added or removed: Aether recomputed the mass from their areas, so ours goes back.</summary>
    internal void OnFixturesChanged()
    {
        if (Body == null) return;
        RefreshMass();
        Body.Awake = true;
    }

    internal void BeforeStep(PhysicsWorld world)
    {
        if (Body == null)
        {
            if (!CreateBody(world)) return;
        }
        else if (Body.Enabled && NodeMoved(out var p, out float rotation))
        {
            Body.SetTransform(p.ToAether2D(), AetherConvert.Radians(rotation));
            // Wakes the body and keeps it from falling asleep in this step: on a moving parent it never rests.
            Body.SleepingAllowed = false;
            _sleepHeld = true;
            MarkWritten();
        }

        var body = Body!;
        if (UsesOwnGravity && body.Enabled && body.BodyType == BodyType.Dynamic && body.Awake)
        {
            var own = world.Gravity * (_gravityScale * body.Mass);
            body.ApplyForce(own.ToAether());
            _stepForce += own;
        }
    }

    private bool CreateBody(PhysicsWorld world)
    {
        var p = Node.Position.ToAether2D();
        if (!_isKinematic && world.HasDynamicBodyAt(p, this)) return false;
        var body = world.World.CreateBody(p, AetherConvert.Radians(Node.Rotation), _isKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        body.Tag = this;
        body.IgnoreCCD = true; // swept only near fast bodies, see PhysicsWorld.SweepAgainst
        body.FixedRotation = _fixedRotation;
        body.SleepingAllowed = true;
        body.IgnoreGravity = UsesOwnGravity;
        body.Enabled = _simulated;
        world.BodyStateChanged();
        body.LinearVelocity = _velocity.ToAether();
        Body = body;
        RefreshMass();
        if (_pendingForce != Vector2.Zero) { body.ApplyForce(_pendingForce.ToAether()); _stepForce += _pendingForce; _pendingForce = default; }
        MarkWritten();
        return true;
    }

    internal void SweepIfFast(PhysicsWorld world, float dt)
    {
        var body = Body;
        if (body == null || !body.Enabled || !body.Awake || body.BodyType != BodyType.Dynamic) return;
        var v = body.LinearVelocity;
        if ((v.X * v.X + v.Y * v.Y) * dt * dt < FastTravelPerStep * FastTravelPerStep) return;
        // Beyond its velocity, the step's forces carry it this much further.
        float push = body.Mass > 0 ? _stepForce.Length() / body.Mass * dt * dt : 0f;
        world.SweepNear(body, dt, push);
    }

    internal void AfterStep()
    {
        _stepForce = default;
        var body = Body;
        if (body == null || !body.Enabled) return;
        if (_sleepHeld) { body.SleepingAllowed = true; _sleepHeld = false; }
        var p = body.Position;
        float r = body.Rotation;
        if (p.SameAs(_lastPosition) && r == _lastRotation) return;
        Node.Position = new Vector3(p.X, p.Y, _nodePosition.Z);
        if (!_fixedRotation) Node.Rotation = AetherConvert.Degrees(r);
        MarkWritten();
    }

    private bool NodeMoved(out Vector3 position, out float rotation)
    {
        position = Node.Position;
        rotation = Node.Rotation;
        return position != _nodePosition || rotation != _nodeRotation;
    }

    private void MarkWritten()
    {
        _nodePosition = Node.Position;
        _nodeRotation = Node.Rotation;
        _lastPosition = Body!.Position;
        _lastRotation = Body.Rotation;
    }
}
