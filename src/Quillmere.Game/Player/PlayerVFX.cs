using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Jump and landing puffs, and the camera shake after a dash landing.</summary>
public sealed class PlayerVFX : Component
{
    public void JumpVfx() { }
    public void LandNormalVfx() { }
    public void LandDashVfx() { }
    public void CameraShake() { }
    public void ShakeCam() => CameraShake();
}
