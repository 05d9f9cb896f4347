using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Run;

namespace Quillmere.Tests.Content;

public class AccessibilityTests
{
    private static HeadlessGame WithSettings(int reduced, int contrast, int size)
    {
        var g = RunHelpers.Veteran();
        g.SetStoredInt(Accessibility.ReducedMotionKey, reduced);
        g.SetStoredInt(Accessibility.HighContrastKey, contrast);
        g.SetStoredInt(Accessibility.TextSizeKey, size);
        SceneReloader.Of(g.Scene).Request();
        g.Step(2);
        return g;
    }

    [Theory]
    [InlineData(0, 0, 100, false, false, 1f)]
    [InlineData(1, 1, 150, true, true, 1.5f)]
    [InlineData(0, 1, 125, false, true, 1.25f)]
    [InlineData(0, 0, 175, false, false, 1f)] // a size not offered reads as the usual one
    public void Stored_choices_take_effect_when_the_scene_is_built(int reduced, int contrast, int size, bool motion, bool plates, float scale)
    {
        using var g = WithSettings(reduced, contrast, size);
        Assert.Equal(motion, MotionSettings.Of(g.Scene).Reduced);
        Assert.Equal(scale, g.Scene.Ui.TextScale);
        Assert.Equal(plates, g.Scene.Find<HudPlates>(includeInactive: true)!.IsShown);
        var score = g.Ui()._txtInGameScore!.Node.GetComponent<UiImage>();
        Assert.Equal(plates, score is { Enabled: true });
    }

    [Fact]
    public void Reduced_motion_keeps_the_view_still_and_bursts_small_but_the_pillars_still_bob()
    {
        using var calm = WithSettings(1, 0, 100);
        using var usual = WithSettings(0, 0, 100);
        foreach (var g in new[] { calm, usual })
        {
            g.Play();
            g.Player().Node.GetComponent<PlayerVFX>()!.CameraShake();
            g.Step(10);
        }
        static float Shake(HeadlessGame g) => g.Player().Node.GetComponent<PlayerVFX>()!.noise!.AmplitudeGain;
        Assert.Equal(0f, Shake(calm));
        Assert.True(Shake(usual) > 0f);
        Assert.Equal(4, MotionSettings.Of(calm.Scene).Burst(8));
        Assert.Equal(8, MotionSettings.Of(usual.Scene).Burst(8));

        float Travel(HeadlessGame g)
        {
            var p = g.Tower()._listOfPlatforms.First(x => x.type != PlatType.stationary).Node;
            var start = p.Position;
            g.Step(30);
            return (p.Position - start).Length();
        }
        Assert.True(Travel(calm) > 0.01f, "the pillars stop bobbing with reduced motion");
    }
}
