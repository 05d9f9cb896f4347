using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Quillmere.Platform;

/// <summary>An axis-aligned box (in the node's frame), centred on the node plus its offset.</summary>
public sealed class BoxCollider2D : Collider
{
    public Vector2 Size = new(1, 1);

    internal override Fixture CreateFixture(Body body, float scale) =>
        body.CreateRectangle(MathF.Max(Size.X * scale, 0.001f), MathF.Max(Size.Y * scale, 0.001f), 1f,
            PhysicsWorld.ToA(Offset * scale));
}
