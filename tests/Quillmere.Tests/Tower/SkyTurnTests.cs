using Quillmere.Game;
using Quillmere.Tests.Run;

namespace Quillmere.Tests.Tower;

/// <summary>Every new tower turns the sky; the sun and the moon must swap without a ghost and without a flicker.</summary>
public class SkyTurnTests
{
    [Fact]
    public void Restarts_turn_the_sky_with_the_sun_and_moon_never_on_view_together()
    {
        using var g = RunHelpers.Veteran(seed: 2);
        g.Play();
        var tower = g.Tower();
        var bodies = g.Find<SkyBodies>();
        var sun = bodies._sun!;
        var moon = bodies._moon!;
        var day = tower._bgDay!;
        // Turns far apart, then two in quick succession (a restart during the fade).
        foreach (int gap in new[] { 90, 90, 12, 90, 5, 90 })
        {
            float dayTarget = day.Color.A == 0f ? 1f : 0f;
            tower.RandomizeTowers();
            float prevSun = sun.Color.A, prevMoon = moon.Color.A;
            for (int f = 0; f < gap; f++)
            {
                g.Step();
                Assert.True(sun.Color.A == 0f || moon.Color.A == 0f, $"sun {sun.Color.A:0.00} and moon {moon.Color.A:0.00} together");
                // No jumps: a body changes by at most a fade's frame step.
                Assert.True(MathF.Abs(sun.Color.A - prevSun) <= 0.06f && MathF.Abs(moon.Color.A - prevMoon) <= 0.06f, "a body flickered");
                prevSun = sun.Color.A; prevMoon = moon.Color.A;
            }
            if (gap < 60) continue;
            // Settled: the body that belongs to the sky on view is full, the day background has arrived.
            Assert.Equal(dayTarget, day.Color.A, 3);
            Assert.Equal(dayTarget, sun.Color.A, 3);
            Assert.Equal(1 - dayTarget, moon.Color.A, 3);
        }
    }

    [Fact]
    public void A_turn_takes_about_six_tenths_of_a_second()
    {
        using var g = RunHelpers.Veteran(seed: 2);
        g.Play();
        g.StepSeconds(1.5f);
        var bodies = g.Find<SkyBodies>();
        var tower = g.Tower();
        bool toDay = tower._bgDay!.Color.A == 0f;
        var coming = toDay ? bodies._sun! : bodies._moon!;
        tower.RandomizeTowers();
        int frames = g.StepUntil(() => coming.Color.A >= 1f, 120);
        Assert.InRange(frames / 60f, 0.5f, 0.75f);
    }
}
