using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Sets the crown on the top of the head of whichever character is worn: the head is the highest opaque pixel of the
/// skin's picture around its middle, so each skin (spikes, ears, a flat frog) gets its own seat.
/// </summary>
public sealed class CrownSeat : Component
{
    /// <summary>The character's picture, whose node the animation moves and squashes.</summary>
    public SpriteRenderer? _skin;
    /// <summary>How far the crown's base sinks into the head, in world units, so it sits rather than hovers.</summary>
    public float _sink = 0.04f;

    private Sprite? _measured;
    private float _headTop;

    protected internal override void OnEnabled() => Seat();
    protected internal override void OnAfterFrame() => Seat();

    private void Seat()
    {
        if (_skin?.Sprite is not { } sprite || Node.Parent == null) return;
        if (sprite != _measured) { _headTop = HeadTop(sprite); _measured = sprite; }
        var skinNode = _skin.Node;
        // The skin node's local place and scale are relative to the character, as the crown's are.
        float y = skinNode.LocalPosition.Y + (_headTop - _sink) * skinNode.LocalScale;
        Node.LocalPosition = new Vector3(skinNode.LocalPosition.X, y, Node.LocalPosition.Z);
    }

    /// <summary>How opaque a pixel must be to count as the head; the skins keep a mask at this level, since their
    /// pixels may be gone once the window has them.</summary>
    public const byte SolidAlpha = 160;

    /// <summary>Height of the head's top above the picture's pivot, in world units at scale 1.</summary>
    public static float HeadTop(Sprite s)
    {
        var mask = s.Mask is { Alpha: SolidAlpha } kept ? kept : new SpriteMask(s, SolidAlpha);
        int x0 = s.Width * 3 / 8, x1 = s.Width * 5 / 8;
        for (int y = 0; y < s.Height; y++)
            for (int x = x0; x < x1; x++)
                if (mask.IsSolid(x, y))
                    return (s.Height * (1 - s.Pivot.Y) - y) / s.PixelsPerUnit;
        return 0;
    }
}
