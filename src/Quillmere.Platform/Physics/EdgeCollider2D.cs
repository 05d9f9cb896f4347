using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Quillmere.Platform;

/// <summary>A line through <see cref="Points"/> (node space, shifted by <see cref="Offset"/>); two points make one edge.</summary>
public sealed class EdgeCollider2D : Collider
{
    public Vector2[] Points = { new(-0.5f, 0), new(0.5f, 0) };
    public Vector2 Offset;

    private Vector2[] _builtPoints = Array.Empty<Vector2>();
    private Vector2 _builtOffset;
    private float _builtScale;

    internal override Vector2 Offset2D => Offset;
    internal override bool CanBuild => Points != null && Points.Length >= 2;

    protected internal override void OnCopiedFrom(Component original)
    {
        base.OnCopiedFrom(original);
        Points = (Vector2[])Points.Clone(); // a copy's line is its own
        _builtPoints = Array.Empty<Vector2>();
    }

    internal override Fixture BuildShape(Body body, AVector2 center, float angle, float scale)
    {
        _builtPoints = (Vector2[])Points.Clone();
        _builtOffset = Offset;
        _builtScale = scale;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        var vertices = new Vertices(Points.Length);
        foreach (var p in Points)
        {
            float x = p.X * scale, y = p.Y * scale;
            vertices.Add(new AVector2(center.X + c * x - s * y, center.Y + s * x + c * y));
        }
        return vertices.Count == 2 ? body.CreateEdge(vertices[0], vertices[1]) : body.CreateChainShape(vertices);
    }

    internal override bool ShapeChanged(float scale)
    {
        if (Offset != _builtOffset || ScaleChanged(_builtScale, scale)) return true;
        var pts = Points;
        if (pts == null || pts.Length != _builtPoints.Length) return true;
        for (int i = 0; i < pts.Length; i++) if (pts[i] != _builtPoints[i]) return true;
        return false;
    }
}
