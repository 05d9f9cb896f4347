/*
 * Checks the tween shortcuts on nodes and sprite renderers: which part of the value each one
 * writes, in which space, and which object it is registered against. Each test builds its own
 * scene, starts tweens, steps whole frames and then compares the properties with values worked out
 * by hand.
 */
using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Tests.Tweening.TweenKit;

namespace Quillmere.Tests.Tweening;

public class TweenExtensionTests
{
    [Fact]
    public void Single_axis_moves_leave_the_other_axes_to_whoever_else_moves_them()
    {
        var scene = new Scene();
        var node = scene.CreateNode("icon");
        node.Position = new Vector3(1, 2, 3);
        node.TweenMoveX(5f, 0.5f);
        node.TweenLocalMoveY(-2f, 0.5f);
        for (int i = 0; i < 30; i++)
        {
            // Z is pushed by other code before each step. Both tweens must write only their own
            // axis onto the current position; one that wrote a whole stored vector would undo
            // this, and Z would not reach 3 + 30 = 33.
            var p = node.Position;
            node.Position = new Vector3(p.X, p.Y, p.Z + 1f);
            scene.Step(Dt);
        }
        Assert.Equal(new Vector3(5f, -2f, 33f), node.Position);
    }

    [Fact]
    public void Local_moves_scales_and_world_moves_and_rotations_use_their_own_spaces()
    {
        var scene = new Scene();
        var parent = scene.CreateNode("parent");
        parent.Position = new Vector3(10, 0, 0);
        // The parent is moved, scaled and turned so that local and world values differ, and a
        // tween working in the wrong space would end elsewhere.
        parent.LocalScale = 2f;
        parent.LocalRotation = 30f;
        var local = scene.CreateNode("local", parent);
        var world = scene.CreateNode("world", parent);

        local.TweenLocalMove(new Vector3(1, 0, 0), 0.2f);
        local.TweenScale(0.5f, 0.2f);
        world.TweenMove(new Vector3(4, 4, 0), 0.2f);
        world.TweenRotate(-60f, 0.2f);
        scene.Frames(12);

        Assert.Equal(new Vector3(1, 0, 0), local.LocalPosition);
        Assert.Equal(0.5f, local.LocalScale);
        // World scale multiplies down the tree: 2 * 0.5 = 1.
        Assert.Equal(1f, local.Scale);
        Assert.Equal(4f, world.Position.X, 4);
        Assert.Equal(4f, world.Position.Y, 4);
        Assert.Equal(-60f, world.Rotation, 4);
        // The parent already turns by 30, so a world rotation of -60 needs a local one of -90.
        Assert.Equal(-90f, world.LocalRotation, 4);
    }

    [Fact]
    public void Alpha_fades_keep_the_tint_and_colour_tweens_reach_the_colour()
    {
        var scene = new Scene();
        var node = scene.CreateNode("bg");
        var tinted = node.AddComponent<SpriteRenderer>();
        var recoloured = node.AddComponent<SpriteRenderer>();
        tinted.Color = new Color(0.2f, 0.5f, 0.8f, 0f);
        recoloured.Color = Color.White;

        tinted.TweenAlpha(1f, 1.5f);
        recoloured.TweenColor(new Color(1f, 0.4f, 0f, 0.5f), 1.5f);
        // 45 frames are 0.75 s, half of the fade, so green goes from 1 to 0.7 on its way to 0.4.
        scene.Frames(45);
        Assert.Equal(0.5f, tinted.Color.A, 4);
        // The expected colour borrows the actual alpha, so this compares only red, green and blue,
        // and without tolerance.
        Assert.Equal(new Color(0.2f, 0.5f, 0.8f, tinted.Color.A), tinted.Color);
        Assert.Equal(0.7f, recoloured.Color.G, 4);

        scene.Frames(45);
        Assert.Equal(new Color(0.2f, 0.5f, 0.8f, 1f), tinted.Color);
        Assert.Equal(new Color(1f, 0.4f, 0f, 0.5f), recoloured.Color);
    }

    [Fact]
    public void Each_extension_tween_targets_its_node_or_renderer()
    {
        var scene = new Scene();
        var node = scene.CreateNode("n");
        var sprite = node.AddComponent<SpriteRenderer>();
        // Kill by target matches on this object, so node tweens must carry the node and sprite
        // tweens the renderer.
        Assert.Same(node, node.TweenLocalMoveX(1f, 1f).Target);
        Assert.Same(node, node.TweenMoveY(1f, 1f).Target);
        Assert.Same(sprite, sprite.TweenColor(Color.Black, 1f).Target);
        Assert.Same(sprite, sprite.TweenAlpha(0f, 1f).Target);
    }
}
