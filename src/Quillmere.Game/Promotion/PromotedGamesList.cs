namespace Quillmere.Game;

/// <summary>The catalogue document's root: the promoted games in catalogue order.</summary>
public sealed class PromotedGamesList
{
    public List<PromotedGames> PromotedGames = new();
}
