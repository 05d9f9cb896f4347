using System.Numerics;

namespace Quillmere.Platform;

/// <summary>The input of the current frame, read by components. Filled once per frame from the scene's source.</summary>
public sealed class InputState
{
    private readonly Scene _scene;
    internal readonly InputFrame Frame = new();
    private readonly GamepadKeys _pad = new();
    public IInputSource? Source { get; set; }
    /// <summary>When set, every frame's input is written down as it is read.</summary>
    public InputRecorder? Recorder { get; set; }

    internal InputState(Scene scene) { _scene = scene; }

    public bool PointerPressedThisFrame => Frame.PointerPressed;
    public bool PointerHeld => Frame.PointerHeld;
    public bool PointerReleasedThisFrame => Frame.PointerReleased;
    /// <summary>Screen position in play-area pixels, y down.</summary>
    public Vector2 PointerPosition => Frame.PointerPosition;
    public float Wheel => Frame.Wheel;
    public bool KeyPressed(Key key) => Frame.KeysPressed.Contains(key);
    /// <summary>Some key was pressed this frame and not yet taken.</summary>
    public bool AnyKeyPressed => Frame.KeysPressed.Count > 0;
    public bool KeyHeld(Key key) => Frame.KeysHeld.Contains(key);

    /// <summary>Space or the gamepad's A: the keys that tap in play.</summary>
    public bool TapKeyPressed => KeyPressed(Key.Space) || KeyPressed(Key.PadA);

    /// <summary>Esc or the gamepad's B this frame, not yet taken.</summary>
    public bool BackPressed => KeyPressed(Key.Escape) || KeyPressed(Key.PadB);

    /// <summary>Takes a key press, so nothing that reads the input later in this frame sees it.</summary>
    public bool TakeKey(Key key) => Frame.KeysPressed.Remove(key);

    /// <summary>Takes this frame's back press (Esc or B); true when there was one.</summary>
    public bool TakeBack() => TakeKey(Key.Escape) | TakeKey(Key.PadB);

    /// <summary>Takes this frame's pointer press, as a screen that used it would.</summary>
    public void TakePointerPress() => Frame.PointerPressed = false;

    /// <summary>Screen pixels to viewport (0..1, y 0 at the bottom).</summary>
    public Vector2 ScreenToViewport(Vector2 screen) =>
        new(screen.X / _scene.ScreenSize.X, 1f - screen.Y / _scene.ScreenSize.Y);

    internal void Poll()
    {
        Frame.Clear();
        Source?.Poll(Frame);
        _pad.Translate(Frame);
    }

    /// <summary>Writes the frame's input down as the game gets it: after the focus hold took its share.</summary>
    internal void Record() => Recorder?.Record(Frame, _scene.Clock.FrameCount, _scene.Clock.DeltaTime, _scene.ScreenSize);
}
