using Quillmere.Platform;

namespace Quillmere.Game;

public static partial class SceneBuilder
{
    private static void BuildScenery(Refs r)
    {
        var s = r.Scene;
        Node Piece(string sprite) => SpriteNode(s, r.Templates, sprite, sprite, "Background", 0, default);
        var deco = s.CreateNode("Decorator").AddComponent<Decorator>();
        deco._frontList = new[] { Piece("hill_front0"), Piece("hill_front1"), Piece("hill_front2") };
        deco._backList = new[] { Piece("hill_back0"), Piece("hill_back1"), Piece("hill_back2") };
        deco._cloudsList = new[] { Piece("cloud0"), Piece("cloud1"), Piece("cloud2") };
        deco._starsList = new[] { Piece("star") };
        // Foreground hills sit lower than the default so their tops stay clear of the pillar caps, where a mushroom
        // could pass for an item. Scenery from x -10 to 400 lines the rows of the first forty-odd levels.
        deco._frontYRange = new System.Numerics.Vector2(-1.3f, -2.3f);
    }
}
