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
        if (_releasePointer) { frame.PointerReleased = true; _releasePointer = false; }
        if (_next.Count > 0) _next.Dequeue()(frame);
    }
}
