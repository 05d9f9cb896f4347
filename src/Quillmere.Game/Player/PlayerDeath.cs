using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>The death effects: a common one every time plus one themed one.</summary>
public sealed class PlayerDeath : Component
{
    public void PlayRandom() { }
    public void PlayAllExceptParachute() { }
    public void ResetAll() { }
}
