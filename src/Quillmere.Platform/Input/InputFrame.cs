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
    /// <summary>The first gamepad: buttons held and the left stick (-1..1, y up); turned into keys after the poll.</summary>
    public PadButtons PadHeld;
    public Vector2 PadStick;

    public void Clear()
    {
        PointerPressed = PointerReleased = false;
        Wheel = 0;
        KeysPressed.Clear();
    }

    /// <summary>Nothing of this frame's presses reaches anyone after this: whatever held the input took them.</summary>
    public void Swallow()
    {
        Clear();
        KeysHeld.Clear();
    }
}

/// <summary>Fills one frame's input: the desktop window, or a script in tests.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
