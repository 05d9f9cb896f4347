using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Quillmere.Platform;

/// <summary>A line segment from its first to its last point (the node's frame).</summary>
public sealed class EdgeCollider2D : Collider
{
    public Vector2[] Points = { new(-0.5f, 0), new(0.5f, 0) };

    internal override Fixture CreateFixture(Body body, float scale)
    {
        var a = (Points.Length > 0 ? Points[0] : Vector2.Zero) + Offset;
        var b = (Points.Length > 1 ? Points[^1] : Vector2.UnitX) + Offset;
        return body.CreateEdge(PhysicsWorld.ToA(a * scale), PhysicsWorld.ToA(b * scale));
    }
}
