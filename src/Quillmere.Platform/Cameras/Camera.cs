using System.Numerics;

namespace Quillmere.Platform;

/// <summary>The main orthographic camera. The first enabled one is the scene's main camera.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height, in world units.</summary>
    public float OrthoHalfHeight = 8f;
    public Color Background = new(0.12f, 0.1f, 0.24f, 1f);
    /// <summary>Extra offset of the view (shake, vibration), not part of the node's position.</summary>
    public Vector2 ShakeOffset;
    public float ShakeRotation;
    /// <summary>The desktop stand-in for device vibration (see <see cref="ViewShake"/>).</summary>
    public Vector2 VibrationOffset;

    public Vector2 ViewPosition => new Vector2(Node.Position.X, Node.Position.Y) + ShakeOffset + VibrationOffset;
    public float ViewRotation => Node.Rotation + ShakeRotation;

    protected internal override void OnEnabled() { Scene.MainCamera ??= this; }
    protected internal override void OnDestroyed() { if (Scene.MainCamera == this) Scene.MainCamera = null; }

    /// <summary>Viewport (0..1, y up) to world, for an aspect of width over height.</summary>
    public Vector2 ViewportToWorld(Vector2 viewport, float aspect)
    {
        var c = ViewPosition;
        return new Vector2(c.X + (viewport.X - 0.5f) * 2 * OrthoHalfHeight * aspect, c.Y + (viewport.Y - 0.5f) * 2 * OrthoHalfHeight);
    }
}
