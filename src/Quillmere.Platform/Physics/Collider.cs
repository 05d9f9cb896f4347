using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmere.Platform;

/// <summary>
/// A 2D shape in the physics world while the component is enabled on an active node. It is a fixture of the nearest
/// rigid body on its node or above; without one it gets a body of its own that follows the node every step, which
/// is how platforms moved by position writes and the items riding them collide. A collider whose parent node holds
/// such a following collider joins that body instead (an item on its platform): one body to move, not two. Node scale
/// is applied when the shape is built; changing the shape's fields, the scale or the pose under the parent rebuilds it.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Collision? _asOther;
    private System.Numerics.Vector3 _followPosition;
    private float _followRotation;
    private int _steppedAt = -1;
    private RigidBody2D? _foundOwner;
    private int _foundOwnerAt = -1;
    // Joined to the following body of the collider on the parent node, as built with this local pose.
    private Collider? _host;
    private Body? _hostBody;
    private System.Numerics.Vector3 _hostLocalPosition;
    private float _hostLocalRotation, _hostLocalScale;
    // How far the shapes on this collider's own body reach from its origin, joined ones included.
    private float _followReach;
    // What moves this collider's node and may have let it fall behind, found when its own body is made.
    private ISleepingMotion? _sleeper;

    internal Fixture? Fixture { get; private set; }
    /// <summary>The body this collider owns when no rigid body is above it.</summary>
    internal Body? OwnBody { get; private set; }
    /// <summary>The rigid body whose fixture this collider is, as built.</summary>
    internal RigidBody2D? Owner { get; private set; }

    /// <summary>A trigger reports entering contacts but pushes nothing. Triggers meet only dynamic bodies.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            // The shape is made again: trigger pairs are not kept where solid contacts are, nor the other way round.
            if (value != _isTrigger && Fixture != null) Release();
            _isTrigger = value;
        }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public RigidBody2D? AttachedBody => FindOwner();

    /// <summary>This collider as the other side of a collision, made once.</summary>
    internal Collision AsOther => _asOther ??= new Collision(this);

    internal virtual float SurfaceFriction => 0f;

    /// <summary>Whether the shape's fields can make a shape at all.</summary>
    internal abstract bool CanBuild { get; }
    /// <summary>Adds the shape to <paramref name="body"/>, centred at <paramref name="center"/> in the body's frame.</summary>
    internal abstract Fixture BuildShape(BodyBlanks blanks, Body body, AVector2 center, float angle, float scale);
    /// <summary>Whether the fields or the scale differ from what the shape was built with.</summary>
    internal abstract bool ShapeChanged(float scale);

    protected static bool ScaleChanged(float built, float now) => MathF.Abs(built - now) > 1e-5f * MathF.Max(1f, MathF.Abs(built));

    protected internal override void OnEnabled()
    {
        // Made while the collider comes into play rather than at its first contact, in the middle of a run.
        _asOther ??= new Collision(this);
        Scene.Physics.Add(this);
    }

    protected internal override void OnDisabled()
    {
        Release();
        Scene.Physics.Remove(this);
    }

    protected internal override void OnCopiedFrom(Component original)
    {
        Fixture = null; OwnBody = null; Owner = null; _asOther = null;
        _host = null; _hostBody = null; _steppedAt = -1; _foundOwner = null; _foundOwnerAt = -1;
        _parentCollider = null; _parentHasSeveral = false; _parentLookedUpAt = -1;
        WorldSlot = -1;
        _followReach = 0f;
        _sleeper = null;
    }

    // Parked and left alone: while the layout stays as it was, the world skips this collider in any step where no
    // dynamic body comes within reach of where it stands, or, joined, where it skipped the host. A move of the node
    // (NodeMoved) or new motion (Recheck) ends it. The world keeps this in its own slot for the collider, by its place in the
    // world's list, so that passing a quiet one over reads a small array rather than the collider.
    internal int WorldSlot = -1;

    private void GoQuiet(PhysicsWorld world, System.Numerics.Vector3 at, float reach)
    {
        world.SetQuiet(WorldSlot, at.X, at.Y, reach);
        Node.QuietCollider = this;
    }

    /// <summary>Something about this collider's node or its motion changed: it is looked at in full next step.</summary>
    public void Recheck()
    {
        if (WorldSlot >= 0) Scene.Physics.ClearQuiet(WorldSlot);
    }

    /// <summary>The node moved: a quiet collider is looked at again where it went.</summary>
    internal void NodeMoved()
    {
        if (WorldSlot >= 0) Scene.Physics.QuietNodeMoved(WorldSlot);
    }

    /// <summary>
    /// What a look in full does for a collider quiet on its own whose node moved, when nothing else changed: with
    /// its body parked, nothing above it and no moving body within reach of where it went, it only goes quiet there.
    /// True when that is all there was to do; otherwise it is looked at in full.
    /// </summary>
    internal bool QuietWhereItWent(PhysicsWorld world)
    {
        // Looked at already this step (by a joined collider before it): it counts as looked at, as before.
        if (_steppedAt == world.StepCount) return false;
        if (Fixture == null || OwnBody is not { Enabled: false } || _foundOwnerAt != world.BodyLayout || _foundOwner != Owner
            || _parentLookedUpAt != world.BodyLayout || _parentCollider != null || _parentHasSeveral) return false;
        if (Node.QuietCollider != null && Node.QuietCollider != this) return false;
        var at = Node.Position;
        float reach = _followReach + (_sleeper?.Lag ?? 0f);
        if (world.NearDynamic(at.X, at.Y, reach)) return false;
        _steppedAt = world.StepCount;
        GoQuiet(world, at, reach);
        return true;
    }

    /// <summary>The node's sleeping motion fell behind while the node stood still, so its lag grew: a quiet
    /// collider takes that in when the layout next changes, as it always has.</summary>
    public void LagGrew()
    {
        if (WorldSlot >= 0) Scene.Physics.QuietMayNotHold(WorldSlot);
    }

    /// <summary>Whether this collider's own body is out of the broad phase, no moving body being near it.</summary>
    public bool IsParked => OwnBody is { Enabled: false };

    internal RigidBody2D? FindOwner()
    {
        for (var n = Node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody2D rb && rb.IsLive) return rb;
        }
        return null;
    }

    internal void BeforeStep(PhysicsWorld world)
    {
        // A joined collider brings its host up to date first, so each runs once a step.
        if (_steppedAt == world.StepCount) return;
        _steppedAt = world.StepCount;
        // Still marked quiet from an earlier step, yet a look in full did something: the pass may keep passing it
        // over as before, until the next change of layout has it looked at again.
        if (!CatchUp(world) && WorldSlot >= 0) world.QuietMayNotHold(WorldSlot);
    }

    /// <summary>Brings the shape and its body up to date with the node; true when it ends quiet.</summary>
    private bool CatchUp(PhysicsWorld world)
    {
        if (_foundOwnerAt != world.BodyLayout) { _foundOwner = FindOwner(); _foundOwnerAt = world.BodyLayout; }
        var owner = _foundOwner;
        var host = owner == null ? FindHost(world) : null;
        // Asleep out of reach, or joined to a body that is: nothing to check until it wakes, and then everything is.
        if (Fixture != null && owner == Owner)
        {
            if (OwnBody is { Enabled: false })
            {
                var at = Node.Position;
                // A node asleep stands within its lag of where it would be: only a body that near makes it wake.
                var sleeper = _sleeper;
                float lag = sleeper?.Lag ?? 0f;
                if (!world.NearDynamic(at.X, at.Y, _followReach + lag))
                {
                    // Parked, asleep or standing still, nothing above it to step first: until something changes, only
                    // a body coming near counts. One quiet collider a node: the node tells just that one when it moves.
                    bool mine = Node.QuietCollider == null || Node.QuietCollider == this;
                    if (!mine || _parentCollider != null || _parentHasSeveral) return false;
                    GoQuiet(world, at, _followReach + lag);
                    return true;
                }
                if (lag > 0f)
                {
                    sleeper!.Wake();
                    at = Node.Position;
                    if (!world.NearDynamic(at.X, at.Y, _followReach)) return false;
                }
            }
            else if (host != null && host == _host && host.OwnBody == _hostBody && _hostBody is { Enabled: false })
            {
                if (_parentHasSeveral) return false;
                world.SetQuietWith(WorldSlot, host.WorldSlot);
                return true;
            }
        }
        float scale = Node.Scale;
        if (Fixture != null && (owner != Owner || HostChanged(host) || ShapeChanged(scale))) Release();
        if (Fixture == null)
        {
            // A body of its own starts where the node stands: a sleeping node is brought to where it should be first.
            if (owner == null && host == null) FindSleeper()?.Wake();
            Build(world, owner, host, scale);
            return false;
        }

        if (OwnBody != null)
        {
            // Exact comparison: an unchanged hierarchy recomputes the same pose, floats and all.
            var p = Node.Position;
            if (!world.NearDynamic(p.X, p.Y, _followReach))
            {
                // Out of reach of every dynamic body: out of the broad phase, caught up when one comes near.
                if (OwnBody.Enabled) { OwnBody.Enabled = false; world.BodyStateChanged(); }
            }
            else
            {
                float r = Node.Rotation;
                if (p != _followPosition || r != _followRotation) Follow(world, p, r);
                if (!OwnBody.Enabled) { OwnBody.Enabled = true; world.BodyStateChanged(); }
            }
        }
        if (Fixture.IsSensor != _isTrigger) Fixture.IsSensor = _isTrigger;
        float friction = SurfaceFriction;
        if (Fixture.Friction != friction) Fixture.Friction = friction;
        return false;
    }

    private void Follow(PhysicsWorld world, System.Numerics.Vector3 position, float rotation)
    {
        var body = OwnBody!;
        // New contacts of the moved shape are found once by the world step, not by a broad-phase pass per move.
        var at = position.ToAether2D();
        body.SetTransformIgnoreContacts(ref at, AetherConvert.Radians(rotation));
        _followPosition = position;
        _followRotation = rotation;
        // Aether does not wake what rests on a teleported body; without this a sleeping body would hang in the air.
        for (var edge = body.ContactList; edge != null; edge = edge.Next) edge.Other.Awake = true;
        world.WakeTriggerPairs(body);
    }

    private ISleepingMotion? FindSleeper()
    {
        var comps = Node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ISleepingMotion m) return m;
        return null;
    }

    /// <summary>Forgets what the colliders on <paramref name="n"/> and below knew of their owner, and, on the node
    /// that changed parent, of the colliders on its parent, so each is looked at in full next step.</summary>
    internal static void ForgetLayoutBelow(Node n, Node moved)
    {
        var comps = n.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c) continue;
            c._foundOwnerAt = -1;
            if (n == moved) c._parentLookedUpAt = -1;
            c.Recheck();
        }
        var children = n.ChildList;
        for (int i = 0; i < children.Count; i++) ForgetLayoutBelow(children[i], moved);
    }

    /// <summary>A collider on <paramref name="n"/> came or went: the colliders on its children look up the
    /// colliders on their parent again, and are looked at in full next step.</summary>
    internal static void ForgetParentColliders(Node n)
    {
        var children = n.ChildList;
        for (int k = 0; k < children.Count; k++)
        {
            var comps = children[k].ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Collider c) continue;
                c._parentLookedUpAt = -1;
                c.Recheck();
            }
        }
    }

#if DEBUG
    /// <summary>Whether a look in full would leave this collider quiet on its own with no more than <paramref
    /// name="reach"/>: the quiet pass checks it of every collider it passes over.</summary>
    internal bool QuietStillHolds(float reach)
    {
        if (OwnBody is not { Enabled: false } || FindOwner() != null) return false;
        if (_followReach + (_sleeper?.Lag ?? 0f) > reach) return false;
        if (Node.QuietCollider != this) return false;
        var parent = Node.Parent;
        if (parent == null) return true;
        var comps = parent.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { IsLive: true }) return false;
        return true;
    }
#endif

    /// <summary>The live collider on the parent node that has a following body of its own.</summary>
    private Collider? FindHost(PhysicsWorld world)
    {
        if (_parentLookedUpAt != world.BodyLayout) LookUpParentColliders(world.BodyLayout);
        if (_parentHasSeveral) return FindHostAmongSeveral(world);
        var c = _parentCollider;
        if (c == null) return null;
        c.BeforeStep(world);
        return c.OwnBody != null ? c : null;
    }

    // The live colliders on the parent node, as last looked up: none, the one, or several (then searched each step).
    private Collider? _parentCollider;
    private bool _parentHasSeveral;
    private int _parentLookedUpAt = -1;

    private void LookUpParentColliders(int layout)
    {
        _parentLookedUpAt = layout;
        _parentCollider = null;
        _parentHasSeveral = false;
        var parent = Node.Parent;
        if (parent == null) return;
        var comps = parent.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || !c.IsLive) continue;
            if (_parentCollider != null) { _parentHasSeveral = true; return; }
            _parentCollider = c;
        }
    }

    private Collider? FindHostAmongSeveral(PhysicsWorld world)
    {
        var comps = Node.Parent!.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || !c.IsLive) continue;
            c.BeforeStep(world);
            if (c.OwnBody != null) return c;
        }
        return null;
    }

    private bool HostChanged(Collider? host)
    {
        if (host != _host) return true;
        if (host == null) return false;
        return host.OwnBody != _hostBody || Node.LocalPosition != _hostLocalPosition
            || Node.LocalRotation != _hostLocalRotation || Node.LocalScale != _hostLocalScale;
    }

    private void Build(PhysicsWorld world, RigidBody2D? owner, Collider? host, float scale)
    {
        if (!CanBuild) return;
        Body body;
        AVector2 center;
        float angle = 0f;
        var offset = Offset2D * scale;
        if (owner != null)
        {
            if (owner.Body == null) return; // its body is not made yet
            body = owner.Body;
            if (owner.Node == Node) center = offset.ToAether();
            else
            {
                var world3 = Node.TransformPoint(new System.Numerics.Vector3(Offset2D, 0f));
                center = body.GetLocalPoint(world3.ToAether2D());
                angle = AetherConvert.Radians(Node.Rotation) - body.Rotation;
            }
        }
        else if (host != null)
        {
            body = host.OwnBody!;
            var world3 = Node.TransformPoint(new System.Numerics.Vector3(Offset2D, 0f));
            if (body.Enabled)
            {
                center = body.GetLocalPoint(world3.ToAether2D());
                angle = AetherConvert.Radians(Node.Rotation) - body.Rotation;
            }
            else
            {
                // A parked host body still stands where its node was when it left the world: the shape goes where
                // the node is now, which is where the body goes when it comes back.
                float hostAngle = AetherConvert.Radians(host.Node.Rotation);
                var pose = new nkast.Aether.Physics2D.Common.Transform(host.Node.Position.ToAether2D(), hostAngle);
                center = nkast.Aether.Physics2D.Common.Transform.Divide(world3.ToAether2D(), ref pose);
                angle = AetherConvert.Radians(Node.Rotation) - hostAngle;
            }
            _host = host;
            _hostBody = body;
            _hostLocalPosition = Node.LocalPosition;
            _hostLocalRotation = Node.LocalRotation;
            _hostLocalScale = Node.LocalScale;
        }
        else
        {
            _followPosition = Node.Position;
            _followRotation = Node.Rotation;
            body = world.Blanks.CreateBody(world.World, _followPosition.ToAether2D(), AetherConvert.Radians(_followRotation), BodyType.Kinematic);
            body.Tag = this;
            body.IgnoreCCD = true; // swept only near fast bodies, see PhysicsWorld.SweepAgainst
            OwnBody = body;
            _sleeper = FindSleeper();
            center = offset.ToAether();
        }

        var fixture = BuildShape(world.Blanks, body, center, angle, scale);
        var follower = OwnBody != null ? this : host;
        if (follower != null)
        {
            float reach = LocalReach(fixture);
            if (reach > follower._followReach)
            {
                follower._followReach = reach;
                // A quiet host now reaches further than it did when it went quiet.
                if (follower != this && follower.WorldSlot >= 0) world.QuietMayNotHold(follower.WorldSlot);
            }
        }
        fixture.Tag = this;
        fixture.IsSensor = _isTrigger;
        fixture.Friction = SurfaceFriction;
        fixture.Restitution = 0f;
        Fixture = fixture;
        Owner = owner;
        owner?.OnFixturesChanged();
    }

    /// <summary>The farthest a fixture's box reaches from its body's origin.</summary>
    private static float LocalReach(Fixture fixture)
    {
        var identity = nkast.Aether.Physics2D.Common.Transform.Identity;
        float reach = 0f;
        var shape = fixture.Shape;
        for (int c = 0; c < shape.ChildCount; c++)
        {
            shape.ComputeAABB(out var box, ref identity, c);
            reach = MathF.Max(reach, MathF.Max(
                MathF.Max(MathF.Abs(box.LowerBound.X), MathF.Abs(box.UpperBound.X)),
                MathF.Max(MathF.Abs(box.LowerBound.Y), MathF.Abs(box.UpperBound.Y))));
        }
        return reach;
    }

    /// <summary>Takes the shape (and its own body) out of the world.</summary>
    internal void Release()
    {
        if (Fixture != null)
        {
            var b = Fixture.Body;
            if (b != null && b.World != null && !Scene.Physics.IsDisposed) b.Remove(Fixture);
            Fixture = null;
        }
        if (OwnBody != null)
        {
            Scene.Physics.RemoveBody(OwnBody);
            OwnBody = null;
            Recheck();
            if (Node.QuietCollider == this) Node.QuietCollider = null;
            _followReach = 0f;
            _sleeper = null;
        }
        _host = null;
        _hostBody = null;
        var owner = Owner;
        Owner = null;
        owner?.OnFixturesChanged();
    }

    /// <summary>The shape's offset from its node, in the node's space.</summary>
    internal abstract System.Numerics.Vector2 Offset2D { get; }
}
