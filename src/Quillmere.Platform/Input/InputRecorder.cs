namespace Quillmere.Platform;

/// <summary>Writes down each frame's input as the scene reads it, whatever source (window, bot) produced it.</summary>
public sealed class InputRecorder
{
    public InputRecording Recording { get; } = new();

    internal void Record(InputFrame f, long frame, float dt, System.Numerics.Vector2 screen)
    {
        // A recorder attached mid-scene starts its frames where it was attached.
        while (Recording.Deltas.Count < frame - 1) Recording.Deltas.Add(0);
        Recording.Deltas.Add(dt);
        Recording.Length = frame;
        bool any = f.PointerPressed || f.PointerHeld || f.PointerReleased || f.Wheel != 0 || f.KeysPressed.Count > 0 || f.KeysHeld.Count > 0;
        if (!any) return;
        Recording.Frames.Add(new RecordedFrame
        {
            Frame = frame,
            Pressed = f.PointerPressed,
            Held = f.PointerHeld,
            Released = f.PointerReleased,
            X = screen.X > 0 ? f.PointerPosition.X / screen.X : 0,
            Y = screen.Y > 0 ? f.PointerPosition.Y / screen.Y : 0,
            Wheel = f.Wheel,
            Keys = f.KeysPressed.Count > 0 ? f.KeysPressed.OrderBy(k => k).ToList() : null,
            HeldKeys = f.KeysHeld.Count > 0 ? f.KeysHeld.OrderBy(k => k).ToList() : null,
        });
    }
}
