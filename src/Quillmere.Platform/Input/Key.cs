namespace Quillmere.Platform;

/// <summary>The keys the game reads. Escape is the back button.</summary>
public enum Key { Escape, Space, C, G, P, Up, Down, Left, Right, Enter, F11, N }
