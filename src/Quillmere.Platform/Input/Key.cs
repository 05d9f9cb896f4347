namespace Quillmere.Platform;

/// <summary>
/// The keys the game reads. Escape is the back button. The gamepad's face buttons arrive as their own keys
/// (A taps, B is back, Start pauses); its D-pad and left stick arrive as the arrow keys.
/// </summary>
public enum Key { Escape, Space, C, G, P, Up, Down, Left, Right, Enter, F11, N, PadA, PadB, PadStart }
