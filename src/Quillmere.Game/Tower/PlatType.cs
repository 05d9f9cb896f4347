namespace Quillmere.Game;

/// <summary>A platform's movement kind.</summary>
public enum PlatType { stationary = 0, horizontal = 1, vertical = 2, both = 3 }
