using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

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
    // Vertex copies by count, one set for each side: a proxy reads its array's whole length.
    private readonly AVector2[][] _verticesA = Sized(), _verticesB = Sized();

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

        Fill(ref _input.ProxyA, fa.Shape, contact.ChildIndexA, _verticesA);
        Fill(ref _input.ProxyB, fb.Shape, contact.ChildIndexB, _verticesB);
        // The pass starts every body's sweep at the step's beginning.
        _input.SweepA = SweepOf(a);
        _input.SweepA.Alpha0 = 0f;
        _input.SweepB = SweepOf(b);
        _input.SweepB.Alpha0 = 0f;
        _input.TMax = 1f;
        TimeOfImpact.CalculateTimeOfImpact(out var output, ref _input);
        return output.State == TOIOutputState.Touching && MathF.Min(output.T, 1f) <= NoImpactAfter;
    }

    /// <summary>What Aether's proxy constructor puts in a proxy, without a new array.</summary>
    private static void Fill(ref DistanceProxy proxy, Shape shape, int index, AVector2[][] arrays)
    {
        AVector2[] v;
        switch (shape.ShapeType)
        {
            case ShapeType.Circle:
                v = arrays[1];
                v[0] = ((CircleShape)shape).Position;
                break;
            case ShapeType.Polygon:
                var vertices = ((PolygonShape)shape).Vertices;
                v = arrays[vertices.Count];
                for (int i = 0; i < vertices.Count; i++) v[i] = vertices[i];
                break;
            case ShapeType.Chain:
                var chain = ((ChainShape)shape).Vertices;
                v = arrays[2];
                v[0] = chain[index];
                v[1] = index + 1 < chain.Count ? chain[index + 1] : chain[0];
                break;
            case ShapeType.Edge:
                var edge = (EdgeShape)shape;
                v = arrays[2];
                v[0] = edge.Vertex1;
                v[1] = edge.Vertex2;
                break;
            default:
                VerticesOf(ref proxy) = arrays[0];
                RadiusOf(ref proxy) = 0f;
                return;
        }
        VerticesOf(ref proxy) = v;
        RadiusOf(ref proxy) = shape.Radius;
    }

    private static AVector2[][] Sized()
    {
        var arrays = new AVector2[Settings.MaxPolygonVertices + 1][];
        for (int n = 0; n < arrays.Length; n++) arrays[n] = new AVector2[n];
        return arrays;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AVector2[] VerticesOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float RadiusOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body body);
}
