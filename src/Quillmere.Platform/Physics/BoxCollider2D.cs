/*
 * Builds a collider's box fixture and records the size, offset and scale used, so the base class
 * can ask ShapeChanged whether to release and rebuild it.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Quillmere.Platform;

/// <summary>A box, <see cref="Size"/> wide and high in the node's space, centred at <see cref="Offset"/>.</summary>
public sealed class BoxCollider2D : Collider
{
    private const float MinExtent = 1e-3f;

    public Vector2 Size = new(1, 1);
    public Vector2 Offset;
    /// <summary>
    /// Not part of ShapeChanged: the base class writes a new value onto the existing fixture,
    /// without a rebuild.
    /// </summary>
    public float Friction = 0f;

    private Vector2 _builtSize, _builtOffset;
    private float _builtScale;

    internal override float SurfaceFriction => Friction;
    internal override Vector2 Offset2D => Offset;
    internal override bool CanBuild => true;

    internal override Fixture BuildShape(BodyBlanks blanks, Body body, AVector2 center, float angle, float scale)
    {
        _builtSize = Size; _builtOffset = Offset; _builtScale = scale;
        // A negative size or scale still gives a positive width, and zero becomes 0.001, so the
        // polygon keeps some area.
        float w = MathF.Max(MathF.Abs(Size.X * scale), MinExtent);
        float h = MathF.Max(MathF.Abs(Size.Y * scale), MinExtent);
        return blanks.CreateBox(body, w, h, center, angle);
    }

    /// <summary>
    /// Any difference in size or offset counts; scale has a tolerance, 0.00002 when built at 2.
    /// </summary>
    internal override bool ShapeChanged(float scale) =>
        Size != _builtSize || Offset != _builtOffset || ScaleChanged(_builtScale, scale);
}
