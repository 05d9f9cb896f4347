/*
 * Steps small scenes at 60 frames a second to check how the camera is driven and shaken, and
 * checks the ranges and seeding of the random generator. In the rig test the phases build on one
 * another: rig a leads, then b, then the driver is switched off and on again, so their order
 * matters.
 */
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Tests.Core;

public class CameraAndRandomTests
{
    [Fact]
    public void The_rig_that_went_live_last_drives_the_camera_unless_the_driver_is_off()
    {
        var scene = new Scene();
        var target = scene.CreateNode("target");
        var cam = scene.CreateNode("cam");
        var camera = cam.AddComponent<Camera>();
        var driver = cam.AddComponent<CameraDriver>();
        // A blend of 0.1 seconds takes six frames, so the runs of 30 steps end well after it.
        driver.BlendTime = 0.1f;
        CameraRig Rig(string name, Vector3 offset)
        {
            var rig = scene.CreateNode(name).AddComponent<CameraRig>();
            rig.Follow = target;
            rig.Offset = offset;
            // No damping, so the camera's position can be compared with target plus offset without
            // waiting for it to catch up.
            rig.Damping = 0;
            return rig;
        }
        var a = Rig("a", new Vector3(1, 0, 0));
        var b = Rig("b", new Vector3(0, 5, 0));
        // Switched off before the first step, which leaves a as the one live rig although b was
        // created later.
        b.Node.SetActive(false);
        for (int i = 0; i < 30; i++) scene.Step(1 / 60f);
        Assert.Equal(a, driver.ActiveRig);
        Assert.Equal(new Vector2(1, 0), new Vector2(cam.Position.X, cam.Position.Y));

        b.Node.SetActive(true);
        a.Node.SetActive(false);
        for (int i = 0; i < 30; i++) scene.Step(1 / 60f);
        Assert.Equal(b, driver.ActiveRig);
        Assert.Equal(5f, cam.Position.Y, 3); // blended over to the new rig

        driver.Enabled = false;
        // Moves the target far away while the driver is off: X staying at 0 shows that the camera
        // no longer follows.
        target.Position = new Vector3(50, 0, 0);
        for (int i = 0; i < 10; i++) scene.Step(1 / 60f);
        Assert.Equal(0f, cam.Position.X, 3);

        driver.Enabled = true;
        b.AmplitudeGain = 0;
        scene.Step(1 / 60f);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
        b.AmplitudeGain = 1;
        var seen = new HashSet<Vector2>();
        // The set keeps distinct offsets, so more than five in ten frames means the view really
        // moves and is not merely displaced.
        for (int i = 0; i < 10; i++) { scene.Step(1 / 60f); seen.Add(camera.ShakeOffset); }
        Assert.True(seen.Count > 5, "a gain above zero shakes the view");
        // An offset at full amplitude on both axes has a length of about 1.41 times it, which
        // stays within this bound.
        Assert.All(seen, s => Assert.True(s.Length() <= b.NoiseAmplitude * 1.5f));
    }

    [Fact]
    public void Random_ranges_follow_their_end_rules()
    {
        var r = new GameRandom(3);
        var ints = new HashSet<int>();
        for (int i = 0; i < 2000; i++) ints.Add(r.Range(0, 3));
        Assert.Equal(new[] { 0, 1, 2 }, ints.OrderBy(x => x)); // never the upper end
        float lo = float.MaxValue, hi = float.MinValue;
        // The ends are passed larger first, and the draws must still fill 1.5 to 4; 20000 of them
        // bring both extremes within 0.01 of the ends.
        for (int i = 0; i < 20000; i++) { float f = r.Range(4f, 1.5f); lo = MathF.Min(lo, f); hi = MathF.Max(hi, f); }
        Assert.InRange(lo, 1.5f, 1.51f); // whichever end is larger
        Assert.InRange(hi, 3.99f, 4f);
        // Equal seeds must give an equal first draw.
        Assert.Equal(new GameRandom(7).Range(0, 1000), new GameRandom(7).Range(0, 1000));
    }
}

public class ViewShakeTests
{
    [Fact]
    public void A_vibration_shakes_the_view_briefly_and_settles()
    {
        var scene = new Scene();
        var cam = scene.CreateNode("cam");
        var camera = cam.AddComponent<Camera>();
        var shake = cam.AddComponent<ViewShake>();
        scene.Step(1 / 60f);
        Assert.Equal(System.Numerics.Vector2.Zero, camera.VibrationOffset);
        Vibration.Of(scene).Vibrate();
        // The offset is read after a step, since the shake is applied as the scene runs.
        scene.Step(1 / 60f);
        Assert.NotEqual(System.Numerics.Vector2.Zero, camera.VibrationOffset);
        Assert.True(camera.VibrationOffset.Length() <= shake.Amplitude);
        // Twenty frames are a third of a second, by which time the shake must be over and the
        // offset exactly zero.
        for (int i = 0; i < 20; i++) scene.Step(1 / 60f);
        Assert.False(shake.IsShaking);
        Assert.Equal(System.Numerics.Vector2.Zero, camera.VibrationOffset);
    }
}
