using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Quillmere.Platform;

/// <summary>
/// Aether's time-of-impact pass builds two shape copies on the heap for every pair it sweeps. This runs the same
/// first sweep over the same pairs, with the same library routine and inputs, on copies kept here: when it finds no
/// impact, the pass would find none either and change nothing, so it can be skipped.
/// </summary>
internal sealed class ImpactCheck
{
    // Aether's pass ends when the earliest impact is no earlier than this.
    private const float NoImpactAfter = 0.9999988f;

    private TOIInput _input = new();
    private readonly ShapeProxies _proxies;

    internal ImpactCheck(ShapeProxies proxies) { _proxies = proxies; }

    /// <summary>Whether the coming time-of-impact pass would find an impact in any contact of <paramref name="bodies"/>.</summary>
    internal bool AnyImpact(List<Body> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
            for (var edge = bodies[i].ContactList; edge != null; edge = edge.Next)
                if (Impacts(edge.Contact)) return true;
        return false;
    }

    /// <summary>The first sweep of Aether's pass for one contact, with the pass's own conditions.</summary>
    private bool Impacts(Contact contact)
    {
        if (!contact.Enabled) return false;
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor) return false;
        var a = fa.Body;
        var b = fb.Body;
        bool movingA = a.Awake && a.BodyType != BodyType.Static, movingB = b.Awake && b.BodyType != BodyType.Static;
        if (!movingA && !movingB) return false;
        bool sweptA = (a.IsBullet || a.BodyType != BodyType.Dynamic) && !a.IgnoreCCD;
        bool sweptB = (b.IsBullet || b.BodyType != BodyType.Dynamic) && !b.IgnoreCCD;
        if (!sweptA && !sweptB) return false;

        _proxies.FillA(ref _input.ProxyA, fa.Shape, contact.ChildIndexA);
        _proxies.FillB(ref _input.ProxyB, fb.Shape, contact.ChildIndexB);
        // The pass starts every body's sweep at the step's beginning.
        _input.SweepA = SweepOf(a);
        _input.SweepA.Alpha0 = 0f;
        _input.SweepB = SweepOf(b);
        _input.SweepB.Alpha0 = 0f;
        _input.TMax = 1f;
        TimeOfImpact.CalculateTimeOfImpact(out var output, ref _input);
        return output.State == TOIOutputState.Touching && MathF.Min(output.T, 1f) <= NoImpactAfter;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body body);
}
