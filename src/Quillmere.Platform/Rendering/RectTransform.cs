using System.Numerics;

namespace Quillmere.Platform;

/// <summary>A rectangle on the canvas (y up, origin bottom-left), in canvas pixels.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Places an interface node inside its parent's rectangle: anchors (0..1 of the parent), pivot (0..1 of itself),
/// anchored position (pivot offset from the anchor point) and size delta (size beyond the anchors' span).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => _anchorMin; set => SetDrawn(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => SetDrawn(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => SetDrawn(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => SetDrawn(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => SetDrawn(ref _sizeDelta, value); }

    /// <summary>Anchors and pivot at one point of the parent, with a fixed size.</summary>
    public RectTransform Set(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Stretches over the whole parent, inset by a margin.</summary>
    public RectTransform Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero; SizeDelta = new Vector2(-2 * margin, -2 * margin);
        return this;
    }

    public float AnchoredY { get => AnchoredPosition.Y; set => AnchoredPosition = new Vector2(AnchoredPosition.X, value); }
    public float AnchoredX { get => AnchoredPosition.X; set => AnchoredPosition = new Vector2(value, AnchoredPosition.Y); }

    /// <summary>The rectangle in canvas pixels, before node scale.</summary>
    public CanvasRect GetCanvasRect() => RectIn(ParentRect(Node));

    /// <summary>The rectangle laid out in the parent's rectangle <paramref name="parent"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal CanvasRect RectIn(CanvasRect parent)
    {
        float ax0 = parent.X + parent.Width * AnchorMin.X, ay0 = parent.Y + parent.Height * AnchorMin.Y;
        float ax1 = parent.X + parent.Width * AnchorMax.X, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        // The pivot sits at the anchor rectangle's pivot point plus the anchored position.
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return new CanvasRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    internal static CanvasRect ParentRect(Node node)
    {
        for (var p = node.Parent; p != null; p = p.Parent)
        {
            var rt = p.GetComponent<RectTransform>();
            if (rt != null) return rt.GetCanvasRect();
            var canvas = p.GetComponent<Canvas>();
            if (canvas != null) return new CanvasRect(0, 0, canvas.ReferenceSize.X, canvas.ReferenceSize.Y);
        }
        return new CanvasRect(0, 0, Canvas.DefaultReferenceSize.X, Canvas.DefaultReferenceSize.Y);
    }
}
