using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// The interface's pointer handling and geometry: which button a tap lands on, and where each interface node is
/// drawn once the scales of its ancestors (pop-ins, pressed buttons) are applied.
/// </summary>
public sealed class UiSystem
{
    private readonly Scene _scene;
    private UiButton? _pressed;
    private readonly List<UiButton> _hits = new();

    internal UiSystem(Scene scene) { _scene = scene; }

    /// <summary>Every text's size is multiplied by this: the player's text-size setting. A text that would then
    /// overflow its box is drawn smaller to fit it.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>The button the pointer went down on, while it is held.</summary>
    public UiButton? Pressed => _pressed;

    internal void ProcessPointer()
    {
        var input = _scene.Input;
        if (input.PointerPressedThisFrame)
        {
            if (_pressed != null) _pressed.IsHeld = false;
            _pressed = HitTest(ScreenToCanvas(input.PointerPosition));
            if (_pressed != null) _pressed.IsHeld = true;
        }
        if (_pressed != null && (input.PointerReleasedThisFrame || !input.PointerHeld))
        {
            var b = _pressed;
            _pressed = null;
            b.IsHeld = false;
            if (b.IsActiveAndEnabled && b.Node.ActiveInHierarchy && b.Interactable
                && HitTest(ScreenToCanvas(input.PointerPosition)) == b)
            {
                // A click that went down and up inside one frame used its press: nothing else gets it (a quick
                // click on Play must not also jump).
                if (input.PointerPressedThisFrame) input.TakePointerPress();
                b.Click();
            }
        }
    }

    /// <summary>Play-area pixels (y down) to canvas pixels (y up) of the default canvas size.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = _scene.ScreenSize;
        var c = Canvas.DefaultReferenceSize;
        return new Vector2(screen.X / s.X * c.X, (1f - screen.Y / s.Y) * c.Y);
    }

    /// <summary>The topmost live, interactable button under a canvas point, unless a tap-blocking image covers it.</summary>
    public UiButton? HitTest(Vector2 canvasPoint)
    {
        UiButton? hit = null;
        int hitOrder = int.MinValue, order = 0;
        var roots = _scene.Roots;
        for (int i = 0; i < roots.Count; i++) // by index: a foreach over the read-only list would box its enumerator
        {
            var root = roots[i];
            var canvas = root.GetComponent<Canvas>();
            if (canvas == null || !root.ActiveInHierarchy) continue;
            _scales.Clear();
            Walk(root, canvasPoint, canvas.SortOrder * 100000, ref order, ref hit, ref hitOrder, RectTransform.ParentRect(root), 0);
        }
        return hit;
    }

    // As in the draw list: the scales of the unbroken line of interface ancestors, innermost last, so each node's
    // drawn rectangle comes from its parent's without walking back up.
    private readonly List<ScalePoint> _scales = new();

    private void Walk(Node n, Vector2 p, int baseOrder, ref int order, ref UiButton? hit, ref int hitOrder,
        CanvasRect container, int chainStart)
    {
        if (!n.ActiveInHierarchy) return;
        order++;
        var rt = n.GetComponent<RectTransform>();
        int pushed = 0;
        if (rt != null)
        {
            var b = n.GetComponent<UiButton>();
            var own = rt.RectIn(container);
            float s = ScaleOf(n, b);
            var drawn = new ScaledBox(own);
            if (s != 1f) drawn.Scale(ScalePoint.Of(rt, own, s));
            for (int i = _scales.Count - 1; i >= chainStart; i--) drawn.Scale(_scales[i]);
            if (drawn.Rect.Contains(p))
            {
                var img = n.GetComponent<UiImage>();
                int o = baseOrder + order;
                if (b != null && b.IsActiveAndEnabled && b.Interactable && o >= hitOrder) { hit = b; hitOrder = o; }
                else if (b == null && img != null && img.BlocksTaps && img.IsActiveAndEnabled && o >= hitOrder) { hit = null; hitOrder = o; }
            }
            container = own;
            if (s != 1f) { _scales.Add(ScalePoint.Of(rt, own, s)); pushed = 1; }
        }
        else
        {
            chainStart = _scales.Count;
            var canvas = n.GetComponent<Canvas>();
            if (canvas != null) container = new CanvasRect(0, 0, canvas.ReferenceSize.X, canvas.ReferenceSize.Y);
        }
        var children = n.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) Walk(children[i], p, baseOrder, ref order, ref hit, ref hitOrder, container, chainStart);
        if (pushed > 0) _scales.RemoveAt(_scales.Count - 1);
    }

    /// <summary>The node's rectangle with its own and its ancestors' scales applied, each about its own pivot.</summary>
    public static CanvasRect DrawnRect(RectTransform rt)
    {
        var box = new ScaledBox(rt.GetCanvasRect());
        for (Node? n = rt.Node; n != null; n = n.Parent)
        {
            var art = n.GetComponent<RectTransform>();
            if (art == null) break;
            float s = ScaleOf(n, n.GetComponent<UiButton>());
            if (s == 1f) continue;
            box.Scale(ScalePoint.Of(art, art.GetCanvasRect(), s));
        }
        return box.Rect;
    }

    /// <summary>A node's own scale as drawn: a held button shrinks.</summary>
    internal static float ScaleOf(Node n, UiButton? button)
    {
        float s = n.LocalScale;
        if (button != null && button.IsHeld) s *= UiButton.PressedScale;
        return s;
    }

    /// <summary>A scale and the point it is taken about: an interface node's pivot in canvas pixels.</summary>
    internal readonly record struct ScalePoint(float X, float Y, float S)
    {
        public static ScalePoint Of(RectTransform rt, CanvasRect rect, float s) =>
            new(rect.X + rect.Width * rt.Pivot.X, rect.Y + rect.Height * rt.Pivot.Y, s);
    }

    /// <summary>A rectangle's corners as scales about points move them.</summary>
    internal struct ScaledBox(CanvasRect r)
    {
        private float _x0 = r.X, _y0 = r.Y, _x1 = r.X + r.Width, _y1 = r.Y + r.Height;

        public void Scale(ScalePoint p)
        {
            _x0 = p.X + (_x0 - p.X) * p.S; _x1 = p.X + (_x1 - p.X) * p.S;
            _y0 = p.Y + (_y0 - p.Y) * p.S; _y1 = p.Y + (_y1 - p.Y) * p.S;
        }

        public readonly CanvasRect Rect => new(MathF.Min(_x0, _x1), MathF.Min(_y0, _y1), MathF.Abs(_x1 - _x0), MathF.Abs(_y1 - _y0));
    }
}
