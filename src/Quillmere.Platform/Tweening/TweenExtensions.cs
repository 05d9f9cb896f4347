using System.Numerics;

namespace Quillmere.Platform;

/// <summary>Tweens of node transforms and sprite colours; each tween's target is the node or renderer itself,
/// so <see cref="TweenManager.Kill"/> with that object stops them. None of them allocates.</summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Node node, Vector3 to, float duration) =>
        node.Scene.Tweens.To(node, static n => n.Position, static (n, p) => n.Position = p, to, duration);

    /// <summary>World x only; y and z stay free for other tweens or code.</summary>
    public static Tween TweenMoveX(this Node node, float to, float duration) =>
        node.Scene.Tweens.To(node, static n => n.Position.X, static (n, x) => { var p = n.Position; p.X = x; n.Position = p; }, to, duration);

    public static Tween TweenMoveY(this Node node, float to, float duration) =>
        node.Scene.Tweens.To(node, static n => n.Position.Y, static (n, y) => { var p = n.Position; p.Y = y; n.Position = p; }, to, duration);

    public static Tween TweenLocalMove(this Node node, Vector3 to, float duration) =>
        node.Scene.Tweens.To(node, static n => n.LocalPosition, static (n, p) => n.LocalPosition = p, to, duration);

    public static Tween TweenLocalMoveX(this Node node, float to, float duration) =>
        node.Scene.Tweens.To(node, static n => n.LocalPosition.X, static (n, x) => { var p = n.LocalPosition; p.X = x; n.LocalPosition = p; }, to, duration);

    public static Tween TweenLocalMoveY(this Node node, float to, float duration) =>
        node.Scene.Tweens.To(node, static n => n.LocalPosition.Y, static (n, y) => { var p = n.LocalPosition; p.Y = y; n.LocalPosition = p; }, to, duration);

    /// <summary>World rotation about z, in degrees, interpolated as a plain number (from 350 to 10 turns back 340 degrees).</summary>
    public static Tween TweenRotate(this Node node, float zDegrees, float duration) =>
        node.Scene.Tweens.To(node, static n => n.Rotation, static (n, r) => n.Rotation = r, zDegrees, duration);

    /// <summary>Uniform local scale.</summary>
    public static Tween TweenScale(this Node node, float scale, float duration) =>
        node.Scene.Tweens.To(node, static n => n.LocalScale, static (n, s) => n.LocalScale = s, scale, duration);

    public static Tween TweenColor(this SpriteRenderer renderer, Color to, float duration) =>
        renderer.Scene.Tweens.To(renderer, static r => r.Color, static (r, c) => r.Color = c, to, duration);

    /// <summary>Alpha only; the colour channels stay as they are.</summary>
    public static Tween TweenAlpha(this SpriteRenderer renderer, float alpha, float duration) =>
        renderer.Scene.Tweens.To(renderer, static r => r.Color.A, static (r, a) => r.Color = r.Color.WithAlpha(a), alpha, duration);
}
