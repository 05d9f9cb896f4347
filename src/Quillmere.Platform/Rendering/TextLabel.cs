namespace Quillmere.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or a few lines) of text inside its rectangle, vertically centred.</summary>
public sealed class TextLabel : Component
{
    private string _text = "";
    private float _fontSize = 32, _outlineWidth;
    private Color _color = Color.White, _outline = Color.Transparent;
    private TextAlign _align = TextAlign.Center;
    private bool _bold, _shadow = true, _wrap, _clip;

    public string Text { get => _text; set => SetDrawnObject(ref _text, value); }
    /// <summary>Glyph height in canvas pixels.</summary>
    public float FontSize { get => _fontSize; set => SetDrawn(ref _fontSize, value); }
    public Color Color { get => _color; set => SetDrawn(ref _color, value); }
    public TextAlign Align { get => _align; set => SetDrawn(ref _align, value); }
    public bool Bold { get => _bold; set => SetDrawn(ref _bold, value); }
    /// <summary>A soft dark shadow under the text, for readability over the world.</summary>
    public bool Shadow { get => _shadow; set => SetDrawn(ref _shadow, value); }
    /// <summary>Breaks lines between words to fit the rectangle's width (text from outside: messages).</summary>
    public bool Wrap { get => _wrap; set => SetDrawn(ref _wrap, value); }
    /// <summary>A listing: lines start at the top and what does not fit the rectangle is cut off.</summary>
    public bool Clip { get => _clip; set => SetDrawn(ref _clip, value); }
    /// <summary>A ring of this colour round every glyph, so the text reads over any sky; alpha 0 draws none.</summary>
    public Color Outline { get => _outline; set => SetDrawn(ref _outline, value); }
    /// <summary>Thickness of the outline in canvas pixels.</summary>
    public float OutlineWidth { get => _outlineWidth; set => SetDrawn(ref _outlineWidth, value); }

    public bool HasOutline => Outline.A > 0.001f && OutlineWidth > 0f;
}
