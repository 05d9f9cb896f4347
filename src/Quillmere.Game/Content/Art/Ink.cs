/*
 * Wraps SkiaSharp in short calls that the art classes use to paint shapes. Colour helpers feed the
 * paint and shader factories, and the drawing methods build a paint from those, draw once and
 * dispose it. Paints and shaders from the factories belong to the caller, except that a shader
 * handed to Fill or Shape is disposed there and must not be used again. Paths and builders stay
 * with the caller. Methods that change the canvas transform, clip or layer restore it before
 * returning.
 */
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>Small drawing vocabulary shared by the art: fills, outlines, gradients, glows and highlights.</summary>
internal static class Ink
{
    /// <summary>The soft plum used for outlines instead of black, so shapes stay gentle on the twilight sky.</summary>
    public static readonly SKColor Outline = Hex(0x2E2142);

    /// <summary>
    /// The casts keep the low eight bits of each shift, so 0xFF7FA0 gives 255, 127, 160. Bits above
    /// the lowest 24 are ignored; opacity comes only from alpha.
    /// </summary>
    public static SKColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>
    /// Blends each channel in a straight line, alpha included, and drops the fraction: 87 mixed
    /// 0.35 of the way to 255 is 145.8, stored as 145. Keep t between 0 and 1, since it is not
    /// clamped.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKPaint Solid(SKColor color) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    public static SKPaint Shaded(SKShader shader) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = shader };

    /// <summary>
    /// Round caps carry a line half its width past each end.
    /// </summary>
    public static SKPaint Pen(SKColor color, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// No stops are passed, so the colours are spread evenly, and beyond y0 and y1 the end colours
    /// carry on.
    /// </summary>
    public static SKShader Vertical(float y0, float y1, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colors, SKShaderTileMode.Clamp);

    public static SKShader Horizontal(float x0, float x1, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, 0), new SKPoint(x1, 0), colors, SKShaderTileMode.Clamp);

    public static SKShader Linear(SKPoint from, SKPoint to, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(from, to, colors, SKShaderTileMode.Clamp);

    /// <summary>
    /// The first colour is at the centre and the last at radius r and beyond.
    /// </summary>
    public static SKShader Radial(float cx, float cy, float r, params SKColor[] colors) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, SKShaderTileMode.Clamp);

    public static void Fill(SKCanvas c, SKPath path, SKColor color)
    {
        using var p = Solid(color);
        c.DrawPath(path, p);
    }

    public static void Fill(SKCanvas c, SKPath path, SKShader shader)
    {
        // Takes over the shader and disposes it after the one draw.
        using (shader)
        using (var p = Shaded(shader)) c.DrawPath(path, p);
    }

    public static void Stroke(SKCanvas c, SKPath path, SKColor color, float width)
    {
        using var p = Pen(color, width);
        c.DrawPath(path, p);
    }

    /// <summary>Fill, then an outline on top: the look of every cartoon shape in the game.</summary>
    public static void Shape(SKCanvas c, SKPath path, SKShader fill, float outline = 3f, SKColor? outlineColor = null)
    {
        Fill(c, path, fill);
        // The stroke is centred on the path's edge, so an outline of 3 adds 1.5 outside and covers
        // 1.5 of the fill, which is why the fill comes first. Zero or less leaves the outline out.
        if (outline > 0) Stroke(c, path, outlineColor ?? Outline, outline);
    }

    public static void Shape(SKCanvas c, SKPath path, SKColor fill, float outline = 3f, SKColor? outlineColor = null)
    {
        Fill(c, path, fill);
        if (outline > 0) Stroke(c, path, outlineColor ?? Outline, outline);
    }

    /// <summary>A round glow fading to nothing at radius r.</summary>
    public static void Glow(SKCanvas c, float cx, float cy, float r, SKColor color, float coreAlpha = 1f)
    {
        // The stops fall at the centre, half way and the rim. A coreAlpha of 0.85 gives alphas
        // 216, 76 and 0; the colour's own alpha is replaced, not multiplied.
        using var shader = Radial(cx, cy, r, color.WithAlpha((byte)(255 * coreAlpha)), color.WithAlpha((byte)(90 * coreAlpha)), color.WithAlpha(0));
        using var p = Shaded(shader);
        c.DrawCircle(cx, cy, r, p);
    }

    /// <summary>The glossy white highlight on round things.</summary>
    public static void Shine(SKCanvas c, float cx, float cy, float rx, float ry, float alpha = 0.75f, float rotation = -25f)
    {
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(rotation);
        using var shader = Radial(0, 0, Math.Max(rx, ry), SKColors.White.WithAlpha((byte)(255 * alpha)), SKColors.White.WithAlpha(0));
        using var p = Shaded(shader);
        // Squashes a circle of radius rx into the oval, gradient included: 12 by 6 scales y by
        // 0.5. rx must not be zero, and the fade reaches nothing exactly at the rim only while ry
        // is no larger than rx.
        c.Scale(1, ry / rx);
        c.DrawCircle(0, 0, rx, p);
        c.Restore();
    }

    public static void Dot(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = Solid(color);
        c.DrawCircle(x, y, r, p);
    }

    public static void Oval(SKCanvas c, float cx, float cy, float rx, float ry, SKColor color)
    {
        using var p = Solid(color);
        c.DrawOval(cx, cy, rx, ry, p);
    }

    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var p = Pen(color, width);
        c.DrawLine(x0, y0, x1, y1, p);
    }

    // Builders are drawn through a snapshot, so a shape can be drawn straight after it is described.
    public static void Fill(SKCanvas c, SKPathBuilder b, SKColor color) { using var p = b.Snapshot(); Fill(c, p, color); }
    /// <summary>
    /// The inner Fill disposes the shader here too.
    /// </summary>
    public static void Fill(SKCanvas c, SKPathBuilder b, SKShader shader) { using var p = b.Snapshot(); Fill(c, p, shader); }
    public static void Stroke(SKCanvas c, SKPathBuilder b, SKColor color, float width) { using var p = b.Snapshot(); Stroke(c, p, color, width); }

    public static void Shape(SKCanvas c, SKPathBuilder b, SKShader fill, float outline = 3f, SKColor? outlineColor = null)
    {
        // One snapshot serves both the fill and the outline.
        using var p = b.Snapshot();
        Shape(c, p, fill, outline, outlineColor);
    }

    public static void Shape(SKCanvas c, SKPathBuilder b, SKColor fill, float outline = 3f, SKColor? outlineColor = null)
    {
        using var p = b.Snapshot();
        Shape(c, p, fill, outline, outlineColor);
    }

    /// <summary>Draws, then fades the lower part of the picture out, for scenery that has no ground under it.</summary>
    public static void FadingDown(SKCanvas c, float w, float h, float fadeFrom, Action draw)
    {
        // The separate layer limits the fade to what draw paints; without it, the blend below
        // would also erase the picture already on the canvas.
        c.SaveLayer();
        draw();
        using var fade = new SKPaint
        {
            BlendMode = SKBlendMode.DstIn,
            Shader = Vertical(h * fadeFrom, h, SKColors.White, SKColors.White.WithAlpha(0)),
        };
        // DstIn multiplies the layer's alpha by the gradient's. With h 100 and fadeFrom 0.6,
        // everything down to y 60 stays whole, y 80 is at half and y 100 is gone.
        c.DrawRect(0, 0, w, h, fade);
        c.Restore();
    }

    /// <summary>Runs a drawing clipped to a path, for shading that must stay inside a shape.</summary>
    public static void Inside(SKCanvas c, SKPathBuilder clip, Action draw)
    {
        using var p = clip.Snapshot();
        Inside(c, p, draw);
    }

    public static void Inside(SKCanvas c, SKPath clip, Action draw)
    {
        // The drawing must balance its own saves and restores, or the Restore below undoes the
        // wrong state and the clip stays on.
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        draw();
        c.Restore();
    }
}
