/*
 * Checks how tweens repeat: restarting, going back and forth, adding up, running endlessly, and
 * passing several loops in one long step. Each test steps a scene at 60 frames a second and reads
 * a Box at points where the value can be worked out by hand. Completion belongs to the whole tween
 * and not to the single loop, so callbacks are counted and must come once.
 */
using Quillmere.Platform;
using static Quillmere.Tests.Tweening.TweenKit;

namespace Quillmere.Tests.Tweening;

public class TweenLoopTests
{
    [Fact]
    public void Restart_loops_run_from_the_start_each_time_and_complete_once_after_the_last()
    {
        var scene = new Scene();
        var box = new Box { Value = 0f };
        int completed = 0;
        var tween = box.To(scene, 2f, 1f).SetLoops(3).OnComplete(() => completed++);

        scene.Frames(75);                      // 1.25 s: a quarter into the second loop
        Assert.Equal(0.5f, box.Value, 4);
        scene.Frames(60);                      // 2.25 s
        Assert.Equal(0.5f, box.Value, 4);
        Assert.True(tween.IsActive);
        // This makes 179 frames, one short of three seconds, so the tween must still be running.
        scene.Frames(44);
        Assert.True(tween.IsActive);
        scene.Frames(1);                       // 3 s
        Assert.Equal(2f, box.Value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(1, 3f)]
    [InlineData(2, 1f)]
    [InlineData(3, 3f)]
    [InlineData(4, 1f)]
    public void Yoyo_goes_back_and_forth_and_ends_where_its_loop_count_leaves_it(int loops, float end)
    {
        var scene = new Scene();
        var box = new Box { Value = 1f };
        var tween = box.To(scene, 3f, 0.5f).SetLoops(loops, LoopType.Yoyo);

        // A loop lasts 0.5 s, or 30 frames, split here into 15 + 8 + 7.
        for (int loop = 0; loop < loops; loop++)
        {
            scene.Frames(15);                  // middle of this loop
            Assert.Equal(2f, box.Value, 4);
            scene.Frames(8);                   // past the middle: nearer the end of this loop's direction
            // Even loops run from 1 to 3 and odd ones back. At frame 23 the value is about 2.53
            // going forward and 1.47 coming back, so the thresholds tell the directions apart.
            bool forward = loop % 2 == 0;
            if (forward) Assert.True(box.Value > 2.2f, $"loop {loop}: {box.Value}");
            else Assert.True(box.Value < 1.8f, $"loop {loop}: {box.Value}");
            Assert.True(tween.IsActive);
            scene.Frames(7);
        }
        // An odd count ends on the target and an even one on the start, without tolerance.
        Assert.Equal(end, box.Value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Yoyo_plays_the_ease_backwards_on_the_way_back()
    {
        var scene = new Scene();
        var box = new Box { Value = 0f };
        box.To(scene, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        scene.Frames(15);
        Assert.Equal(0.0625f, box.Value, 4);   // InQuad(0.25)
        scene.Frames(60);                      // 0.25 s into the way back: the mirror of 0.75 forward
        Assert.Equal(0.5625f, box.Value, 4);
    }

    [Fact]
    public void Incremental_loops_add_the_change_once_per_loop()
    {
        var scene = new Scene();
        var box = new Box { Value = 1f };
        box.To(scene, 3f, 1f).SetLoops(3, LoopType.Incremental);
        scene.Frames(90);
        // After 1.5 loops the value is 1 + 2 + 1 = 4; after all three it is 1 + 3 * 2 = 7.
        Assert.Equal(4f, box.Value, 4);
        scene.Frames(90);
        Assert.Equal(7f, box.Value);
    }

    [Fact]
    public void Endless_loops_keep_running_and_complete_to_the_end_of_the_current_loop_when_killed()
    {
        var scene = new Scene();
        var box = new Box { Value = 0f };
        int completed = 0;
        var tween = box.To(scene, 1f, 0.5f).SetLoops(-1, LoopType.Incremental).OnComplete(() => completed++);

        scene.Frames(600);
        Assert.True(tween.IsActive);
        // 600 frames are 10 s, or 20 loops of 0.5 s, each adding 1.
        Assert.Equal(20f, box.Value, 3);
        scene.Frames(5);
        tween.Kill(complete: true);
        // The kill comes five frames into the 21st loop, so completing an endless tween finishes
        // that loop and stops at 21.
        Assert.Equal(21f, box.Value, 3);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_long_frame_can_pass_several_loops_at_once()
    {
        var scene = new Scene();
        var box = new Box { Value = 0f };
        int completed = 0;
        box.To(scene, 1f, 1f).SetLoops(5).OnComplete(() => completed++);
        // One step of 2.5 s passes two whole loops and lands halfway through the third.
        scene.Step(2.5f);
        Assert.Equal(0.5f, box.Value, 4);
        // Far more time than is left: the surplus is dropped, the end value written and the
        // callback run once.
        scene.Step(10f);
        Assert.Equal(1f, box.Value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Zero_and_negative_loop_counts_mean_once_and_forever()
    {
        var scene = new Scene();
        var once = new Box();
        var forever = new Box();
        // Zero loops act as one, so this completes after its 30 frames, while any negative count,
        // not just -1, runs on.
        var a = once.To(scene, 1f, 0.5f).SetLoops(0);
        var b = forever.To(scene, 1f, 0.5f).SetLoops(-5);
        scene.Frames(30);
        Assert.True(a.IsComplete);
        Assert.True(b.IsActive);
    }
}
