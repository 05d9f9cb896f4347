/*
 * Flips a two-state switch and animates the change through the scene's tweens. ToggleEffect works
 * out the new state, starts the knob and caption tweens towards it, stores it in _isOn and then
 * raises the matching event. The events fire at once, while the tweens are still running.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>An on/off switch: the knob slides and changes colour, the captions cross-fade, then on or off is raised.</summary>
public sealed class ButtonKnob : Component
{
    public bool _isOn;
    public event Action? _OnEvent;
    public event Action? _OffEvent;
    public RectTransform? _knob;
    public UiImage? _knobImage;
    public float _xOnPosition, _xOffPosition;
    public Color _knobColorOn = Color.White, _knobColorOff = Color.White;
    public float _duration = 0.25f;
    public TextLabel? _txtOn, _txtOff;

    private static readonly Color Opaque = new(1, 1, 1, 1), Clear = new(1, 1, 1, 0);

    protected internal override void OnEnabled()
    {
        _knobImage ??= _knob?.Node.GetComponent<UiImage>();
    }

    public void ToggleEffect()
    {
        // Looked up here too, so a knob assigned after OnEnabled still gets its colour change.
        _knobImage ??= _knob?.Node.GetComponent<UiImage>();
        bool turnOn = !_isOn;
        var knob = _knob;
        if (knob != null)
            Scene.Tweens.To(knob, static o => o.AnchoredX, static (o, v) => o.AnchoredX = v, turnOn ? _xOnPosition : _xOffPosition, _duration);
        var img = _knobImage;
        if (img != null)
            Scene.Tweens.To(img, static o => o.Color, static (o, c) => o.Color = c, turnOn ? _knobColorOn : _knobColorOff, _duration);
        Fade(turnOn ? _txtOn : _txtOff, Opaque);
        Fade(turnOn ? _txtOff : _txtOn, Clear);
        // Stored before the event is raised, so a handler that reads _isOn sees the new state.
        _isOn = turnOn;
        if (turnOn) _OnEvent?.Invoke(); else _OffEvent?.Invoke();
    }

    private void Fade(TextLabel? label, Color to)
    {
        if (label == null) return;
        // Captions take half the knob's time: 0.125 s at the default 0.25.
        Scene.Tweens.To(label, static o => o.Color, static (o, c) => o.Color = c, to, _duration * 0.5f);
    }
}
