/*
 * Checks the easing curves through their two entry points, Eases.Evaluate, which computes a value
 * directly, and Eases.Get, which hands out a delegate for the same curve. One theory runs over all
 * enum members for the shared contract of ends, clamping and agreement. The others pin sample
 * values and the shape of each family: plain curves stay in range, back and elastic leave it,
 * bounce touches one without passing it. The tests share no state and can run in any order.
 */
using Quillmere.Platform;

namespace Quillmere.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Reads the members from the enum itself, so an ease added later is tested without editing
    /// this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_its_delegate_agrees(Ease ease)
    {
        // The ends are compared without tolerance, and times outside 0 to 1 must clamp: -0.5 gives
        // the value at 0 and 1.5 the value at 1.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1.5f));

        var easer = Eases.Get(ease);
        // Asking twice must give the same delegate instance, not merely an equal one.
        Assert.Same(easer, Eases.Get(ease));
        // Adding 0.05 repeatedly drifts a little, which is harmless here because both sides
        // receive the same t.
        for (float t = 0f; t <= 1f; t += 0.05f) Assert.Equal(Eases.Evaluate(ease, t), easer(t));
    }

    /// <summary>
    /// The values can be worked by hand: InOutCubic at 0.25 is 4 * 0.25^3 = 0.0625, and InBounce at
    /// 0.5 mirrors OutBounce, 1 - 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Eases_give_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 5);
    }

    /// <summary>
    /// The flag picks the one side that is checked: true for rising above one, false for dipping
    /// below zero.
    /// </summary>
    [Theory]
    [InlineData(Ease.InBack, false)]
    [InlineData(Ease.InOutBack, false)]
    [InlineData(Ease.InElastic, false)]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InOutElastic, true)]
    public void Back_and_elastic_leave_the_unit_range(Ease ease, bool above)
    {
        // Starting from 0 and 1 means only a real overshoot moves these, and it must exceed 0.01
        // to count.
        float min = 0f, max = 1f;
        for (int i = 1; i < 1000; i++)
        {
            float v = Eases.Evaluate(ease, i / 1000f);
            min = MathF.Min(min, v); max = MathF.Max(max, v);
        }
        if (above) Assert.True(max > 1.01f, $"{ease} peaks at {max}");
        else Assert.True(min < -0.01f, $"{ease} dips to {min}");
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)] [InlineData(Ease.OutSine)] [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InQuad)] [InlineData(Ease.OutQuad)] [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)] [InlineData(Ease.OutCubic)] [InlineData(Ease.InOutCubic)]
    public void Plain_eases_rise_steadily_within_the_unit_range(Ease ease)
    {
        float last = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float v = Eases.Evaluate(ease, i / 100f);
            // The previous value is the lower bound, so a curve may pause but not fall, and may
            // not pass one.
            Assert.InRange(v, last, 1f);
            last = v;
        }
    }

    [Fact]
    public void Bounce_touches_one_at_each_bounce_and_never_exceeds_it()
    {
        // These are the times where the arcs of the curve peak; the first gives 7.5625 * (1 /
        // 2.75)^2 = 1.
        foreach (float t in new[] { 1f / 2.75f, 2f / 2.75f, 2.5f / 2.75f })
            Assert.Equal(1f, Eases.Evaluate(Ease.OutBounce, t), 4);
        // The upper bound leaves a hair of room for float rounding at the peaks.
        for (int i = 0; i <= 1000; i++) Assert.InRange(Eases.Evaluate(Ease.OutBounce, i / 1000f), 0f, 1.00001f);
    }

    [Fact]
    public void An_unknown_ease_is_refused()
    {
        // 99 is no member of the enum, and both entry points must throw instead of falling back to
        // some curve.
        Assert.Throws<ArgumentOutOfRangeException>(() => Eases.Get((Ease)99));
        Assert.Throws<ArgumentOutOfRangeException>(() => Eases.Evaluate((Ease)99, 0.5f));
    }
}
