namespace Quillmere.Platform;

/// <summary>Gamepad buttons held in one frame (the first gamepad; the left stick is read separately).</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    A = 1, B = 2, Start = 4,
    Up = 8, Down = 16, Left = 32, Right = 64,
}
