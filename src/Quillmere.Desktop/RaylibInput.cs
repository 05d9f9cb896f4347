using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// The window's mouse and keyboard as the game's input. The left button is the pointer (a touch screen reaches
/// the window as the mouse); positions are play-area pixels, so the letterbox bars are taken off.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey Raylib, Key Game)[] Keys =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.C, Key.C),
        (KeyboardKey.G, Key.G), (KeyboardKey.P, Key.P), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.F11, Key.F11), (KeyboardKey.N, Key.N),
    };

    /// <summary>Where the play area sits in the window this frame.</summary>
    public PlayArea Area { get; set; } = PlayArea.Fit(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);

    public void Poll(InputFrame frame)
    {
        frame.KeysHeld.Clear();
        foreach (var (rk, key) in Keys)
        {
            if (Raylib.IsKeyPressed(rk)) frame.KeysPressed.Add(key);
            if (Raylib.IsKeyDown(rk)) frame.KeysHeld.Add(key);
        }
        frame.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        frame.PointerPosition = Area.FromWindow(Raylib.GetMousePosition());
        frame.Wheel = Raylib.GetMouseWheelMove();
    }
}
