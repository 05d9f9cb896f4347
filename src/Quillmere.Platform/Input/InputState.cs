using System.Numerics;

namespace Quillmere.Platform;

/// <summary>The input of the current frame, read by components. Filled once per frame from the scene's source.</summary>
public sealed class InputState
{
    private readonly Scene _scene;
    internal readonly InputFrame Frame = new();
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
    public bool KeyHeld(Key key) => Frame.KeysHeld.Contains(key);

    /// <summary>Screen pixels to viewport (0..1, y 0 at the bottom).</summary>
    public Vector2 ScreenToViewport(Vector2 screen) =>
        new(screen.X / _scene.ScreenSize.X, 1f - screen.Y / _scene.ScreenSize.Y);

    internal void Poll()
    {
        Frame.Clear();
        Source?.Poll(Frame);
        Recorder?.Record(Frame, _scene.Clock.FrameCount, _scene.Clock.DeltaTime, _scene.ScreenSize);
    }
}
