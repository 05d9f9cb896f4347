// Altered from Aether.Physics2D 2.2.0 (Ms-PL), itself from Farseer Physics and Box2D: see THIRD-PARTY-NOTICES.md
// beside this file for the original notices and the licence this file is under.

using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmere.Platform;

/// <summary>
/// Bodies and fixtures made while colliders come into play, to be put in the world at the step that builds their
/// shapes: a new tower's fifty-odd bodies are made in the frame that raises it, not in the first frame of the run.
/// A blank is a body or fixture as Aether's own constructors leave it, never used; it goes into the world by the
/// calls <c>World.CreateBody</c> and <c>Body.CreateFixture</c> make, in the same order, so the world's lists and
/// broad-phase proxies come out as they would. A box's shape is written into its fixture's own copy exactly as
/// Aether's polygon setter writes a new one.
/// </summary>
internal sealed class BodyBlanks
{
    private readonly Stack<Body> _bodies = new();
    private readonly Stack<Fixture> _boxes = new();
    private readonly Stack<Fixture> _edges = new();
    // What a blank fixture copies its shape from; every field of that copy is written again before it is used.
    private readonly PolygonShape _boxTemplate = new(PolygonTools.CreateRectangle(0.5f, 0.5f), BoxDensity);
    private readonly EdgeShape _edgeTemplate = new(new AVector2(-0.5f, 0f), new AVector2(0.5f, 0f));
    private int _boxesAsked, _edgesAsked;

    /// <summary>The density boxes are built with; Aether recomputes a body's mass from it, and ours is set after.</summary>
    internal const float BoxDensity = 1f;

    /// <summary>Colliders that came into play since the last step, each of which may build a shape and a body.</summary>
    internal int Asked => _boxesAsked + _edgesAsked;

    /// <summary>A collider came into play without a shape: blanks for it are made now.</summary>
    internal void Expect(Collider collider)
    {
        if (collider is BoxCollider2D) Top(_boxes, ++_boxesAsked, _boxTemplate);
        else if (collider is EdgeCollider2D) Top(_edges, ++_edgesAsked, _edgeTemplate);
        else return;
        while (_bodies.Count < Asked) _bodies.Push(new Body());
    }

    private static void Top(Stack<Fixture> pool, int count, Shape template)
    {
        while (pool.Count < count) pool.Push(new Fixture(template));
    }

    /// <summary>A step built what had come: the next blanks are counted afresh.</summary>
    internal void Stepped() { _boxesAsked = _edgesAsked = 0; }

    /// <summary>Does what <c>World.CreateBody</c> does, with a blank body when one is left.</summary>
    internal Body CreateBody(World world, AVector2 position, float rotation, BodyType type)
    {
        if (!_bodies.TryPop(out var body)) return world.CreateBody(position, rotation, type);
        body.Position = position;
        body.Rotation = rotation;
        body.BodyType = type;
        world.Add(body);
        return body;
    }

    /// <summary>Does what <c>Body.CreateRectangle</c> (<paramref name="angle"/> 0) or <c>Body.CreatePolygon</c> of
    /// <c>PolygonTools.CreateRectangle</c> does, with a blank fixture when one is left.</summary>
    internal Fixture CreateBox(Body body, float width, float height, AVector2 center, float angle)
    {
        if (!_boxes.TryPop(out var fixture))
        {
            if (angle == 0f) return body.CreateRectangle(width, height, BoxDensity, center);
            return body.CreatePolygon(PolygonTools.CreateRectangle(width / 2f, height / 2f, center, angle), BoxDensity);
        }
        Span<AVector2> corners = stackalloc AVector2[4];
        Corners(corners, width / 2f, height / 2f, center, angle);
        SetPolygon((PolygonShape)fixture.Shape, corners);
        body.Add(fixture);
        return fixture;
    }

    /// <summary>Does what <c>Body.CreateEdge</c> does, with a blank fixture when one is left.</summary>
    internal Fixture CreateEdge(Body body, AVector2 start, AVector2 end)
    {
        if (!_edges.TryPop(out var fixture)) return body.CreateEdge(start, end);
        ((EdgeShape)fixture.Shape).Set(start, end);
        body.Add(fixture);
        return fixture;
    }

    /// <summary>The box's corners as <c>PolygonTools.CreateRectangle</c> gives them, before the polygon setter.</summary>
    private static void Corners(Span<AVector2> v, float hx, float hy, AVector2 center, float angle)
    {
        v[0] = new AVector2(-hx, -hy);
        v[1] = new AVector2(hx, -hy);
        v[2] = new AVector2(hx, hy);
        v[3] = new AVector2(-hx, hy);
        if (angle == 0f)
        {
            // Body.CreateRectangle: Vertices.Translate.
            for (int i = 0; i < 4; i++) v[i] += center;
            return;
        }
        var right = new Transform(center, angle);
        for (int i = 0; i < 4; i++) v[i] = Transform.Multiply(v[i], ref right);
    }

    /// <summary>
    /// What <c>PolygonShape.Vertices</c>' setter does for four or more points, then <c>Fixture</c>'s copy of the
    /// shape, written into the copy's own lists: the convex hull by gift wrapping (kept in indices rather than new
    /// lists), the edge normals, and the mass properties by the shape's own routine.
    /// </summary>
    internal static void SetPolygon(PolygonShape shape, ReadOnlySpan<AVector2> points)
    {
        if (!Settings.UseConvexHullPolygons || points.Length <= 3)
            throw new NotSupportedException("Only the gift-wrapped hull of four or more points is written in place.");
        var vertices = shape.Vertices;
        var normals = shape.Normals;
        vertices.Clear();
        normals.Clear();

        int first = 0;
        float x0 = points[0].X;
        for (int i = 1; i < points.Length; i++)
        {
            float x = points[i].X;
            if (x > x0 || (x == x0 && points[i].Y < points[first].Y))
            {
                first = i;
                x0 = x;
            }
        }
        Span<int> hull = stackalloc int[points.Length];
        int count = 0, at = first, next;
        do
        {
            hull[count] = at;
            next = 0;
            for (int j = 1; j < points.Length; j++)
            {
                if (next == at)
                {
                    next = j;
                    continue;
                }
                AVector2 a = points[next] - points[hull[count]];
                AVector2 b = points[j] - points[hull[count]];
                float cross = MathUtils.Cross(ref a, ref b);
                if (cross < 0f) next = j;
                if (cross == 0f && b.LengthSquared() > a.LengthSquared()) next = j;
            }
            count++;
            at = next;
        }
        while (next != first);
        for (int k = 0; k < count; k++) vertices.Add(points[hull[k]]);

        for (int i = 0; i < vertices.Count; i++)
        {
            int following = i + 1 < vertices.Count ? i + 1 : 0;
            AVector2 edge = vertices[following] - vertices[i];
            var normal = new AVector2(edge.Y, -edge.X);
            normal.Normalize();
            normals.Add(normal);
        }
        ComputeProperties(shape);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ComputeProperties")]
    private static extern void ComputeProperties(PolygonShape shape);
}
