// Altered from Aether.Physics2D 2.2.0 (Ms-PL), itself from Farseer Physics and Box2D: see THIRD-PARTY-NOTICES.md
// beside this file for the original notices and the licence this file is under.

using System.Reflection;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Quillmere.Platform;

/// <summary>
/// Aether's time-of-impact pass, run by us right after its step instead of at the end of it: the library's own pass
/// makes two shape copies on the heap for every pair it sweeps and a pair array for every impact. This one is the
/// same pass, step for step and in the same order, with the library's own sweep and island solver, on shape copies
/// kept here. During the step every body is left out of the library's pass, so it sweeps nothing; what runs between
/// the two (clearing the step's forces) is nothing the pass reads.
/// </summary>
internal sealed class TimeOfImpactPass
{
    // Aether's pass stops at the first impact no earlier than this, and gives up on a contact after this many.
    private const float NoImpactAfter = 0.9999988f;
    private const int MostImpactsPerContact = 8;

    private readonly ShapeProxies _proxies;
    private TOIInput _input = new();
    private readonly SubStep _subStep = new();

    internal TimeOfImpactPass(ShapeProxies proxies) { _proxies = proxies; }

    /// <summary>How many impacts the pass has solved for.</summary>
    internal long Resolved { get; private set; }

    internal void Run(World world, float dt)
    {
        if (!(dt > 0f)) return;
        var island = world.Island;
        var manager = world.ContactManager;
        island.Reset(64, 32, 0, manager);
        // Every body's sweep starts at the step's beginning, and every contact is looked at afresh.
        var bodies = world.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            InIsland(b) = false;
            SweepOf(b).Alpha0 = 0f;
        }
        var head = manager.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            SetIslandFlag(c, false);
            SetToiFlag(c, false);
            ToiCount(c) = 0;
            Toi(c) = 1f;
        }

        while (true)
        {
            // The earliest impact of any contact.
            Contact? first = null;
            float firstAt = 1f;
            for (var c = head.Next; c != head; c = c.Next)
            {
                if (!c.Enabled || ToiCount(c) > MostImpactsPerContact) continue;
                float at;
                if (GetToiFlag(c)) at = Toi(c);
                else if (!Sweep(c, out at)) continue;
                if (at < firstAt)
                {
                    first = c;
                    firstAt = at;
                }
            }
            if (first == null || NoImpactAfter < firstAt) break;
            Resolve(world, island, manager, first, firstAt, dt);
        }
    }

    /// <summary>When in the step the two sides of <paramref name="c"/> first touch (1: not in this step).</summary>
    private bool Sweep(Contact c, out float at)
    {
        at = 1f;
        var fa = c.FixtureA;
        var fb = c.FixtureB;
        if (fa.IsSensor || fb.IsSensor) return false;
        var a = fa.Body;
        var b = fb.Body;
        var ta = a.BodyType;
        var tb = b.BodyType;
        bool movingA = a.Awake && ta != BodyType.Static, movingB = b.Awake && tb != BodyType.Static;
        if (!movingA && !movingB) return false;
        bool sweptA = (a.IsBullet || ta != BodyType.Dynamic) && !a.IgnoreCCD;
        bool sweptB = (b.IsBullet || tb != BodyType.Dynamic) && !b.IgnoreCCD;
        if (!sweptA && !sweptB) return false;

        ref var sa = ref SweepOf(a);
        ref var sb = ref SweepOf(b);
        // Both sweeps start at the later of their two starts.
        float alpha0 = sa.Alpha0;
        if (sa.Alpha0 < sb.Alpha0)
        {
            alpha0 = sb.Alpha0;
            sa.Advance(alpha0);
        }
        else if (sb.Alpha0 < sa.Alpha0)
        {
            alpha0 = sa.Alpha0;
            sb.Advance(alpha0);
        }
        _proxies.FillA(ref _input.ProxyA, fa.Shape, c.ChildIndexA);
        _proxies.FillB(ref _input.ProxyB, fb.Shape, c.ChildIndexB);
        _input.SweepA = sa;
        _input.SweepB = sb;
        _input.TMax = 1f;
        TimeOfImpact.CalculateTimeOfImpact(out var output, ref _input);
        at = output.State != TOIOutputState.Touching ? 1f : Math.Min(alpha0 + (1f - alpha0) * output.T, 1f);
        Toi(c) = at;
        SetToiFlag(c, true);
        return true;
    }

    /// <summary>Moves both sides of the contact to its impact and solves them, with what touches them there, for the rest of the step.</summary>
    private void Resolve(World world, Island island, ContactManager manager, Contact contact, float at, float dt)
    {
        var a = contact.FixtureA.Body;
        var b = contact.FixtureB.Body;
        var keptA = SweepOf(a);
        var keptB = SweepOf(b);
        Advance(a, at);
        Advance(b, at);
        Update(contact, manager);
        SetToiFlag(contact, false);
        ToiCount(contact)++;
        if (!contact.Enabled || !contact.IsTouching)
        {
            // Not touching there after all: both go back, and this contact is left out.
            contact.Enabled = false;
            SweepOf(a) = keptA;
            SweepOf(b) = keptB;
            SynchronizeTransform(a);
            SynchronizeTransform(b);
            return;
        }
        Resolved++;
        a.Awake = true;
        b.Awake = true;
        island.Clear();
        island.Add(a);
        island.Add(b);
        island.Add(contact);
        InIsland(a) = true;
        InIsland(b) = true;
        SetIslandFlag(contact, true);
        Gather(island, manager, a, at);
        Gather(island, manager, b, at);

        _subStep.Set((1f - at) * dt, Settings.TOIPositionIterations, Settings.TOIVelocityIterations);
        _subStep.Solve(island); // the island was cleared and given the two impact bodies first

        for (int k = 0; k < island.BodyCount; k++)
        {
            var body = island.Bodies[k];
            InIsland(body) = false;
            if (body.BodyType != BodyType.Dynamic) continue;
            SynchronizeFixtures(body);
            for (var e = body.ContactList; e != null; e = e.Next)
            {
                SetToiFlag(e.Contact, false);
                SetIslandFlag(e.Contact, false);
            }
        }
        FindNewContacts(manager);
    }

    /// <summary>The touching contacts of a moving body at the impact, and their other sides moved there too.</summary>
    private static void Gather(Island island, ContactManager manager, Body body, float at)
    {
        if (body.BodyType != BodyType.Dynamic) return;
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            if (island.BodyCount == island.BodyCapacity || island.ContactCount == island.ContactCapacity) break;
            var c = edge.Contact;
            if (GetIslandFlag(c)) continue;
            var other = edge.Other;
            if ((other.BodyType == BodyType.Dynamic && !body.IsBullet && !other.IsBullet) || c.FixtureA.IsSensor || c.FixtureB.IsSensor) continue;
            var kept = SweepOf(other);
            if (!InIsland(other)) Advance(other, at);
            Update(c, manager);
            if (!c.Enabled || !c.IsTouching)
            {
                SweepOf(other) = kept;
                SynchronizeTransform(other);
                continue;
            }
            SetIslandFlag(c, true);
            island.Add(c);
            if (InIsland(other)) continue;
            InIsland(other) = true;
            if (other.BodyType != BodyType.Static) other.Awake = true;
            island.Add(other);
        }
    }

    private delegate void SolveImpact<T>(Island island, ref T step, int indexA, int indexB);

    /// <summary>
    /// The sub-step handed to the island's impact solver. Its type is internal to Aether, so one boxed copy is kept
    /// and its fields written in place; the solver is called through a delegate made once for that type, which is
    /// handed the box's contents by reference.
    /// </summary>
    private sealed class SubStep
    {
        private static readonly MethodInfo SolveMethod = typeof(Island).GetMethod("SolveTOI", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new MissingMethodException(nameof(Island), "SolveTOI");
        private static readonly Type StepType = SolveMethod.GetParameters()[0].ParameterType.GetElementType()!;
        private static readonly Action<Island, object> Call = (Action<Island, object>)Delegate.CreateDelegate(typeof(Action<Island, object>),
            typeof(SubStep).GetMethod(nameof(CallWith), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(StepType));
        private static readonly int Dt = OffsetOf("dt", 1234.5f), DtRatio = OffsetOf("dtRatio", 1234.5f), InvDt = OffsetOf("inv_dt", 1234.5f);
        private static readonly int PositionIterations = OffsetOf("positionIterations", 0x5A5A1234), VelocityIterations = OffsetOf("velocityIterations", 0x5A5A1234);
        private static readonly int WarmStarting = OffsetOf("warmStarting", true);
        private readonly object _box = Activator.CreateInstance(StepType)!;

        // The solver's delegate is made here, not at the first impact in play.
        public SubStep() => RuntimeHelpers.RunClassConstructor(typeof(Solver<>).MakeGenericType(StepType).TypeHandle);

        private sealed class Raw { public byte Data; }

        private static int OffsetOf(string field, object sentinel)
        {
            var info = StepType.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                ?? throw new MissingFieldException(StepType.Name, field);
            var box = Activator.CreateInstance(StepType)!;
            info.SetValue(box, sentinel);
            ref byte raw = ref Unsafe.As<Raw>(box).Data;
            int size = sentinel is bool ? 1 : 4;
            Span<byte> want = stackalloc byte[4];
            if (sentinel is float f) BitConverter.TryWriteBytes(want, f);
            else if (sentinel is int n) BitConverter.TryWriteBytes(want, n);
            else want[0] = 1;
            for (int at = 0; at + size <= 64; at++)
            {
                bool same = true;
                for (int k = 0; k < size && same; k++) same = Unsafe.Add(ref raw, at + k) == want[k];
                if (same) return at;
            }
            throw new MissingFieldException(StepType.Name, field);
        }

        public void Set(float dt, int positionIterations, int velocityIterations)
        {
            ref byte raw = ref Unsafe.As<Raw>(_box).Data;
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref raw, Dt), dt);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref raw, InvDt), 1f / dt);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref raw, DtRatio), 1f);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref raw, PositionIterations), positionIterations);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref raw, VelocityIterations), velocityIterations);
            Unsafe.Add(ref raw, WarmStarting) = 0;
        }

        public void Solve(Island island) => Call(island, _box);

        private static class Solver<T> where T : struct
        {
            public static readonly SolveImpact<T> Solve = (SolveImpact<T>)Delegate.CreateDelegate(typeof(SolveImpact<T>), SolveMethod);
        }

        private static void CallWith<T>(Island island, object box) where T : struct => Solver<T>.Solve(island, ref Unsafe.Unbox<T>(box), 0, 1);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")]
    private static extern ref bool InIsland(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Advance")]
    private static extern void Advance(Body body, float alpha);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeTransform")]
    private static extern void SynchronizeTransform(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeFixtures")]
    private static extern void SynchronizeFixtures(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toiCount")]
    private static extern ref int ToiCount(Contact c);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toi")]
    private static extern ref float Toi(Contact c);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_TOIFlag")]
    private static extern bool GetToiFlag(Contact c);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_TOIFlag")]
    private static extern void SetToiFlag(Contact c, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IslandFlag")]
    private static extern bool GetIslandFlag(Contact c);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandFlag")]
    private static extern void SetIslandFlag(Contact c, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    private static extern void Update(Contact c, ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    internal static extern void FindNewContacts(ContactManager manager);
}
