using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// Turns the gamepad's held buttons and left stick into key presses: a button counts when it goes down, and the
/// stick counts as an arrow when it is pushed past half way, and again only after it came back near the middle.
/// </summary>
internal sealed class GamepadKeys
{
    private const float PushedPast = 0.5f, BackUnder = 0.3f;
    private static readonly (PadButtons Button, Key Key)[] Buttons =
    {
        (PadButtons.A, Key.PadA), (PadButtons.B, Key.PadB), (PadButtons.Start, Key.PadStart),
        (PadButtons.Up, Key.Up), (PadButtons.Down, Key.Down), (PadButtons.Left, Key.Left), (PadButtons.Right, Key.Right),
    };

    private PadButtons _held;
    private Key? _stickKey;

    public void Translate(InputFrame frame)
    {
        var now = frame.PadHeld;
        foreach (var (button, key) in Buttons)
        {
            bool down = (now & button) != 0;
            if (down) frame.KeysHeld.Add(key);
            if (down && (_held & button) == 0) frame.KeysPressed.Add(key);
        }
        _held = now;

        // y is up-positive, like the D-pad's Up.
        var s = frame.PadStick;
        Key? pushed = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < PushedPast ? null
            : MathF.Abs(s.X) > MathF.Abs(s.Y) ? (s.X > 0 ? Key.Right : Key.Left)
            : (s.Y > 0 ? Key.Up : Key.Down);
        if (_stickKey == null && pushed is { } k) { frame.KeysPressed.Add(k); _stickKey = k; }
        else if (_stickKey != null && s.Length() < BackUnder) _stickKey = null;
        if (_stickKey is { } held) frame.KeysHeld.Add(held);
    }
}
