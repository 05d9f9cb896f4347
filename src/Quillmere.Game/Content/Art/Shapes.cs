using SkiaSharp;

namespace Quillmere.Content;

/// <summary>Path builders for the shapes the art keeps coming back to.</summary>
internal static class Shapes
{
    static SKPath Build(Action<SKPathBuilder> draw)
    {
        using var b = new SKPathBuilder();
        draw(b);
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r) => Build(b => b.AddCircle(cx, cy, r));

    public static SKPath Oval(float cx, float cy, float rx, float ry) =>
        Build(b => b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry)));

    public static SKPath RoundRect(float x, float y, float w, float h, float r) =>
        Build(b => b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r));

    public static SKPath Polygon(params SKPoint[] points) => Build(b => b.AddPoly(points, true));

    /// <summary>The builder's outline merged into one clean contour, for shapes made of overlapping pieces.</summary>
    public static SKPath Simplified(SKPathBuilder b)
    {
        var raw = b.Detach();
        var simple = raw.Simplify();
        if (simple is null) return raw;
        raw.Dispose();
        return simple;
    }

    /// <summary>A polygon with its corners rounded off, for pebbles and shards.</summary>
    public static SKPath Rounded(SKPath sharp, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = paint.GetFillPath(sharp);
        sharp.Dispose();
        return result;
    }

    /// <summary>The area a stroke of this pen would cover, as a path to fill or cut with.</summary>
    public static SKPath Outlined(SKPath line, SKPaint pen) => pen.GetFillPath(line);

    /// <summary>A star of n points; inner is the radius of the notches.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotationDeg = -90f)
    {
        var pts = new SKPoint[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>A four-point twinkle with curved sides.</summary>
    public static SKPath Sparkle(float cx, float cy, float r, float waist = 0.18f) => Build(p =>
    {
        var w = r * waist;
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + w, cy - w, cx + r, cy);
        p.QuadTo(cx + w, cy + w, cx, cy + r);
        p.QuadTo(cx - w, cy + w, cx - r, cy);
        p.QuadTo(cx - w, cy - w, cx, cy - r);
        p.Close();
    });

    /// <summary>An egg standing upright in the box: narrow top, full bottom.</summary>
    public static SKPath Egg(float cx, float top, float width, float height) => Build(p =>
    {
        float hw = width / 2, bottom = top + height, belly = top + height * 0.62f;
        p.MoveTo(cx, top);
        p.CubicTo(cx + hw * 0.62f, top, cx + hw, belly - height * 0.32f, cx + hw, belly);
        p.CubicTo(cx + hw, bottom - height * 0.08f, cx + hw * 0.55f, bottom, cx, bottom);
        p.CubicTo(cx - hw * 0.55f, bottom, cx - hw, bottom - height * 0.08f, cx - hw, belly);
        p.CubicTo(cx - hw, belly - height * 0.32f, cx - hw * 0.62f, top, cx, top);
        p.Close();
    });

    /// <summary>A puffy cloud outline made of overlapping circles on a flat-ish base.</summary>
    public static SKPath Cloud(float x, float y, float w, float h, (float X, float Y, float R)[] bumps)
    {
        using var p = new SKPathBuilder();
        p.AddRoundRect(new SKRect(x, y + h * 0.45f, x + w, y + h), h * 0.28f, h * 0.28f);
        foreach (var b in bumps) p.AddCircle(x + b.X * w, y + b.Y * h, b.R * h);
        return Simplified(p);
    }

    /// <summary>A leaf from tip to tip, bulging by halfWidth; bend pushes the bulge to one side.</summary>
    public static SKPath Leaf(float x0, float y0, float x1, float y1, float halfWidth, float bend = 0f) => Build(p =>
    {
        var dx = x1 - x0; var dy = y1 - y0;
        var len = MathF.Sqrt(dx * dx + dy * dy);
        float nx = -dy / len, ny = dx / len;
        p.MoveTo(x0, y0);
        p.CubicTo(x0 + dx * 0.25f + nx * halfWidth * (1.3f + bend), y0 + dy * 0.25f + ny * halfWidth * (1.3f + bend),
            x0 + dx * 0.75f + nx * halfWidth * (1.1f + bend), y0 + dy * 0.75f + ny * halfWidth * (1.1f + bend), x1, y1);
        p.CubicTo(x0 + dx * 0.75f - nx * halfWidth * (1.1f - bend), y0 + dy * 0.75f - ny * halfWidth * (1.1f - bend),
            x0 + dx * 0.25f - nx * halfWidth * (1.3f - bend), y0 + dy * 0.25f - ny * halfWidth * (1.3f - bend), x0, y0);
        p.Close();
    });

    public static SKPath Union(SKPath a, SKPath b)
    {
        var r = a.Op(b, SKPathOp.Union);
        b.Dispose();
        if (r is null) return a;
        a.Dispose();
        return r;
    }

    public static SKPath Cut(SKPath from, SKPath hole)
    {
        var r = from.Op(hole, SKPathOp.Difference);
        return r ?? new SKPath(from);
    }
}
