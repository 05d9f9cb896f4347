using System.Collections.Concurrent;
using System.Numerics;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// The window's mouse, keyboard and first gamepad as the game's input. The left button is the pointer (a touch
/// screen reaches the window as the mouse); positions are play-area pixels, so the letterbox bars are taken off.
/// Presses are latched between frames: keys from raylib's key queue, mouse buttons from X raw events where X is
/// there (else raylib's once-a-frame reading), so a press and release inside one frame still make one tap. Raw
/// events come in screen pixels: the window's place on the screen is asked for only in a frame that has some.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (KeyboardKey Raylib, Key Game)[] Keys =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.C, Key.C),
        (KeyboardKey.G, Key.G), (KeyboardKey.P, Key.P), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.N, Key.N),
    };

    private static readonly (GamepadButton Raylib, PadButtons Game)[] PadMap =
    {
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.MiddleRight, PadButtons.Start), (GamepadButton.LeftFaceUp, PadButtons.Up),
        (GamepadButton.LeftFaceDown, PadButtons.Down), (GamepadButton.LeftFaceLeft, PadButtons.Left),
        (GamepadButton.LeftFaceRight, PadButtons.Right),
    };

    private readonly InputLatch _latch = new();
    private readonly ConcurrentQueue<(bool Down, Vector2? OnScreen)> _rawEvents = new();
    private readonly Task<XRawButtons?> _rawOpening;
    private XRawButtons? _rawReader;
    private bool _rawOpened;

    /// <summary>Create before the window opens, after <see cref="XRawButtons.PrepareThreads"/>: the raw reader's
    /// connection opens on a worker while the window does.</summary>
    public RaylibInput(GameLog log)
    {
        _rawOpening = Task.Run(() => { var raw = XRawButtons.TryOpen(_rawEvents, log); StartTrace.Note("input open"); return raw; });
    }

    /// <summary>Waits until the raw reader listens: a press made before then never reaches it, so the window must
    /// not show first.</summary>
    public void AwaitReader() => _ = Raw;

    /// <summary>The raw reader, once its connection is open; null without one.</summary>
    private XRawButtons? Raw
    {
        get
        {
            if (_rawOpened) return _rawReader;
            _rawReader = _rawOpening.GetAwaiter().GetResult();
            _rawOpened = true;
            return _rawReader;
        }
    }

    /// <summary>Where the play area sits in the window this frame.</summary>
    public PlayArea Area { get; set; } = PlayArea.Fit(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);

    /// <summary>F11 went down since the last <see cref="Collect"/>: the window's own key, not the game's.</summary>
    public bool FullscreenPressed { get; private set; }

    /// <summary>
    /// Moves what arrived since the last frame into the latch; run once per loop, before the frame. Presses made
    /// while the window is not focused are dropped.
    /// </summary>
    public void Collect(bool focused)
    {
        FullscreenPressed = false;
        for (int code; (code = Raylib.GetKeyPressed()) != 0;)
        {
            var key = (KeyboardKey)code;
            if (key == KeyboardKey.F11) { FullscreenPressed = true; continue; }
            foreach (var (rk, k) in Keys)
                if (rk == key) _latch.KeyPressed(k);
        }
        while (Raylib.GetCharPressed() != 0) { } // typed text is not used; keep the queue from filling
        if (Raw == null)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _latch.PointerDown();
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _latch.PointerUp();
        }
        else TakeRawEvents();
        if (!focused) _latch.Discard();
    }

    /// <summary>Moves the raw reader's events into the latch, in window pixels. A press outside the play area (on
    /// another window, or on the bars) is dropped; the latch passes over the release that follows it.</summary>
    private void TakeRawEvents()
    {
        if (_rawEvents.IsEmpty) return;
        // A round trip to the X server: only in frames with presses or releases to place.
        var origin = Raylib.GetWindowPosition();
        while (_rawEvents.TryDequeue(out var e))
        {
            Vector2? at = e.OnScreen is { } p ? p - origin : null;
            if (!e.Down) { _latch.PointerUp(at); continue; }
            if (at is { } w && !Inside(w)) continue;
            _latch.PointerDown(at);
        }
    }

    private bool Inside(Vector2 p) =>
        Area.Width <= 0 || p.X >= Area.X && p.Y >= Area.Y && p.X < Area.X + Area.Width && p.Y < Area.Y + Area.Height;

    public void Poll(InputFrame frame)
    {
        frame.KeysHeld.Clear();
        // Raw events bring every press and release; raylib's own reading can lag behind them.
        _latch.Drain(frame, Raw != null ? null : Raylib.IsMouseButtonDown(MouseButton.Left));
        foreach (var (rk, key) in Keys)
            if (Raylib.IsKeyDown(rk)) frame.KeysHeld.Add(key);
        // Where a press was read beats raylib's pointer, which may not have seen the motion before it yet.
        var pointer = _latch.TakenAt ?? Raylib.GetMousePosition();
        frame.PointerPosition = Area.FromWindow(pointer);
        frame.Wheel = Raylib.GetMouseWheelMove();

        frame.PadHeld = PadButtons.None;
        frame.PadStick = Vector2.Zero;
        if (!Raylib.IsGamepadAvailable(0)) return;
        foreach (var (rb, pb) in PadMap)
            if (Raylib.IsGamepadButtonDown(0, rb)) frame.PadHeld |= pb;
        // The pad's y axis points down; the game's stick points up.
        frame.PadStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
    }

    public void Dispose()
    {
        try { Raw?.Dispose(); }
        catch (Exception) { } // it failed to open: there is nothing to close
    }
}
