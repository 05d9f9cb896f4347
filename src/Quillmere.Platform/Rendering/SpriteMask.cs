using System.Collections;

namespace Quillmere.Platform;

/// <summary>One bit per pixel of a sprite: whether it is at least <see cref="Alpha"/> opaque. Row 0 is the top.</summary>
public sealed class SpriteMask
{
    private readonly BitArray _solid;

    public int Width { get; }
    public int Height { get; }
    public byte Alpha { get; }

    public SpriteMask(Sprite sprite, byte alpha)
    {
        Width = sprite.Width; Height = sprite.Height; Alpha = alpha;
        var rgba = sprite.Rgba;
        _solid = new BitArray(Width * Height);
        for (int i = 0; i < _solid.Length; i++) _solid[i] = rgba[i * 4 + 3] >= alpha;
    }

    public bool IsSolid(int x, int y) => _solid[y * Width + x];
}
