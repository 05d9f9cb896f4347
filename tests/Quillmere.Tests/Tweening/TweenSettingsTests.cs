/*
 * Checks that a TweenSettings object can be shared and changed between tweens: SetSettings takes
 * over the values at the moment of the call, and later changes do not reach tweens already set up.
 * The tests also cover the defaults and a custom easing function. Each applies settings, steps
 * whole frames and reads the value.
 */
using Quillmere.Platform;
using static Quillmere.Tests.Tweening.TweenKit;

namespace Quillmere.Tests.Tweening;

public class TweenSettingsTests
{
    [Fact]
    public void Changing_the_ease_of_shared_settings_reaches_only_later_tweens()
    {
        var scene = new Scene();
        var param = new TweenSettings { Loops = 1 };
        var rise = new Box();
        var grow = new Box();
        var fall = new Box { Value = 1f };

        param.Ease = Ease.InQuad;
        rise.To(scene, 1f, 1f).SetSettings(param);
        grow.To(scene, 1f, 1f).SetSettings(param);
        // Changed before any frame has run, so the first two tweens must already hold InQuad by
        // now; OutQuad would put them at 0.75.
        param.Ease = Ease.OutQuad;
        fall.To(scene, 0f, 1f).SetSettings(param);

        scene.Frames(30);
        Assert.Equal(0.25f, rise.Value, 4);
        Assert.Equal(0.25f, grow.Value, 4);
        Assert.Equal(0.25f, fall.Value, 4);     // 1 - OutQuad(0.5)
    }

    [Fact]
    public void Settings_carry_loops_loop_type_and_delay()
    {
        var scene = new Scene();
        var param = new TweenSettings { Ease = Ease.Linear, Loops = 2, LoopType = LoopType.Yoyo, Delay = 0.5f };
        var box = new Box();
        var tween = box.To(scene, 1f, 1f).SetSettings(param);
        // Changed after being applied, so the tween must keep its half-second delay and two loops.
        param.Delay = 0f;
        param.Loops = 1;

        // One frame short of the delay, so nothing may have been written.
        scene.Frames(29);
        Assert.Equal(0, box.Writes);
        // 90 frames in all: 0.5 s of delay and one second forward, which is the turning point of
        // the yoyo.
        scene.Frames(61);
        Assert.Equal(1f, box.Value, 4);
        Assert.True(tween.IsActive);
        scene.Frames(30);
        Assert.Equal(0.5f, box.Value, 4);
        scene.Frames(30);
        Assert.Equal(0f, box.Value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void New_settings_and_new_tweens_default_to_linear_once_without_delay()
    {
        var scene = new Scene();
        var plain = new Box();
        var withDefaults = new Box();
        plain.To(scene, 1f, 1f);
        // Applying fresh settings must overwrite the bounce set just before and bring the tween
        // back to linear.
        withDefaults.To(scene, 1f, 1f).SetEase(Ease.OutBounce).SetSettings(new TweenSettings());

        scene.Frames(15);
        Assert.Equal(0.25f, plain.Value, 4);
        Assert.Equal(0.25f, withDefaults.Value, 4);
        scene.Frames(45);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_custom_curve_can_ease_a_tween()
    {
        var scene = new Scene();
        var box = new Box();
        // Halfway gives 0.5^4 = 0.0625 of the distance, or 0.625 out of 10.
        box.To(scene, 10f, 1f).SetEase(t => t * t * t * t);
        scene.Frames(30);
        Assert.Equal(0.625f, box.Value, 4);
    }
}
