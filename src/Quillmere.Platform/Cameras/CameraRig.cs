using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// A virtual camera: it follows a target with an offset and some smoothing, and has a noise stage whose amplitude gain
/// shakes the view (0 = still). The live rig that went live last is the one the camera driver uses.
/// </summary>
public sealed class CameraRig : Component
{
    public Node? Follow;
    public Vector3 Offset;
    /// <summary>Seconds to close most of the distance to the target; 0 snaps.</summary>
    public float Damping = 0.25f;
    public bool FollowX = true, FollowY = true;
    /// <summary>Noise stage: the driver multiplies the amplitude by this gain.</summary>
    public float AmplitudeGain;
    public float NoiseAmplitude = 0.25f;
    public float NoiseFrequency = 18f;
    internal long LiveSince;

    protected internal override void OnEnabled()
    {
        LiveSince = ++Scene.RigCounter;
        Scene.TrackRig(this, true);
    }

    protected internal override void OnDisabled() => Scene.TrackRig(this, false);

    /// <summary>Jumps straight to the target.</summary>
    public void Snap()
    {
        if (Follow == null) return;
        Node.Position = Target(Node.Position);
    }

    private Vector3 Target(Vector3 current)
    {
        var t = Follow!.Position + Offset;
        return new Vector3(FollowX ? t.X : current.X, FollowY ? t.Y : current.Y, current.Z);
    }

    internal void Advance(float dt)
    {
        if (Follow == null || Follow.IsDestroyed) return;
        var cur = Node.Position;
        var target = Target(cur);
        float k = Damping <= 0 ? 1f : 1f - MathF.Exp(-dt * 3f / Damping);
        Node.Position = Vector3.Lerp(cur, target, k);
    }

    /// <summary>The noise stage's offset at a time, scaled by the gain.</summary>
    public Vector2 Noise(double time)
    {
        if (AmplitudeGain == 0) return Vector2.Zero;
        float t = (float)time * NoiseFrequency;
        float x = MathF.Sin(t * 1.0f) * 0.6f + MathF.Sin(t * 2.3f + 1.3f) * 0.4f;
        float y = MathF.Sin(t * 1.7f + 0.5f) * 0.6f + MathF.Sin(t * 3.1f + 2.1f) * 0.4f;
        return new Vector2(x, y) * (NoiseAmplitude * AmplitudeGain);
    }
}
