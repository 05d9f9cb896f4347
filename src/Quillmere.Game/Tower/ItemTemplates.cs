using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>The four items a pillar top can carry, one template each, shared by every platform of the tower.</summary>
public sealed class ItemTemplates
{
    public Node? Gem, Egg, Rock, Leaf;
}
