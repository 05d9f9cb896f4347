/*
 * Replays recorded input by matching the scene clock's frame count to the recording's ascending
 * frame numbers; the cursor only moves forward, so an instance serves one run.
 */
namespace Quillmere.Platform;

/// <summary>Feeds a scene the input of a recording, frame by frame from the scene's first frame.</summary>
public sealed class ReplayInput : IInputSource
{
    private readonly InputRecording _recording;
    private readonly Scene _scene;
    private int _next;

    public ReplayInput(Scene scene, InputRecording recording)
    {
        _scene = scene;
        _recording = recording;
    }

    /// <summary>True once every recorded frame has been played.</summary>
    public bool Finished => _scene.Clock.FrameCount >= _recording.Length;

    public void Poll(InputFrame frame)
    {
        // InputFrame.Clear leaves held state alone, so without this reset a key would stay held
        // through unrecorded frames.
        frame.KeysHeld.Clear();
        frame.PointerHeld = false;
        long now = _scene.Clock.FrameCount;
        while (_next < _recording.Frames.Count && _recording.Frames[_next].Frame < now) _next++;
        // Frames without input have no record: one for frame 12 waits while the clock reads 10.
        if (_next >= _recording.Frames.Count || _recording.Frames[_next].Frame != now) return;
        var f = _recording.Frames[_next++];
        frame.PointerPressed = f.Pressed;
        frame.PointerHeld = f.Held;
        frame.PointerReleased = f.Released;
        // Scales to the current size: X 0.5 at width 800 gives 400.
        frame.PointerPosition = new System.Numerics.Vector2(f.X * _scene.ScreenSize.X, f.Y * _scene.ScreenSize.Y);
        frame.Wheel = f.Wheel;
        if (f.Keys != null) foreach (var k in f.Keys) frame.KeysPressed.Add(k);
        if (f.HeldKeys != null) foreach (var k in f.HeldKeys) frame.KeysHeld.Add(k);
    }
}
