using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// A horizontal strip of pages seen through this node's rectangle that always comes to rest on a whole page.
/// The pointer drags the strip; on release it snaps to the page the swipe points at. Left and Right keys page too.
/// </summary>
public sealed class ScrollPageView : Component
{
    /// <summary>The strip; each child is one page, laid out side by side by <see cref="LayoutPages"/>.</summary>
    public RectTransform? Content;
    public float SnapDuration = 0.3f;
    /// <summary>How far (share of a page) a drag must go to turn the page.</summary>
    public float SwipeThreshold = 0.15f;
    public bool KeyboardPaging = true;

    private int _page;
    private bool _dragging;
    private float _dragStartPointer, _dragStartContent;
    private Tween? _snap;

    /// <summary>The page on view, or the one the strip is snapping to.</summary>
    public int CurrentPage => _page;
    public int PageCount => Content?.Node.Children.Count ?? 0;
    public bool IsDragging => _dragging;
    public float PageWidth => Node.GetComponent<RectTransform>()?.GetCanvasRect().Width ?? Canvas.DefaultReferenceSize.X;

    /// <summary>The strip offset at which a page is centred in the view.</summary>
    public float OffsetOf(int page) => -page * PageWidth;

    /// <summary>Puts every page side by side, one view wide each, and the strip on the current page.</summary>
    public void LayoutPages()
    {
        if (Content == null) return;
        var view = Node.GetComponent<RectTransform>()?.GetCanvasRect() ?? new CanvasRect(0, 0, Canvas.DefaultReferenceSize.X, Canvas.DefaultReferenceSize.Y);
        int n = PageCount;
        Content.AnchorMin = Content.AnchorMax = new Vector2(0, 0.5f);
        Content.Pivot = new Vector2(0, 0.5f);
        Content.SizeDelta = new Vector2(view.Width * Math.Max(n, 1), view.Height);
        for (int i = 0; i < n; i++)
        {
            var rt = Content.Node.Children[i].GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.SizeDelta = new Vector2(view.Width, view.Height);
            rt.AnchoredPosition = new Vector2(view.Width * i, 0);
        }
        Content.AnchoredX = OffsetOf(_page);
    }

    /// <summary>Slides to a page (clamped to the strip); instant puts it there at once.</summary>
    public void GoToPage(int page, bool instant = false)
    {
        if (Content == null) return;
        int n = PageCount;
        _page = n == 0 ? 0 : Math.Clamp(page, 0, n - 1);
        _dragging = false;
        _snap?.Kill();
        _snap = null;
        float target = OffsetOf(_page);
        if (instant || SnapDuration <= 0) { Content.AnchoredX = target; return; }
        var c = Content;
        _snap = Scene.Tweens.To(c, static o => o.AnchoredX, static (o, v) => o.AnchoredX = v, target, SnapDuration).SetEase(Ease.OutCubic);
    }

    protected internal override void OnFrame()
    {
        if (Content == null || !Node.ActiveInHierarchy) return;
        var input = Input;
        if (KeyboardPaging)
        {
            if (input.KeyPressed(Key.Left)) GoToPage(_page - 1);
            else if (input.KeyPressed(Key.Right)) GoToPage(_page + 1);
        }
        var rt = Node.GetComponent<RectTransform>();
        float x = Scene.Ui.ScreenToCanvas(input.PointerPosition).X;
        if (input.PointerPressedThisFrame && rt != null
            && UiSystem.DrawnRect(rt).Contains(Scene.Ui.ScreenToCanvas(input.PointerPosition)))
        {
            _snap?.Kill();
            _snap = null;
            _dragging = true;
            _dragStartPointer = x;
            _dragStartContent = Content.AnchoredX;
        }
        if (!_dragging) return;
        if (input.PointerHeld && !input.PointerReleasedThisFrame)
        {
            // A little resistance past either end of the strip.
            float offset = _dragStartContent + (x - _dragStartPointer);
            float min = OffsetOf(Math.Max(PageCount - 1, 0)), max = 0;
            if (offset > max) offset = max + (offset - max) * 0.35f;
            else if (offset < min) offset = min + (offset - min) * 0.35f;
            Content.AnchoredX = offset;
            return;
        }
        float moved = x - _dragStartPointer;
        int from = (int)MathF.Round(-_dragStartContent / MathF.Max(PageWidth, 1));
        int to = from;
        if (moved <= -SwipeThreshold * PageWidth) to = from + 1;
        else if (moved >= SwipeThreshold * PageWidth) to = from - 1;
        GoToPage(to);
    }
}
