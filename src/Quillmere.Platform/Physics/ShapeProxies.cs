// Altered from Aether.Physics2D 2.2.0 (Ms-PL), itself from Farseer Physics and Box2D: see THIRD-PARTY-NOTICES.md
// beside this file for the original notices and the licence this file is under.

using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmere.Platform;

/// <summary>
/// Shape copies for Aether's distance routines, filled exactly as its own proxies are but into arrays kept here:
/// its proxy constructor makes a new vertex array every time.
/// </summary>
internal sealed class ShapeProxies
{
    // Vertex copies by count, one set for each side: a proxy reads its array's whole length.
    private readonly AVector2[][] _a = Sized(), _b = Sized();

    internal void FillA(ref DistanceProxy proxy, Shape shape, int index) => Fill(ref proxy, shape, index, _a);
    internal void FillB(ref DistanceProxy proxy, Shape shape, int index) => Fill(ref proxy, shape, index, _b);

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
}
