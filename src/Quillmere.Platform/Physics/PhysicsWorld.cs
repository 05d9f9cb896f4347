using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = nkast.Aether.Physics2D.Common.Transform;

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
    private readonly SensorContacts _sensors;
    private readonly List<Body> _swept = new();
    private readonly List<AABB> _dynamicReach = new();
    private readonly StepBroadPhase _broadPhase = new();
    private readonly ShapeProxies _proxies = new();
    private readonly TimeOfImpactPass _impacts;
    private readonly WorldRoom _room = new();

    /// <summary>How far outside a dynamic body's box, beyond its travel in a step, a following body stays in the world.</summary>
    internal const float WakeMargin = 3f;
    private Vector2 _gravity = new(0, -9.81f);
    private bool _disposed;

    internal World World { get; }

    /// <summary>Bodies and fixtures made while colliders come into play, used by the step that builds them.</summary>
    internal BodyBlanks Blanks { get; } = new();

    /// <summary>False leaves colliders coming into play to Aether's own constructors at their first step, as
    /// before: twins compare the two.</summary>
    internal bool MakesBlanks { get; set; } = true;

    internal PhysicsWorld(Scene scene)
    {
        World = new World(_broadPhase) { Gravity = _gravity.ToAether() };
        _impacts = new TimeOfImpactPass(_proxies);
        _contacts = new ContactQueue(scene);
        _sensors = new SensorContacts(_proxies, _contacts);
        _broadPhase.Attach(_sensors);
        _sensors.Attach(World, _broadPhase.Tree);
        ContactPool.Fill(World.ContactManager, 64);
        World.ContactManager.BeginContact = OnBeginContact;
        World.ContactManager.EndContact = OnEndContact;
    }

    public Vector2 Gravity
    {
        get => _gravity;
        set { _gravity = value; World.Gravity = value.ToAether(); }
    }

    internal bool IsDisposed => _disposed;

    /// <summary>Whether trigger pairs found from now on are held outside Aether (see <see cref="SensorContacts"/>).</summary>
    internal bool HoldsTriggerPairs { get => _sensors.Holding; set => _sensors.Holding = value; }

    /// <summary>Counts the world steps; colliders stamp it so each catches up with its node once a step.</summary>
    internal int StepCount { get; private set; }

    internal void Add(RigidBody2D body) { LayoutChanged(); if (!_disposed && !_bodies.Contains(body)) _bodies.Add(body); }
    internal void Remove(RigidBody2D body) { LayoutChanged(); _bodies.Remove(body); }

    /// <summary>Changes whenever a rigid body goes live or stops being live: until then every collider's owning body
    /// stays what it was, unless its own node or one above changes parent.</summary>
    internal int BodyLayout { get; private set; }

    // A rigid body may own any collider below it: every one is looked at in full again.
    private void LayoutChanged()
    {
        BodyLayout++;
        _quiet.AllLoud();
    }

    /// <summary>A node changed parent: only the colliders on it and below can have a new owner or host, so only they
    /// are looked at in full again (a character landing on a platform no longer makes every collider do so).</summary>
    internal void OnHierarchyChanged(Node moved) => Collider.ForgetLayoutBelow(moved, moved);

    internal void Add(Collider collider)
    {
        if (_disposed) return;
        if (_colliders.Contains(collider)) { _quiet.LookAgainWhereMayNotHold(); return; }
        collider.WorldSlot = _colliders.Count;
        _colliders.Add(collider);
        _quiet.Add();
        CollidersChangedOn(collider.Node);
        if (collider.Fixture == null && MakesBlanks)
        {
            Blanks.Expect(collider);
            _room.Make(World, _broadPhase.Tree, Blanks.Asked);
            RoomForListed(World.BodyList.Count + Blanks.Asked);
        }
    }

    internal void Remove(Collider collider)
    {
        int i = _colliders.IndexOf(collider);
        if (i < 0) { _quiet.LookAgainWhereMayNotHold(); return; }
        _colliders.RemoveAt(i);
        _quiet.RemoveAt(i);
        for (int j = i; j < _colliders.Count; j++) _colliders[j].WorldSlot = j;
        collider.WorldSlot = -1;
        CollidersChangedOn(collider.Node);
    }

    /// <summary>The live colliders on <paramref name="node"/> changed: the colliders on its children, which may be
    /// joined to one of them, look again. One coming or going in the middle of a step's pass has every collider after
    /// it looked at in full, as the pass has always done.</summary>
    private void CollidersChangedOn(Node node)
    {
        if (_quiet.Passing) _quiet.AllLoud();
        else _quiet.LookAgainWhereMayNotHold();
        Collider.ForgetParentColliders(node);
    }

    // Which colliders a step looks at, place for place beside _colliders.
    private readonly QuietColliders _quiet = new();

    /// <summary>Quiet on its own: passed over while no dynamic body comes within <paramref name="reach"/>.</summary>
    internal void SetQuiet(int slot, float x, float y, float reach) => _quiet.MakeAlone(slot, x, y, reach);

    /// <summary>Quiet with its host: passed over in any step that passed the host over.</summary>
    internal void SetQuietWith(int slot, int hostSlot) => _quiet.MakeWith(slot, hostSlot);

    internal void ClearQuiet(int slot) => _quiet.MakeLoud(slot);

    /// <summary>The node of a collider quiet on its own moved: see <see cref="QuietColliders.MakeMoved"/>.</summary>
    internal void QuietNodeMoved(int slot) => _quiet.MakeMoved(slot);

    /// <summary>A collider still marked quiet would not go quiet as it stands now: see <see cref="QuietColliders"/>.</summary>
    internal void QuietMayNotHold(int slot) => _quiet.MayNotHold(slot);

    internal void RemoveBody(Body body)
    {
        if (!_disposed && body.World == World) World.Remove(body);
    }

    internal void Step(float dt)
    {
        if (_disposed) return;
        StepCount++;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(this);
        CollectDynamicReach(dt);
        PassQuietColliders();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].SweepIfFast(this, dt);
        // Aether's own time-of-impact pass, which allocates for every pair it sweeps, is left nothing to sweep; the
        // same pass runs after the step, on the same pairs.
        bool ours = RunsImpactPass;
        if (ours) SetSwept(true);
        int listed = LeaveOutParked();
        try
        {
            if (StepsUntimed) WorldStep.Run(World, dt);
            else World.Step(dt);
            _sensors.EndPass();
            if (ours)
            {
                SetSwept(false);
                _impacts.Run(World, dt);
            }
        }
        finally { PutBackParked(listed); }
        SetSwept(true);
        _swept.Clear();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].AfterStep();
        Blanks.Stepped();
    }

    /// <summary>Brings the colliders up to date with their nodes, passing over the quiet ones while nothing can
    /// reach them: far platforms cost nothing.</summary>
    private void PassQuietColliders() =>
        _quiet.Pass(this, _colliders, StepCount, _reachMinX, _reachMaxX, _reachMinY, _reachMaxY);

    // The list's own array while the staying bodies stand in for it during a step, with its length and version
    // then: the same array, length and version at the next step hold the same bodies in the same order.
    private Body[]? _listedItems;
    private int _listedCount = -1, _listedVersion;
    // The bodies that stay for a step, in the list's order, worked out from the list with the states as they stood
    // at _statesSeen; during the step, the list's array.
    private Body[] _stayingBodies = new Body[64];
    private int _stayingCount;
    private int _bodyStates, _statesSeen = -1;

    /// <summary>A body in the world was switched on or off or changed type: which bodies a step leaves out is worked
    /// out again.</summary>
    internal void BodyStateChanged() => _bodyStates++;

    /// <summary>Room for this many bodies in the list a step leaves the parked ones out of; grown, it is worked out
    /// again.</summary>
    private void RoomForListed(int n)
    {
        if (_stayingBodies.Length >= n) return;
        _stayingBodies = new Body[Math.Max(n, 2 * _stayingBodies.Length)];
        _listedCount = -1;
    }

    /// <summary>
    /// Aether walks its whole body list several times a step (island flags, seeds, fixtures, the time-of-impact
    /// reset, forces), and most bodies of a long level are parked: out of the broad phase, with no contacts, never in
    /// an island. For the step the list's array is swapped for one of the rest, in their order, so seeds, islands and
    /// contacts come out as they would have; after it the list gets its own array back, untouched. A parked dynamic
    /// body stays, as its forces are still cleared. Which bodies stay is worked out again only when the list or a
    /// body's state changed since the last step: reading every body's flags took more than the rest of this.
    /// </summary>
    /// <returns>How many bodies the list held.</returns>
    private int LeaveOutParked()
    {
        var list = BodyListOf(World.BodyList);
        int n = list.Count;
        _keptBodies = n;
        if (!LeavesOutParked) return n;
        var items = ItemsOf(list);
        if (_statesSeen != _bodyStates || !ReferenceEquals(items, _listedItems) || n != _listedCount || VersionOf(list) != _listedVersion)
        {
            RoomForListed(n);
            _listedItems = items;
            _listedCount = n;
            _listedVersion = VersionOf(list);
            _statesSeen = _bodyStates;
            int before = _stayingCount;
            _stayingCount = 0;
            for (int i = 0; i < n; i++)
                if (Stays(items[i])) _stayingBodies[_stayingCount++] = items[i];
            // Bodies gone from the world are not held on to.
            if (before > _stayingCount) Array.Clear(_stayingBodies, _stayingCount, before - _stayingCount);
        }
#if DEBUG
        // A state change that did not say so would drop a body from the step without a sound: every step checks.
        int staying = 0;
        for (int i = 0; i < n; i++)
        {
            if (!Stays(items[i])) continue;
            if (staying >= _stayingCount || !ReferenceEquals(_stayingBodies[staying], items[i])) staying = -1;
            if (staying < 0) break;
            staying++;
        }
        if (staying != _stayingCount) throw new InvalidOperationException("A body changed state without telling the physics world.");
#endif
        int kept = _stayingCount;
        if (kept == n) return n;
        ItemsOf(list) = _stayingBodies;
        SizeOf(list) = kept;
        _keptBodies = kept;
        MostLeftOut = Math.Max(MostLeftOut, n - kept);
        return n;
    }

    private static bool Stays(Body b) => b.Enabled || b.BodyType == BodyType.Dynamic;

    /// <summary>False keeps parked bodies in Aether's list through the step, as before: twins compare the two.</summary>
    internal bool LeavesOutParked { get; set; } = true;

    /// <summary>False steps the library through its own timed step, as before (see <see cref="WorldStep"/>): twins
    /// compare the two.</summary>
    internal bool StepsUntimed { get; set; } = true;

    /// <summary>The most bodies left out of one step so far.</summary>
    internal int MostLeftOut { get; private set; }

    private int _keptBodies;

    private void PutBackParked(int listed)
    {
        var list = BodyListOf(World.BodyList);
        // Nothing adds or removes a body while the world steps or during the impact pass.
        if (list.Count != _keptBodies) throw new InvalidOperationException("The body list changed during a physics step.");
        if (_keptBodies == listed) return;
        if (!ReferenceEquals(ItemsOf(list), _stayingBodies) || VersionOf(list) != _listedVersion)
            throw new InvalidOperationException("The body list changed during a physics step.");
        ItemsOf(list) = _listedItems!;
        SizeOf(list) = listed;
    }

    private static ref Body[] ItemsOf(List<Body> list) => ref ListFields<Body>.Items(list);
    private static ref int SizeOf(List<Body> list) => ref ListFields<Body>.Size(list);
    private static ref int VersionOf(List<Body> list) => ref ListFields<Body>.Version(list);

    // A list's own fields: the runtime finds a generic type's fields only through a generic accessor.
    private static class ListFields<T>
    {
        [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_items")]
        public static extern ref T[] Items(List<T> list);

        [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_size")]
        public static extern ref int Size(List<T> list);

        [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_version")]
        public static extern ref int Version(List<T> list);
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_list")]
    internal static extern ref List<Body> BodyListOf(BodyCollection bodies);

    /// <summary>
    /// Only a dynamic body can touch a following (kinematic) body, so one that no dynamic body can reach in this
    /// step leaves the broad phase and stops being teleported until one comes near: nothing it could report is lost.
    /// </summary>
    private void CollectDynamicReach(float dt)
    {
        _dynamicReach.Clear();
        _reachMinX = _reachMinY = float.PositiveInfinity;
        _reachMaxX = _reachMaxY = float.NegativeInfinity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i].Body;
            if (b == null || !b.Enabled || b.BodyType != BodyType.Dynamic) continue;
            var box = BoxOf(b);
            var v = b.LinearVelocity;
            float grow = WakeMargin + 2f * dt * (MathF.Abs(v.X) + MathF.Abs(v.Y));
            box.LowerBound.X -= grow; box.LowerBound.Y -= grow;
            box.UpperBound.X += grow; box.UpperBound.Y += grow;
            _dynamicReach.Add(box);
            // Compared, not MathF.Min/Max: a box gone NaN is near nothing, so it must not spread over the others.
            if (box.LowerBound.X < _reachMinX) _reachMinX = box.LowerBound.X;
            if (box.LowerBound.Y < _reachMinY) _reachMinY = box.LowerBound.Y;
            if (box.UpperBound.X > _reachMaxX) _reachMaxX = box.UpperBound.X;
            if (box.UpperBound.Y > _reachMaxY) _reachMaxY = box.UpperBound.Y;
        }
    }

    // The box round every dynamic body's reach: a point beyond it is near none of them.
    private float _reachMinX, _reachMinY, _reachMaxX, _reachMaxY;

    /// <summary>The box round a body's shapes where it stands now.</summary>
    private static AABB BoxOf(Body b)
    {
        var at = b.Position;
        var box = new AABB(at, at);
        b.GetTransform(out Transform xf);
        var fixtures = b.FixtureList;
        for (int f = 0; f < fixtures.Count; f++)
        {
            var shape = fixtures[f].Shape;
            for (int c = 0; c < shape.ChildCount; c++)
            {
                shape.ComputeAABB(out AABB part, ref xf, c);
                box.Combine(ref part);
            }
        }
        return box;
    }

    /// <summary>Room beyond a fast body's travel in a step for the distance at which Aether counts an impact (a few
    /// times its linear slop and the shapes' skins) and the world gravity's share of the step.</summary>
    internal const float SweepMargin = 0.05f;

    /// <summary>
    /// The broad phase stretches a moving body's box well ahead of it, so what it may hit this step is in its contact
    /// list. Only the shapes its box can reach on its way through the step are swept: a sweep of anything else finds
    /// no impact and changes nothing, yet Aether allocates for every pair it sweeps. The way is the box moved by the
    /// velocity relative to the other body, widened by <paramref name="push"/> (how much further the step's forces
    /// carry it) and the margin; a body already touching something may be turned by that contact, so then it is
    /// widened by the whole travel in every direction.
    /// </summary>
    internal void SweepNear(Body body, float dt, float push)
    {
        AABB box = default;
        bool boxed = false, touching = false;
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            var other = edge.Other;
            if (other.BodyType == BodyType.Dynamic || !other.IgnoreCCD) continue;
            var c = edge.Contact;
            if (c.IsTouching && Leaving(c, body, other)) continue;
            bool a = c.FixtureA.Body == other;
            var shape = (a ? c.FixtureA : c.FixtureB).Shape;
            if (Reaches(body, other, shape, a ? c.ChildIndexA : c.ChildIndexB, dt, push, ref box, ref boxed, ref touching)) SweepAgainst(other);
        }
        // Trigger pairs count as Aether's contacts did; a trigger has no normal to be leaving along.
        int next = 0;
        while (_sensors.Next(body, ref next, out var fixture, out int child))
        {
            var other = fixture.Body;
            if (other.BodyType == BodyType.Dynamic || !other.IgnoreCCD) continue;
            if (Reaches(body, other, fixture.Shape, child, dt, push, ref box, ref boxed, ref touching)) SweepAgainst(other);
        }
    }

    /// <summary>Whether <paramref name="body"/>'s way through the step comes near a shape of <paramref name="other"/>.</summary>
    private bool Reaches(Body body, Body other, Shape shape, int child, float dt, float push, ref AABB box, ref bool boxed, ref bool touching)
    {
        if (!boxed)
        {
            box = BoxOf(body);
            boxed = true;
            for (var e = body.ContactList; e != null; e = e.Next) touching |= e.Contact.IsTouching;
            touching |= _sensors.Touches(body);
        }
        other.GetTransform(out Transform oxf);
        shape.ComputeAABB(out AABB near, ref oxf, child);
        var v = body.LinearVelocity;
        var ov = other.LinearVelocity;
        float mx = (v.X - ov.X) * dt, my = (v.Y - ov.Y) * dt;
        float grow = push + SweepMargin + (touching ? MathF.Sqrt(mx * mx + my * my) : 0f);
        float x0 = box.LowerBound.X + MathF.Min(0, mx) - grow, x1 = box.UpperBound.X + MathF.Max(0, mx) + grow;
        float y0 = box.LowerBound.Y + MathF.Min(0, my) - grow, y1 = box.UpperBound.Y + MathF.Max(0, my) + grow;
        return !(near.LowerBound.X > x1 || near.UpperBound.X < x0 || near.LowerBound.Y > y1 || near.UpperBound.Y < y0);
    }

    private static bool Leaving(nkast.Aether.Physics2D.Dynamics.Contacts.Contact c, Body body, Body other)
    {
        c.GetWorldManifold(out var normal, out _);
        if (c.FixtureA.Body == body) normal = -normal; // from the other towards this body
        var rel = body.LinearVelocity - other.LinearVelocity;
        return rel.X * normal.X + rel.Y * normal.Y > 0;
    }

    /// <summary>Whether a shape within <paramref name="reach"/> of a point may meet a dynamic body in this step.</summary>
    internal bool NearDynamic(float x, float y, float reach)
    {
        // Asked for most colliders every step: over the list's own storage, without a copy of each box.
        foreach (ref readonly var box in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_dynamicReach))
        {
            if (x + reach >= box.LowerBound.X && x - reach <= box.UpperBound.X
                && y + reach >= box.LowerBound.Y && y - reach <= box.UpperBound.Y) return true;
        }
        return false;
    }

    private bool OnBeginContact(nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact)
    {
        _sensors.SawContactChange();
        return _contacts.OnBeginContact(contact);
    }

    private void OnEndContact(nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact) => _sensors.SawContactChange();

    /// <summary>Aether wakes what rests on a teleported body; this wakes what its triggers touch, as Aether did.</summary>
    internal void WakeTriggerPairs(Body body) => _sensors.WakeOthers(body);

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

    private void SetSwept(bool ignored)
    {
        for (int i = 0; i < _swept.Count; i++) _swept[i].IgnoreCCD = ignored;
    }

    /// <summary>False leaves the time-of-impact pass to Aether, as before (see <see cref="TimeOfImpactPass"/>): twins compare the two.</summary>
    internal bool RunsImpactPass { get; set; } = true;

    /// <summary>How many impacts our pass has solved for in this world.</summary>
    internal long ImpactsResolved => _impacts.Resolved;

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
