using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>The statistics screen's rows, refreshed from the store when the screen opens.</summary>
public sealed class StatManager : Component
{
    public void SetStats() { }
}
