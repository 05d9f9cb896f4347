namespace Quillmere.Platform;

public enum FillMethod { Horizontal, Vertical }

/// <summary>An interface picture filling its rectangle; without a sprite it draws a rounded rectangle of its colour.</summary>
/// <remarks>What it draws is set through properties, so the draw list knows when the interface changed.</remarks>
public sealed class UiImage : Component
{
    private Sprite? _sprite;
    private Color _color = Color.White;
    private float _fillAmount = 1f, _cornerRadius, _ringWidth;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private bool _preserveAspect = true;

    public Sprite? Sprite { get => _sprite; set => SetDrawnObject(ref _sprite, value); }
    public Color Color { get => _color; set => SetDrawn(ref _color, value); }
    /// <summary>0..1: the share of the picture drawn, from the fill origin (left or bottom).</summary>
    public float FillAmount { get => _fillAmount; set => SetDrawn(ref _fillAmount, value); }
    public FillMethod FillMethod { get => _fillMethod; set => SetDrawn(ref _fillMethod, value); }
    /// <summary>Corner radius in canvas pixels, for sprite-less rectangles.</summary>
    public float CornerRadius { get => _cornerRadius; set => SetDrawn(ref _cornerRadius, value); }
    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => SetDrawn(ref _preserveAspect, value); }
    /// <summary>Above 0, a sprite-less image draws only its rounded outline, this many canvas pixels wide.</summary>
    public float RingWidth { get => _ringWidth; set => SetDrawn(ref _ringWidth, value); }
    /// <summary>Whether taps on it stop at it (buttons behind it do not get them).</summary>
    public bool BlocksTaps;
}
