namespace Quillmere.Platform;

public enum FillMethod { Horizontal, Vertical }

/// <summary>An interface picture filling its rectangle; without a sprite it draws a rounded rectangle of its colour.</summary>
public sealed class UiImage : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    /// <summary>0..1: the share of the picture drawn, from the fill origin (left or bottom).</summary>
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>Corner radius in canvas pixels, for sprite-less rectangles.</summary>
    public float CornerRadius;
    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect = true;
    /// <summary>Above 0, a sprite-less image draws only its rounded outline, this many canvas pixels wide.</summary>
    public float RingWidth;
    /// <summary>Whether taps on it stop at it (buttons behind it do not get them).</summary>
    public bool BlocksTaps;
}
