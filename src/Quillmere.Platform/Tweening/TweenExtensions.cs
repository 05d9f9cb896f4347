using System.Numerics;

namespace Quillmere.Platform;

/// <summary>Tweens of node transforms and sprite colours; each tween's target is the node or renderer itself,
/// so <see cref="TweenManager.Kill"/> with that object stops them.</summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Node node, Vector3 to, float duration) =>
        node.Scene.Tweens.To(node, () => node.Position, p => node.Position = p, to, duration);

    /// <summary>World x only; y and z stay free for other tweens or code.</summary>
    public static Tween TweenMoveX(this Node node, float to, float duration) =>
        node.Scene.Tweens.To(node, () => node.Position.X, x => { var p = node.Position; p.X = x; node.Position = p; }, to, duration);

    public static Tween TweenMoveY(this Node node, float to, float duration) =>
        node.Scene.Tweens.To(node, () => node.Position.Y, y => { var p = node.Position; p.Y = y; node.Position = p; }, to, duration);

    public static Tween TweenLocalMove(this Node node, Vector3 to, float duration) =>
        node.Scene.Tweens.To(node, () => node.LocalPosition, p => node.LocalPosition = p, to, duration);

    public static Tween TweenLocalMoveX(this Node node, float to, float duration) =>
        node.Scene.Tweens.To(node, () => node.LocalPosition.X, x => { var p = node.LocalPosition; p.X = x; node.LocalPosition = p; }, to, duration);

    public static Tween TweenLocalMoveY(this Node node, float to, float duration) =>
        node.Scene.Tweens.To(node, () => node.LocalPosition.Y, y => { var p = node.LocalPosition; p.Y = y; node.LocalPosition = p; }, to, duration);

    /// <summary>World rotation about z, in degrees, interpolated as a plain number (from 350 to 10 turns back 340 degrees).</summary>
    public static Tween TweenRotate(this Node node, float zDegrees, float duration) =>
        node.Scene.Tweens.To(node, () => node.Rotation, r => node.Rotation = r, zDegrees, duration);

    /// <summary>Uniform local scale.</summary>
    public static Tween TweenScale(this Node node, float scale, float duration) =>
        node.Scene.Tweens.To(node, () => node.LocalScale, s => node.LocalScale = s, scale, duration);

    public static Tween TweenColor(this SpriteRenderer renderer, Color to, float duration) =>
        renderer.Scene.Tweens.To(renderer, () => renderer.Color, c => renderer.Color = c, to, duration);

    /// <summary>Alpha only; the colour channels stay as they are.</summary>
    public static Tween TweenAlpha(this SpriteRenderer renderer, float alpha, float duration) =>
        renderer.Scene.Tweens.To(renderer, () => renderer.Color.A, a => renderer.Color = renderer.Color.WithAlpha(a), alpha, duration);
}
