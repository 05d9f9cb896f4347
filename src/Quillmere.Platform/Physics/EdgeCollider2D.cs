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

    protected internal override void OnEnabled()
    {
        // Room for the points as built, made as the line comes into play: its first step builds no array.
        int count = Points?.Length ?? 0;
        if (_builtPoints.Length != count) _builtPoints = new Vector2[count];
        base.OnEnabled();
    }

    internal override Fixture BuildShape(BodyBlanks blanks, Body body, AVector2 center, float angle, float scale)
    {
        var pts = Points;
        // The built copy is written over in place when the count is the same: a new tower's lines make no arrays.
        if (_builtPoints.Length != pts.Length) _builtPoints = new Vector2[pts.Length];
        pts.CopyTo(_builtPoints, 0);
        _builtOffset = Offset;
        _builtScale = scale;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        if (pts.Length == 2) return blanks.CreateEdge(body, Place(pts[0]), Place(pts[1]));
        var vertices = new Vertices(pts.Length);
        foreach (var p in pts) vertices.Add(Place(p));
        return body.CreateChainShape(vertices);

        AVector2 Place(Vector2 p)
        {
            float x = p.X * scale, y = p.Y * scale;
            return new AVector2(center.X + c * x - s * y, center.Y + s * x + c * y);
        }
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
