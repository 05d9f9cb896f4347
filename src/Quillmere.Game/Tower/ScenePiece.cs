namespace Quillmere.Game;

/// <summary>One piece of scenery as rolled: where it stands, which template of its pass it copies and how it is
/// dressed. Pieces are rolled long before they are built, and built again from the same roll when the view returns.</summary>
internal readonly record struct ScenePiece(float X, float Y, float Z, int Template, int Order, float Alpha, float Scale);
