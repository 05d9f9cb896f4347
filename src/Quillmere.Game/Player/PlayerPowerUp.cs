using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>The leaf meter and the flight it launches when full.</summary>
public sealed class PlayerPowerUp : Component
{
    public int _neededLeafs = 3;
    public int _currentLeafs;
    public bool _isPower;
    public BoxCollider2D? _collider;
}
