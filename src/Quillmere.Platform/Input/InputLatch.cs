using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// Presses as events, kept until a frame takes them, so a press and release that both fall between two frames
/// still make one tap. Events may be added from any thread (a device reader); <see cref="Drain"/> runs on the
/// frame's thread. Each frame takes at most one pointer press (with the release that follows it) and each key
/// once; the rest waits for the next frame, so two quick taps stay two taps.
/// </summary>
public sealed class InputLatch
{
    private readonly object _gate = new();
    private readonly List<(bool Down, Vector2? At)> _pointer = new();   // in arrival order
    private readonly List<Key> _keys = new();
    private readonly List<Key> _laterKeys = new();
    private bool _down;

    /// <param name="at">Where the press happened, if the device says (in its own coordinates).</param>
    public void PointerDown(Vector2? at = null) { lock (_gate) _pointer.Add((true, at)); }
    public void PointerUp(Vector2? at = null) { lock (_gate) _pointer.Add((false, at)); }

    /// <summary>Where the last event the last <see cref="Drain"/> took happened, when its device said.</summary>
    public Vector2? TakenAt { get; private set; }
    public void KeyPressed(Key key) { lock (_gate) _keys.Add(key); }

    /// <summary>Events not yet taken by a frame.</summary>
    public int Pending { get { lock (_gate) return _pointer.Count + _keys.Count; } }

    /// <summary>Drops everything not yet taken (presses made while the window was not ours).</summary>
    public void Discard()
    {
        lock (_gate) { _pointer.Clear(); _keys.Clear(); }
    }


    /// <summary>
    /// Fills this frame's presses and releases. <paramref name="deviceDown"/> is the button's state as a device
    /// that samples it reads it now; it stands when no event came, so a release it missed cannot leave the
    /// pointer held for ever. Null when the events are complete (every press and release arrives), so the state
    /// follows them alone.
    /// </summary>
    public void Drain(InputFrame frame, bool? deviceDown)
    {
        lock (_gate)
        {
            int taken = 0;
            bool pressed = false;
            TakenAt = null;
            for (; taken < _pointer.Count; taken++)
            {
                var (down, at) = _pointer[taken];
                if (down && pressed) break; // a second press: the next frame's
                TakenAt = at ?? TakenAt;
                if (down)
                {
                    pressed = true;
                    frame.PointerPressed = true;
                }
                else if (_down || pressed) frame.PointerReleased = true;
                _down = down;
            }
            _pointer.RemoveRange(0, taken);
            if (taken == 0 && deviceDown is { } device) _down = device;
            frame.PointerHeld = _down;

            _laterKeys.Clear();
            foreach (var k in _keys)
                if (!frame.KeysPressed.Add(k)) _laterKeys.Add(k);
            _keys.Clear();
            _keys.AddRange(_laterKeys);
        }
    }
}
