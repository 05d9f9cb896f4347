namespace Quillmere.Platform;

public enum DrawKind { Sprite, Rect, Text }

/// <summary>One thing to draw. World items: X, Y is the pivot in world units, W, H the size in world units.
/// Interface items: X, Y is the top-left corner in canvas pixels (y down), W, H the size in canvas pixels.
/// The builder writes world items over the last frame's field by field (RenderListBuilder.SortGathered): a field added
/// here is written there too.</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public float X, Y, W, H;
    public float Rotation;          // degrees, counter-clockwise, about the pivot (world) or the centre (interface)
    public Color Color;
    public bool FlipX;
    public float FillAmount;
    public FillMethod FillMethod;
    public float CornerRadius;
    /// <summary>Above 0: a rectangle drawn as a ring of this width only.</summary>
    public float RingWidth;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool Bold;
    public bool Shadow;
    public bool Wrap;
    public bool Clip;
    public Color Outline;
    public float OutlineWidth;
    internal int Layer, Order;
    internal long Seq;
    internal float Z;
}

/// <summary>What one frame shows: the camera, the world's sprites in drawing order, then the interface.</summary>
public sealed class RenderList
{
    public float CameraX, CameraY, CameraHalfHeight = 8f;
    public float CameraRotation;
    public Color Background = new(0.1f, 0.1f, 0.2f, 1f);
    public System.Numerics.Vector2 CanvasSize = Canvas.DefaultReferenceSize;
    public readonly List<DrawItem> World = new(256); // more than a frame draws, so it does not grow in play
    public readonly List<DrawItem> Ui = new();

    // What the interface items were built from: the scene, its count of interface changes then, the text scale and
    // how many items were written. Equal at the next build, the items are kept.
    internal long UiScene, UiChanges;
    internal int UiCount;
    internal float UiTextScale;

    public void Clear() { World.Clear(); Ui.Clear(); UiScene = 0; }
}
