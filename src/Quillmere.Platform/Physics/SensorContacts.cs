// Altered from Aether.Physics2D 2.2.0 (Ms-PL), itself from Farseer Physics and Box2D: see THIRD-PARTY-NOTICES.md
// beside this file for the original notices and the licence this file is under.

using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Controllers;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Transform = nkast.Aether.Physics2D.Common.Transform;

namespace Quillmere.Platform;

/// <summary>
/// Trigger contacts, kept here instead of in Aether: its overlap test for a sensor pair makes two shape copies on the
/// heap in every step the pair's boxes overlap. The sensors stay in the broad phase as before; only their pairs are
/// held here, made, tested, ended and reported at the points of Aether's step where its own contacts would be, in
/// the order its contact list would give, with its own distance routine. A sensor pushes nothing, wakes nothing and
/// is left out of both solvers, so Aether's bodies move exactly as they did.
/// </summary>
/// <remarks>
/// The step's contact pass starts right after the controllers run (<see cref="Update"/>), visits Aether's contacts
/// newest first (each visit shows here as a box test, <see cref="BeforeVisit"/>), and is over at the first proxy move
/// or pair search after it (<see cref="EndPass"/>). A pair held here is tested in that pass just before the first
/// of Aether's contacts that is older than it.
/// </remarks>
internal sealed class SensorContacts : Controller
{
    private sealed class Pair
    {
        public Fixture A = null!, B = null!;
        public int ChildA, ChildB, ProxyA, ProxyB;
        public long Made;
        public bool Touching;
        // This pass: still to be tested, and what the test will find.
        public bool Pending, Awake, Boxes, Overlap;
        public bool Dead;
    }

    private const float OverlapDistance = 1.1920929E-06f; // Aether's own threshold for shapes that touch

    private readonly List<Pair> _pairs = new(64); // oldest first
    private readonly Stack<Pair> _spare = new(64);
    private readonly Dictionary<Contact, long> _made = new(256); // when each of Aether's contacts was made
    private readonly ShapeProxies _proxies;
    private readonly ContactQueue _queue;
    private IBroadPhase _tree = null!;
    private ContactManager _manager = null!;
    private long _clock;
    private bool _inPass;
    private int _next; // the newest pair not yet tested in this pass
    private DistanceInput _input;

    internal SensorContacts(ShapeProxies proxies, ContactQueue queue)
    {
        _proxies = proxies;
        _queue = queue;
        for (int i = 0; i < 16; i++) _spare.Push(new Pair());
    }

    internal void Attach(World world, IBroadPhase tree)
    {
        _manager = world.ContactManager;
        _tree = tree;
        world.Add(this);
    }

    /// <summary>False hands trigger pairs found from now on to Aether, as before: twins compare the two ways.</summary>
    internal bool Holding { get; set; } = true;

    /// <summary>The broad phase found a pair of proxies whose boxes overlap: Aether's pairs go to Aether.</summary>
    internal void OnPair(BroadphaseDelegate aether, int proxyA, int proxyB)
    {
        var a = _tree.GetProxy(proxyA);
        var b = _tree.GetProxy(proxyB);
        if (!Holding || (!a.Fixture.IsSensor && !b.Fixture.IsSensor))
        {
            var list = _manager.ContactList;
            var newest = list.Next;
            aether(proxyA, proxyB);
            if (list.Next != newest) _made[list.Next] = ++_clock;
            return;
        }
        AddPair(a, b);
    }

    /// <summary>Aether's own rules for making a contact of a pair, for a pair with a sensor.</summary>
    private void AddPair(FixtureProxy a, FixtureProxy b)
    {
        var fa = a.Fixture;
        var fb = b.Fixture;
        var bodyA = fa.Body;
        var bodyB = fb.Body;
        if (bodyA == bodyB) return;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if ((p.A == fa && p.B == fb && p.ChildA == a.ChildIndex && p.ChildB == b.ChildIndex)
                || (p.A == fb && p.B == fa && p.ChildA == b.ChildIndex && p.ChildB == a.ChildIndex)) return;
        }
        for (var edge = bodyB.ContactList; edge != null; edge = edge.Next)
        {
            if (edge.Other != bodyA) continue;
            var c = edge.Contact;
            if ((c.FixtureA == fa && c.FixtureB == fb && c.ChildIndexA == a.ChildIndex && c.ChildIndexB == b.ChildIndex)
                || (c.FixtureA == fb && c.FixtureB == fa && c.ChildIndexA == b.ChildIndex && c.ChildIndexB == a.ChildIndex)) return;
        }
        if (!BodiesCollide(bodyB, bodyA) || !FixturesCollide(fa, fb)) return;

        var pair = _spare.Count > 0 ? _spare.Pop() : new Pair();
        // Aether orders a contact's two sides by shape type; the order decides who hears of it first.
        var ta = fa.Shape.ShapeType;
        var tb = fb.Shape.ShapeType;
        bool keep = (ta >= tb || (ta == nkast.Aether.Physics2D.Collision.Shapes.ShapeType.Edge && tb == nkast.Aether.Physics2D.Collision.Shapes.ShapeType.Polygon))
            && (tb != nkast.Aether.Physics2D.Collision.Shapes.ShapeType.Edge || ta != nkast.Aether.Physics2D.Collision.Shapes.ShapeType.Polygon);
        if (!keep) (a, b) = (b, a);
        pair.A = a.Fixture; pair.ChildA = a.ChildIndex; pair.ProxyA = a.ProxyId;
        pair.B = b.Fixture; pair.ChildB = b.ChildIndex; pair.ProxyB = b.ProxyId;
        pair.Made = ++_clock;
        pair.Touching = false;
        pair.Pending = false;
        pair.Dead = false;
        _pairs.Add(pair);
    }

    private static bool BodiesCollide(Body body, Body other)
    {
        if (body.BodyType != BodyType.Dynamic && other.BodyType != BodyType.Dynamic) return false;
        for (var j = body.JointList; j != null; j = j.Next)
            if (j.Other == other && !j.Joint.CollideConnected) return false;
        return true;
    }

    private static bool FixturesCollide(Fixture a, Fixture b)
    {
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup) return a.CollisionGroup > 0;
        if ((a.CollidesWith & b.CollisionCategories) != Category.None) return (b.CollidesWith & a.CollisionCategories) != 0;
        return false;
    }

    /// <summary>A proxy left the broad phase, or its body changed type: Aether would have ended its contacts.</summary>
    internal void Forget(int proxyId)
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (p.ProxyA != proxyId && p.ProxyB != proxyId) continue;
            if (_inPass) { p.Dead = true; p.Pending = false; continue; }
            _pairs.RemoveAt(i);
            Recycle(p);
        }
    }

    private void Recycle(Pair p)
    {
        p.A = null!; p.B = null!;
        _spare.Push(p);
    }

    /// <summary>The contact pass is about to start: everything it will test stands still until it is over.</summary>
    public override void Update(float dt)
    {
        if (_pairs.Count == 0) return;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            var a = p.A.Body;
            var b = p.B.Body;
            p.Pending = a.Enabled && b.Enabled;
            p.Awake = Moving(a) || Moving(b);
            p.Boxes = _tree.TestOverlap(p.ProxyA, p.ProxyB);
            p.Overlap = p.Boxes && Overlaps(p);
        }
        _next = _pairs.Count - 1;
        _inPass = true;
    }

    private static bool Moving(Body b) => b.Awake && b.BodyType != BodyType.Static;

    private bool Overlaps(Pair p)
    {
        _proxies.FillA(ref _input.ProxyA, p.A.Shape, p.ChildA);
        _proxies.FillB(ref _input.ProxyB, p.B.Shape, p.ChildB);
        p.A.Body.GetTransform(out Transform xa);
        p.B.Body.GetTransform(out Transform xb);
        _input.TransformA = xa;
        _input.TransformB = xb;
        _input.UseRadii = true;
        Distance.ComputeDistance(out var output, out _, _input);
        return output.Distance < OverlapDistance;
    }

    /// <summary>The pass is about to visit one of Aether's contacts: the pairs made after it come first.</summary>
    internal void BeforeVisit(int proxyA, int proxyB)
    {
        if (!_inPass || _next < 0) return;
        SeeWakes();
        var a = _tree.GetProxy(proxyA);
        var b = _tree.GetProxy(proxyB);
        long made = long.MaxValue;
        for (var edge = a.Fixture.Body.ContactList; edge != null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (c.FixtureA == a.Fixture && c.FixtureB == b.Fixture && c.ChildIndexA == a.ChildIndex && c.ChildIndexB == b.ChildIndex)
            {
                if (_made.TryGetValue(c, out long m)) made = m;
                break;
            }
        }
        while (_next >= 0 && _pairs[_next].Made > made) Visit(_pairs[_next--]);
    }

    /// <summary>A contact of Aether's began or ended in the pass; its bodies may have just been woken.</summary>
    internal void SawContactChange()
    {
        if (_inPass) SeeWakes();
    }

    // Bodies only wake during the pass, so each pair still to come keeps whether either side was seen awake.
    private void SeeWakes()
    {
        for (int i = _next; i >= 0; i--)
        {
            var p = _pairs[i];
            if (p.Pending && !p.Awake) p.Awake = Moving(p.A.Body) || Moving(p.B.Body);
        }
    }

    /// <summary>The pass is over: the pairs older than every contact it visited are tested last.</summary>
    internal void EndPass()
    {
        if (!_inPass) return;
        while (_next >= 0) Visit(_pairs[_next--]);
        _inPass = false;
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (!p.Dead) continue;
            _pairs.RemoveAt(i);
            Recycle(p);
        }
    }

    /// <summary>What Aether's pass does with a contact: skip it, end it when the boxes part, or test it.</summary>
    private void Visit(Pair p)
    {
        if (!p.Pending) return;
        p.Pending = false;
        if (!p.Awake) return;
        if (!p.Boxes) { p.Dead = true; return; }
        bool was = p.Touching;
        p.Touching = p.Overlap;
        if (!was && p.Touching && p.A.Tag is Collider a && p.B.Tag is Collider b) _queue.Add(a, b, trigger: true);
    }

    /// <summary>Aether wakes what touches a body it teleports, triggers included.</summary>
    internal void WakeOthers(Body body)
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.A.Body == body) p.B.Body.Awake = true;
            else if (p.B.Body == body) p.A.Body.Awake = true;
        }
    }

    /// <summary>The next held pair of <paramref name="body"/> from <paramref name="index"/> on: the other side's fixture and child.</summary>
    internal bool Next(Body body, ref int index, out Fixture other, out int child)
    {
        while (index < _pairs.Count)
        {
            var p = _pairs[index++];
            if (p.Dead) continue;
            if (p.A.Body == body) { other = p.B; child = p.ChildB; return true; }
            if (p.B.Body == body) { other = p.A; child = p.ChildA; return true; }
        }
        other = null!;
        child = 0;
        return false;
    }

    /// <summary>Whether a held pair of <paramref name="body"/> is touching.</summary>
    internal bool Touches(Body body)
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.Touching && !p.Dead && (p.A.Body == body || p.B.Body == body)) return true;
        }
        return false;
    }
}
