/*
 * Keeps one collectable icon up at a time: GoUp lowers the other assigned icons, then raises the
 * given one.
 */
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
    private CollectableEffect?[]? _all;

    protected internal override void OnFirstFrame() => BuildList();

    /// <summary>
    /// The array copies the fields once, so an icon assigned after the first build is not lowered
    /// by GoUp.
    /// </summary>
    private CollectableEffect?[] BuildList() =>
        _all = new[] { _leafCollect, _rockCollect, _eggRedCollect, _eggBlueCollect, _eggGreenCollect, _gemStoneCollect };

    public void GoUp(CollectableEffect? _ce)
    {
        // Builds the list here if an item is collected before the first frame.
        var all = _all ?? BuildList();
        foreach (var c in all)
            if (c != null && c != _ce) c.GoDown();
        _ce?.GoUp();
    }
}
