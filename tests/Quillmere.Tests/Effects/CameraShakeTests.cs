/*
 * Checks the camera shake in two ways. The first two tests drive PlayerVFX on a bare scene with a
 * rig of known timings and read the rig's gain after set numbers of frames. The last one builds a
 * whole game, forces the camera offsets to their extremes and checks that both skies still cover
 * the view.
 */
using Quillmere.Game;
using Quillmere.Platform;
using Xunit;

namespace Quillmere.Tests.Effects;

public class CameraShakeTests
{
    private static (Scene s, PlayerVFX vfx, CameraRig rig) Rig()
    {
        var s = EffectKit.BareScene();
        var rig = s.CreateNode("vcam").AddComponent<CameraRig>();
        rig.AmplitudeGain = 0.7f; // whatever the scene left: the shake starts from rest
        var vfx = s.CreateNode("Player").AddComponent<PlayerVFX>();
        vfx.vcam = rig;
        vfx._noiseAmplitude = 2f;
        vfx._riseTime = 0.1f;
        vfx._noiseTime = 0.3f;
        vfx._dropTime = 0.4f;
        // The first frame must run before any shake, as it brings the gain from 0.7 down to zero.
        s.Step(EffectKit.Dt);
        return (s, vfx, rig);
    }

    [Fact]
    public void TheGainRisesToThePeakHoldsAndDropsToZero()
    {
        var (s, vfx, rig) = Rig();
        Assert.Equal(0f, rig.AmplitudeGain);
        vfx.CameraShake();
        s.Seconds(0.05f);
        // Three frames of 1/60 s are half of the 0.1 s rise, so the gain should be near 1; the
        // band leaves room for a frame either way.
        Assert.InRange(rig.AmplitudeGain, 0.6f, 1.4f);   // half-way up, linear
        s.Seconds(0.15f);
        Assert.Equal(2f, rig.AmplitudeGain, 3);
        s.Seconds(0.08f);                                // 0.28 s: still at the peak
        Assert.Equal(2f, rig.AmplitudeGain, 3);
        // The waits add up to 0.5 s. The 0.3 s of _noiseTime counts from the start of the shake,
        // rise included, so the decay runs from 0.3 s to 0.7 s and is now near 1.
        s.Seconds(0.22f);                                // 0.2 s into the 0.4 s decay
        Assert.InRange(rig.AmplitudeGain, 0.8f, 1.2f);
        s.Seconds(0.25f);
        Assert.Equal(0f, rig.AmplitudeGain, 3);
    }

    [Fact]
    public void AShakeDuringAnotherRisesFromTheCurrentGain()
    {
        var (s, vfx, rig) = Rig();
        vfx.CameraShake();
        s.Seconds(0.5f);                                 // part-way down
        float mid = rig.AmplitudeGain;
        Assert.InRange(mid, 0.1f, 1.9f);
        vfx.CameraShake();
        s.Step(EffectKit.Dt);
        // One frame of a rise from zero would give about 0.33, well under the lower bound when mid
        // is near 1.
        Assert.InRange(rig.AmplitudeGain, mid - 0.3f, mid + 0.5f); // no jump back to zero
        s.Seconds(1.5f);
        Assert.Equal(0f, rig.AmplitudeGain, 3);
    }

    [Fact]
    public void The_sky_fills_the_view_through_the_strongest_shakes()
    {
        using var g = HeadlessGame.Create(5);
        g.Step();
        var camera = g.Scene.MainCamera!;
        var rig = g.Find<PlayerVFX>().vcam!;
        var vibration = camera.GetComponent<ViewShake>()!;
        // Half the width follows from the 540 by 960 portrait shape of the view.
        float halfH = camera.OrthoHalfHeight, halfW = halfH * 540f / 960f;
        foreach (var name in new[] { "Sky Night", "Sky Day" })
        {
            var sky = g.Scene.FindNode(name)!;
            var size = sky.GetComponent<SpriteRenderer>()!.Sprite!.WorldSize * sky.Scale;
            // The most each shake can move the view, in both axes at once.
            foreach (var (dx, dy) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
            {
                // Both offsets are set by hand with no frame stepped after, so nothing can
                // overwrite them before ViewPosition is read.
                camera.ShakeOffset = new System.Numerics.Vector2(dx, dy) * rig.NoiseAmplitude;
                camera.VibrationOffset = new System.Numerics.Vector2(dx, dy) * vibration.Amplitude;
                var view = camera.ViewPosition;
                var centre = new System.Numerics.Vector2(sky.Position.X, sky.Position.Y);
                // Each sky edge must lie on or beyond the matching view edge; touching exactly
                // still passes.
                Assert.True(centre.X - size.X / 2 <= view.X - halfW && centre.X + size.X / 2 >= view.X + halfW
                    && centre.Y - size.Y / 2 <= view.Y - halfH && centre.Y + size.Y / 2 >= view.Y + halfH,
                    $"{name} ({size.X:F2}x{size.Y:F2} at {centre}) leaves an edge of the view bare at {view}");
            }
        }
    }
}
