using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Raises the icon of the item just collected above the character and sends the others down.</summary>
public sealed class PlayerCollectables : Component
{
    public CollectableEffect? _leafCollect;
    public CollectableEffect? _rockCollect;
    public CollectableEffect? _eggRedCollect;
    public CollectableEffect? _eggBlueCollect;
    public CollectableEffect? _eggGreenCollect;
    public CollectableEffect? _gemStoneCollect;

    public void GoUp(CollectableEffect? _ce) { }
}
