using System.Numerics;

namespace Quillmere.Platform;

/// <summary>Input for tests: taps and keys queued now arrive in the next frame, pressed then released.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputFrame>> _next = new();
    private bool _releasePointer;

    /// <summary>A tap at a screen position (play-area pixels, y down).</summary>
    public void Tap(Vector2 screen) => _next.Enqueue(f => { f.PointerPressed = true; f.PointerHeld = true; f.PointerPosition = screen; _releasePointer = true; });

    public void Press(Key key) => _next.Enqueue(f => { f.KeysPressed.Add(key); });

    /// <summary>The gamepad held so for some frames (buttons, and the left stick with y up), then let go.</summary>
    public void Pad(PadButtons held, Vector2 stick = default, int frames = 1)
    {
        for (int i = 0; i < Math.Max(frames, 1); i++) _next.Enqueue(f => { f.PadHeld = held; f.PadStick = stick; });
    }

    /// <summary>A frame with nothing new; what is held is let go.</summary>
    public void Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _next.Enqueue(_ => { });
    }

    /// <summary>A press and its release inside one frame, as a very short click between two frames arrives.</summary>
    public void QuickTap(Vector2 screen) =>
        _next.Enqueue(f => { f.PointerPressed = true; f.PointerReleased = true; f.PointerHeld = false; f.PointerPosition = screen; });

    /// <summary>A drag from one point to another spread over the given frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(frames, 1);
        _next.Enqueue(f => { f.PointerPressed = true; f.PointerHeld = true; f.PointerPosition = from; });
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            _next.Enqueue(f => { f.PointerHeld = true; f.PointerPosition = p; });
        }
        _next.Enqueue(f => { f.PointerReleased = true; f.PointerPosition = to; });
    }

    public void Poll(InputFrame frame)
    {
        frame.KeysHeld.Clear();
        frame.PointerHeld = false;
        frame.PadHeld = PadButtons.None;
        frame.PadStick = default;
        if (_releasePointer) { frame.PointerReleased = true; _releasePointer = false; }
        if (_next.Count > 0) _next.Dequeue()(frame);
    }
}
