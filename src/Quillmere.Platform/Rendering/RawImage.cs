namespace Quillmere.Platform;

/// <summary>
/// An interface surface showing a texture as it is, stretched over its rectangle: the video player draws into it.
/// Nothing is drawn while it has no texture.
/// </summary>
public sealed class RawImage : Component
{
    private Sprite? _texture;
    private Color _color = Color.White;

    public Sprite? Texture { get => _texture; set => SetDrawnObject(ref _texture, value); }
    public Color Color { get => _color; set => SetDrawn(ref _color, value); }
}
