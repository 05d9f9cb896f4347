using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>The icon that rises above the character when an item is collected, then falls back.</summary>
public sealed class CollectableEffect : Component
{
    public void GoUp() { }
    public void GoDown() { }
}
