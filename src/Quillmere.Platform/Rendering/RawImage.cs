namespace Quillmere.Platform;

/// <summary>
/// An interface surface showing a texture as it is, stretched over its rectangle: the video player draws into it.
/// Nothing is drawn while it has no texture.
/// </summary>
public sealed class RawImage : Component
{
    public Sprite? Texture;
    public Color Color = Color.White;
}
