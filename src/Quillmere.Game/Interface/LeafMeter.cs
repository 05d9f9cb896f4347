using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The leaf meter's show: when the leaves fill it, the bar stays full and flashes while the flight takes off, then
/// drains, instead of dropping to empty in the very frame it filled.
/// </summary>
public sealed class LeafMeter : Component
{
    public UiImage? _fill;
    /// <summary>A bright copy of the bar over it, pulsed while the meter is full.</summary>
    public UiImage? _flash;
    public float _flashTime = 0.9f;
    public int _flashes = 3;
    public float _drainTime = 1.2f;

    private float _flashAge = float.MaxValue;
    private float _pending;

    /// <summary>The meter is showing its full flash.</summary>
    public bool IsFlashing => _flashAge < _flashTime;

    /// <summary>Called after the screen manager set the bar's new target.</summary>
    public void Show(float target)
    {
        if (_fill == null) return;
        if (target >= 0.999f)
        {
            _flashAge = 0;
            _pending = 1;
            return;
        }
        if (IsFlashing)
        {
            // Emptied by the flight's start: keep it full until the flash is over.
            _pending = target;
            Scene.Tweens.Kill(_fill);
            _fill.FillAmount = 1;
        }
    }

    protected internal override void OnFrame()
    {
        if (_fill == null || !IsFlashing) return;
        _flashAge += Time.DeltaTime;
        if (_flash != null)
        {
            float phase = _flashAge / _flashTime * _flashes;
            float a = !IsFlashing ? 0 : MotionSettings.Of(Scene).Reduced ? 0.5f : 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau);
            _flash.Color = new Color(1, 1, 1, a * 0.85f);
        }
        if (!IsFlashing && _pending < 1)
        {
            var f = _fill;
            Scene.Tweens.Kill(f);
            Scene.Tweens.To(f, static o => o.FillAmount, static (o, v) => o.FillAmount = v, _pending, _drainTime);
        }
    }
}
