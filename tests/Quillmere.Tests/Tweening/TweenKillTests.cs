/*
 * Covers the ways a tween ends before its time: killed by handle, killed by target, its node
 * destroyed, or one of its delegates throwing. Killing with complete writes the final value and
 * runs the completion callback, while a plain kill leaves the value where it was. Tests that
 * expect errors, or none, take a scene with a log sink from NewScene and read the recorded lines.
 * The remaining tests check that neighbouring tweens and the rest of the frame carry on.
 */
using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Tests.Tweening.TweenKit;

namespace Quillmere.Tests.Tweening;

public class TweenKillTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_a_tween_and_with_complete_writes_the_end_and_calls_back(bool complete)
    {
        var scene = new Scene();
        var box = new Box { Value = 0f };
        int completed = 0;
        var tween = box.To(scene, 4f, 1f).OnComplete(() => completed++);
        scene.Frames(30);
        float mid = box.Value;

        tween.Kill(complete);
        // Thirty of sixty frames have run, so a plain kill must leave the halfway value and only a
        // completing one jumps to 4.
        Assert.Equal(complete ? 4f : mid, box.Value);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(complete, tween.IsComplete);
        Assert.False(tween.IsActive);

        scene.Frames(60);
        tween.Kill(true);                      // a second kill does nothing
        Assert.Equal(complete ? 4f : mid, box.Value);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_reads_the_start_and_writes_the_end()
    {
        var scene = new Scene();
        var box = new Box { Value = 2f };
        // The final value counts all loops: start 2, change 4, three increments, 2 + 3 * 4 = 14.
        // After 10 frames the one-second delay is still running, so the start must be read during
        // the kill.
        var tween = box.To(scene, 6f, 1f).SetDelay(1f).SetLoops(3, LoopType.Incremental);
        scene.Frames(10);
        tween.Kill(complete: true);
        Assert.Equal(14f, box.Value);
    }

    [Fact]
    public void Completing_an_even_yoyo_returns_to_the_start()
    {
        var scene = new Scene();
        var box = new Box { Value = 1f };
        // The second loop runs back, so the final value is the start, 1, and not the target, 5.
        var tween = box.To(scene, 5f, 1f).SetLoops(2, LoopType.Yoyo);
        scene.Frames(20);
        tween.Kill(complete: true);
        Assert.Equal(1f, box.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_by_target_stops_only_that_targets_tweens_and_counts_them(bool complete)
    {
        var scene = new Scene();
        var a = scene.CreateNode("a");
        var b = scene.CreateNode("b");
        var sprite = a.AddComponent<SpriteRenderer>();
        a.TweenMove(new Vector3(10, 0, 0), 1f);
        a.TweenScale(3f, 1f);
        b.TweenMove(new Vector3(0, 10, 0), 1f);
        // This tween targets the renderer and not the node, so killing by node must pass it over.
        sprite.TweenAlpha(0f, 1f);
        // Still waiting after 30 frames, yet it belongs to a and must be counted and killed with
        // the others.
        var delayed = a.TweenRotate(90f, 1f).SetDelay(5f);
        scene.Frames(30);

        // The three are a's move, scale and delayed rotation.
        Assert.Equal(3, scene.Tweens.Kill(a, complete));
        Assert.False(delayed.IsActive);
        Assert.Equal(complete ? 10f : 5f, a.Position.X, 4);
        Assert.Equal(complete ? 3f : 2f, a.LocalScale, 4);
        // Completing writes 90 although the rotation never began; a plain kill leaves it at 0.
        Assert.Equal(complete ? 90f : 0f, a.Rotation);
        // Killed tweens must not be counted a second time.
        Assert.Equal(0, scene.Tweens.Kill(a, complete));
        // What remains is b's move and the sprite's fade, and both must still reach their ends
        // below.
        Assert.Equal(2, scene.Tweens.ActiveCount);

        scene.Frames(30);
        Assert.Equal(complete ? 10f : 5f, a.Position.X, 4);
        Assert.Equal(10f, b.Position.Y);
        Assert.Equal(0f, sprite.Color.A);
    }

    [Fact]
    public void Kill_by_target_leaves_tweens_made_by_the_completion_callbacks_running()
    {
        var scene = new Scene();
        var target = new object();
        var box = new Box();
        // The callback runs inside the Kill call and adds a tween with the same target, which the
        // kill in progress must neither count nor stop.
        box.To(scene, 1f, 1f, target).OnComplete(() => box.To(scene, 0f, 1f, target));
        Assert.Equal(1, scene.Tweens.Kill(target, complete: true));
        Assert.Equal(1, scene.Tweens.ActiveCount);
        scene.Frames(30);
        // The new tween starts from the completed value, 1, and is halfway to 0.
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void A_tween_made_during_the_tween_phase_can_be_killed_before_it_starts()
    {
        var scene = new Scene();
        var target = new object();
        var box = new Box();
        Tween? late = null;
        // Zero duration makes this complete in the first frame, so its callback creates the second
        // tween while tweens are being updated.
        box.To(scene, 1f, 0f, target).OnComplete(() => late = box.To(scene, 9f, 1f, target));
        scene.Frames(1);
        Assert.Equal(1, scene.Tweens.ActiveCount);
        Assert.Equal(1, scene.Tweens.Kill(target));
        Assert.False(late!.Value.IsActive);
        scene.Frames(10);
        // The value stays where the first tween left it, which shows that the killed one never
        // wrote its 9.
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void A_tween_on_a_destroyed_node_stops_silently()
    {
        var (scene, log) = NewScene();
        var node = scene.CreateNode("gem");
        var sprite = node.AddComponent<SpriteRenderer>();
        int completed = 0;
        var move = node.TweenMoveY(5f, 1f).OnComplete(() => completed++);
        var fade = sprite.TweenAlpha(0f, 1f).OnComplete(() => completed++);
        var writes = 0;
        // A bare tween aimed at the node, whose only effect is to count its writes.
        scene.Tweens.To(node, () => 0f, _ => writes++, 1f, 1f);

        scene.Frames(10);
        int before = writes;
        node.Destroy();
        scene.Frames(1);                       // destruction happens at the end of this frame
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.Equal(0, scene.Tweens.ActiveCount);

        scene.Frames(60);
        // Destruction waits for the end of the frame, after the tweens have stepped, so exactly
        // one more write happens after Destroy is called.
        Assert.Equal(before + 1, writes);
        Assert.Equal(0, completed);
        Assert.False(move.IsComplete);
        // Losing the target is an ordinary end and must not be logged.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_throwing_setter_kills_its_tween_with_an_error_and_the_frame_goes_on()
    {
        var (scene, log) = NewScene();
        var good = new Box();
        int calls = 0;
        // Throws on the third write, so the tween runs normally for two frames before failing.
        var bad = scene.Tweens.To("bad", () => 0f, v => { if (++calls == 3) throw new InvalidOperationException("boom"); }, 1f, 1f);
        good.To(scene, 1f, 1f);
        var after = scene.CreateNode("n").AddComponent<CountsAfterFrames>();

        scene.Frames(10);
        Assert.False(bad.IsActive);
        Assert.False(bad.IsComplete);
        // Still 3 after ten frames: the setter is not called again once it has thrown.
        Assert.Equal(3, calls);
        // The after-frame call still ran in each of the ten frames, including the one with the
        // exception.
        Assert.Equal(10, after.Count);
        Assert.Equal(10 * Dt, good.Value, 4);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, log.Levels[0]);
        Assert.Contains("boom", line);
    }

    [Fact]
    public void A_throwing_getter_or_callback_is_logged_and_harms_no_other_tween()
    {
        var (scene, log) = NewScene();
        var good = new Box();
        // The getter is called when the tween first steps, so the exception arises inside the
        // frame and not here.
        var bad = scene.Tweens.To(null, () => throw new InvalidOperationException("no start"), _ => { }, 1f, 1f);
        var done = new Box().To(scene, 1f, 0f).OnComplete(() => throw new InvalidOperationException("callback"));
        good.To(scene, 1f, 1f);

        scene.Frames(60);
        Assert.False(bad.IsActive);
        // The tween counts as complete although its callback threw, unlike the one that could not
        // read its start.
        Assert.True(done.IsComplete);
        Assert.Equal(1f, good.Value);
        // One line for each failure; neither repeats over the sixty frames.
        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Levels, l => Assert.Equal(LogLevel.Error, l));
        Assert.Contains(log.Lines, l => l.Contains("no start"));
        Assert.Contains(log.Lines, l => l.Contains("callback"));
    }

    /// <summary>
    /// Counts how many frames got as far as the after-frame calls, which shows whether an exception
    /// cut a frame short.
    /// </summary>
    private sealed class CountsAfterFrames : Component
    {
        public int Count;
        protected internal override void OnAfterFrame() => Count++;
    }
}
