namespace Quillmere.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or a few lines) of text inside its rectangle, vertically centred.</summary>
public sealed class TextLabel : Component
{
    public string Text = "";
    /// <summary>Glyph height in canvas pixels.</summary>
    public float FontSize = 32;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    /// <summary>A soft dark shadow under the text, for readability over the world.</summary>
    public bool Shadow = true;
    /// <summary>Breaks lines between words to fit the rectangle's width (text from outside: messages).</summary>
    public bool Wrap;
    /// <summary>A listing: lines start at the top and what does not fit the rectangle is cut off.</summary>
    public bool Clip;
    /// <summary>A ring of this colour round every glyph, so the text reads over any sky; alpha 0 draws none.</summary>
    public Color Outline = Color.Transparent;
    /// <summary>Thickness of the outline in canvas pixels.</summary>
    public float OutlineWidth;

    public bool HasOutline => Outline.A > 0.001f && OutlineWidth > 0f;
}
