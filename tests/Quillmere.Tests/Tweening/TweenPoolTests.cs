using Quillmere.Platform;
using static Quillmere.Tests.Tweening.TweenKit;

namespace Quillmere.Tests.Tweening;

/// <summary>Tweens are pooled: an old handle must never reach the tween that took its slot.</summary>
public class TweenPoolTests
{
    private static Tween Fade(Scene scene, Box box, float to, float duration) =>
        scene.Tweens.To(box, static b => b.Value, static (b, v) => { b.Value = v; b.Writes++; }, to, duration);

    [Fact]
    public void A_handle_kept_past_its_tween_cannot_kill_pause_or_change_the_tween_in_its_slot()
    {
        var scene = new Scene();
        var first = new Box();
        var old = Fade(scene, first, 1f, 0.1f);
        scene.Frames(10);
        Assert.True(old.IsComplete);
        Assert.Equal(1f, first.Value);

        var second = new Box();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var next = Fade(scene, second, 2f, 0.5f); // the ended tween's slot, so nothing new is made
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        old.Kill(complete: true);
        old.IsPaused = true;
        old.SetLoops(-1).SetDelay(5f).SetEase(Ease.OutBounce);
        Assert.False(old.IsActive);
        Assert.False(old.IsComplete);
        Assert.Null(old.Target);
        Assert.NotEqual(old, next);

        scene.Frames(15);
        Assert.True(next.IsActive);
        Assert.False(next.IsPaused);
        Assert.Equal(1f, second.Value, 3);    // halfway, linear: no ease, delay or loops came through
        Assert.Same(second, next.Target);
        scene.Frames(16);
        Assert.True(next.IsComplete);
        Assert.Equal(2f, second.Value);
        Assert.Equal(1f, first.Value);        // the old box was never written again
    }

    [Fact]
    public void Killing_by_target_leaves_a_reused_slot_alone_and_a_killed_tween_stays_dead()
    {
        var scene = new Scene();
        var a = new Box();
        var b = new Box();
        var killed = Fade(scene, a, 1f, 1f);
        Assert.Equal(1, scene.Tweens.Kill(a));
        scene.Frames(1);                      // the killed one is freed here
        var fresh = Fade(scene, b, 1f, 1f);
        Assert.Equal(0, scene.Tweens.Kill(a)); // nothing of a's is left, though its old slot now runs b's tween
        killed.Kill(complete: true);
        scene.Frames(30);
        Assert.True(fresh.IsActive);
        Assert.Equal(0f, a.Value);
        Assert.Equal(0.5f, b.Value, 3);
    }
}
