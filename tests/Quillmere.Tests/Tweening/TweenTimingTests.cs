/*
 * Pins down when tweens read, write and finish, counted in frames of 1/60 s. The start value is
 * read when a tween first moves, after any delay, and the end value is written exactly on the
 * frame where the duration runs out. Each frame runs the components' OnFrame, then the tweens,
 * then OnAfterFrame, so the place where a tween is created decides whether it steps in that frame
 * or the next. Most tests use a Box, whose write count shows that nothing was written as well as
 * what was.
 */
using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Tests.Tweening.TweenKit;

namespace Quillmere.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// Each frame count is the duration times 60. Summed float steps must not make the tween end a
    /// frame early or late.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 12)]
    [InlineData(0.15f, 9)]
    [InlineData(0.5f, 30)]
    [InlineData(1.5f, 90)]
    [InlineData(2f, 120)]
    public void A_tween_reaches_its_end_value_exactly_on_the_frame_its_duration_runs_out(float duration, int frames)
    {
        var scene = new Scene();
        var box = new Box { Value = 0.1f };
        int completed = 0;
        var tween = box.To(scene, 0.7f, duration).OnComplete(() => completed++);

        scene.Frames(frames - 1);
        Assert.InRange(box.Value, 0.1f, 0.7f);
        Assert.NotEqual(0.7f, box.Value);
        Assert.True(tween.IsActive);
        Assert.Equal(1, scene.Tweens.ActiveCount);

        scene.Frames(1);
        // Compared without tolerance: the tween has to land on the requested value itself, with no
        // rounding left over from interpolation.
        Assert.Equal(0.7f, box.Value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(1, completed);
        Assert.Equal(0, scene.Tweens.ActiveCount);

        // A finished tween must not write again, even the same value, since that would overwrite
        // changes made by others.
        int writes = box.Writes;
        scene.Frames(30);
        Assert.Equal(writes, box.Writes);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Progress_follows_the_ease_over_time()
    {
        var scene = new Scene();
        var node = scene.CreateNode("platform");
        node.Position = new Vector3(3, -2, 0);
        node.TweenMoveY(10f, 2f).SetEase(Ease.InOutSine);

        scene.Frames(30);
        // The move covers 12 units, from -2 to 10, and 30 of its 120 frames put the ease at 0.25.
        Assert.Equal(-2f + 12f * Eases.Evaluate(Ease.InOutSine, 0.25f), node.Position.Y, 4);
        scene.Frames(30);
        // InOutSine is 0.5 at the middle, so Y is -2 + 6 = 4.
        Assert.Equal(4f, node.Position.Y, 4);
        Assert.Equal(3f, node.Position.X);
        scene.Frames(60);
        Assert.Equal(10f, node.Position.Y);
    }

    [Fact]
    public void Nothing_changes_during_the_delay_and_the_start_is_read_when_it_ends()
    {
        var scene = new Scene();
        var box = new Box { Value = 1f };
        box.To(scene, 3f, 1f).SetDelay(0.5f);

        scene.Frames(15);
        Assert.Equal(0, box.Writes);
        box.Value = 2f;            // changed while the tween waits: this becomes the start
        scene.Frames(15);          // delay over exactly; no time left over for the move
        Assert.Equal(2f, box.Value);

        scene.Frames(30);
        // Half of the move from the new start: 2 to 3 gives 2.5, whereas the old start of 1 would
        // give 2.
        Assert.Equal(2.5f, box.Value, 4);
        scene.Frames(30);
        Assert.Equal(3f, box.Value);
    }

    [Fact]
    public void The_start_is_read_at_the_first_step_not_at_creation()
    {
        var scene = new Scene();
        var box = new Box { Value = 0f };
        box.To(scene, 1f, 1f);
        // Set after creation but before the first step, so the tween runs from 0.5 to 1 and is at
        // 0.75 halfway.
        box.Value = 0.5f;
        scene.Frames(30);
        Assert.Equal(0.75f, box.Value, 4);
    }

    [Fact]
    public void A_zero_duration_tween_jumps_to_its_end_at_the_next_update()
    {
        var scene = new Scene();
        var box = new Box { Value = 4f };
        int completed = 0;
        var tween = box.To(scene, -1f, 0f).OnComplete(() => completed++);
        // Even with no duration, creating the tween writes nothing; the jump waits for the next
        // frame.
        Assert.Equal(4f, box.Value);
        Assert.True(tween.IsActive);

        scene.Frames(1);
        Assert.Equal(-1f, box.Value);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// Creates one tween from OnFrame, before the tweens step; the flag keeps later frames from
    /// adding more.
    /// </summary>
    private sealed class StartsTweenInFrame : Component
    {
        public Box Box = new();
        public bool Started;
        protected internal override void OnFrame()
        {
            if (Started) return;
            Started = true;
            Box.To(Scene, 1f, 1f);
        }
    }

    /// <summary>
    /// Creates one tween from OnAfterFrame, when the tweens have already stepped for that frame.
    /// </summary>
    private sealed class StartsTweenAfterFrame : Component
    {
        public Box Box = new();
        public bool Started;
        protected internal override void OnAfterFrame()
        {
            if (Started) return;
            Started = true;
            Box.To(Scene, 1f, 1f);
        }
    }

    [Fact]
    public void A_tween_made_in_a_frame_call_steps_that_frame_and_one_made_after_the_tween_phase_waits_a_frame()
    {
        var scene = new Scene();
        var node = scene.CreateNode("n");
        var inFrame = node.AddComponent<StartsTweenInFrame>();
        var afterFrame = node.AddComponent<StartsTweenAfterFrame>();

        scene.Frames(1);
        // The first tween has moved by one frame's time and the second has written nothing; from
        // here on it stays one frame behind.
        Assert.Equal(Dt, inFrame.Box.Value, 5);
        Assert.Equal(0, afterFrame.Box.Writes);

        scene.Frames(1);
        Assert.Equal(2 * Dt, inFrame.Box.Value, 5);
        Assert.Equal(Dt, afterFrame.Box.Value, 5);
    }

    [Fact]
    public void A_tween_made_by_a_completion_callback_starts_in_the_next_frame()
    {
        var scene = new Scene();
        var first = new Box();
        var second = new Box { Value = 5f };
        first.To(scene, 1f, 0.5f).OnComplete(() => second.To(scene, 6f, 1f));

        scene.Frames(30);
        Assert.Equal(1f, first.Value);
        // The callback ran during frame 30, and its tween exists but must not step in that same
        // frame.
        Assert.Equal(0, second.Writes);
        Assert.Equal(1, scene.Tweens.ActiveCount);

        scene.Frames(30);
        // Thirty frames of its own sixty take it from 5 to 5.5; a step in the creating frame would
        // put it ahead.
        Assert.Equal(5.5f, second.Value, 4);
    }

    [Fact]
    public void Vector_and_colour_tweens_end_exactly_on_their_targets()
    {
        var scene = new Scene();
        var v3 = new Vector3(0.1f, -0.3f, 7f);
        var v2 = new Vector2(0.3f, 0.9f);
        var c = new Color(0.2f, 0.4f, 0.6f, 0f);
        var v3To = new Vector3(1.7f, 0.33f, -2.1f);
        var v2To = new Vector2(-0.7f, 0.11f);
        var cTo = new Color(0.9f, 0.1f, 0.35f, 0.8f);
        // These eases pass or bounce off the target on the way, so landing on it exactly does not
        // come from a plain linear approach.
        scene.Tweens.To(null, () => v3, x => v3 = x, v3To, 0.2f).SetEase(Ease.OutBack);
        scene.Tweens.To(null, () => v2, x => v2 = x, v2To, 0.2f).SetEase(Ease.InOutElastic);
        scene.Tweens.To(null, () => c, x => c = x, cTo, 0.2f).SetEase(Ease.OutBounce);

        scene.Frames(6);
        float back = Eases.Evaluate(Ease.OutBack, 0.5f), bounce = Eases.Evaluate(Ease.OutBounce, 0.5f);
        // The start is written out again because v3 has been overwritten by now. Six of twelve
        // frames have run, so the ease is taken at 0.5.
        var v3Half = new Vector3(0.1f, -0.3f, 7f) + (v3To - new Vector3(0.1f, -0.3f, 7f)) * back;
        Assert.Equal(v3Half.X, v3.X, 4); Assert.Equal(v3Half.Y, v3.Y, 4); Assert.Equal(v3Half.Z, v3.Z, 4);
        // Red covers 0.2 to 0.9, and alpha starts at 0, so its value is just 0.8 times the ease.
        Assert.Equal(0.2f + 0.7f * bounce, c.R, 4);
        Assert.Equal(0.8f * bounce, c.A, 4);

        scene.Frames(6);
        Assert.Equal(v3To, v3);
        Assert.Equal(v2To, v2);
        Assert.Equal(cTo, c);
    }
}
