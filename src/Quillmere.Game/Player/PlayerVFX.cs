using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Jump and landing puffs, and the camera shake after a dash landing.</summary>
public sealed class PlayerVFX : Component
{
    internal ParticleEmitter? _jump;
    internal ParticleEmitter? _landNormal;
    internal ParticleEmitter? _landDash;
    internal float _noiseAmplitude = 1f;
    internal float _noiseTime = 0.15f;
    internal float _riseTime = 0.05f;
    internal float _dropTime = 0.3f;
    internal CameraRig? vcam;
    public CameraRig? noise;

    protected internal override void OnFirstFrame()
    {
        noise = vcam;
        if (noise != null) noise.AmplitudeGain = 0;
    }

    public void JumpVfx() => _jump?.Play();
    public void LandNormalVfx() => _landNormal?.Play();
    public void LandDashVfx() => _landDash?.Play();

    public void CameraShake()
    {
        noise ??= vcam;
        if (noise == null || MotionSettings.Of(Scene).Reduced) return;
        // Up at once, back down after the hold: a pooled sequence, since every dash landing shakes.
        Scene.Tweens.To(noise, static o => o.AmplitudeGain, static (o, g) => o.AmplitudeGain = g, _noiseAmplitude, _riseTime);
        this.StartSequenceAfter(_noiseTime, static v => v.SettleShake());
    }

    public void ShakeCam() => CameraShake();

    private void SettleShake()
    {
        if (noise != null) Scene.Tweens.To(noise, static o => o.AmplitudeGain, static (o, g) => o.AmplitudeGain = g, 0f, _dropTime);
    }
}
