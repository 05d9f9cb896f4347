using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// A desktop has no motor to vibrate: on the camera this turns each vibration into a short, subtle shake of the view.
/// </summary>
public sealed class ViewShake : Component
{
    public float Duration = 0.18f;
    public float Amplitude = 0.06f;
    private Camera? _camera;
    private float _left;
    private Action? _onVibrate;

    public bool IsShaking => _left > 0;

    protected internal override void OnEnabled()
    {
        _camera ??= GetComponent<Camera>();
        _onVibrate ??= () => { if (!MotionSettings.Of(Scene).Reduced) _left = Duration; };
        Vibration.Of(Scene).Vibrated += _onVibrate;
    }

    protected internal override void OnDisabled()
    {
        if (_onVibrate != null) Vibration.Of(Scene).Vibrated -= _onVibrate;
        _left = 0;
        if (_camera != null) _camera.VibrationOffset = Vector2.Zero;
    }

    protected internal override void OnAfterFrame()
    {
        if (_camera == null) return;
        if (_left <= 0) { _camera.VibrationOffset = Vector2.Zero; return; }
        _left -= Time.DeltaTime;
        float k = MathF.Max(_left, 0) / Duration; // fades out
        float t = (float)Time.GameTime * 90f;
        _camera.VibrationOffset = new Vector2(MathF.Sin(t), MathF.Cos(t * 1.3f)) * (Amplitude * k);
    }
}
