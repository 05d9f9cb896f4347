using System.Numerics;

namespace Quillmere.Platform;

/// <summary>What the input devices reported for one frame. Positions are play-area pixels, y down from the top.</summary>
public sealed class InputFrame
{
    public bool PointerPressed;     // went down this frame
    public bool PointerHeld;        // is down
    public bool PointerReleased;    // went up this frame
    public Vector2 PointerPosition;
    public float Wheel;
    public readonly HashSet<Key> KeysPressed = new();
    public readonly HashSet<Key> KeysHeld = new();

    public void Clear()
    {
        PointerPressed = PointerReleased = false;
        Wheel = 0;
        KeysPressed.Clear();
    }
}

/// <summary>Fills one frame's input: the desktop window, or a script in tests.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
