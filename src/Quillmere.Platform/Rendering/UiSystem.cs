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
            Walk(root, canvasPoint, canvas.SortOrder * 100000, ref order, ref hit, ref hitOrder);
        }
        return hit;
    }

    private void Walk(Node n, Vector2 p, int baseOrder, ref int order, ref UiButton? hit, ref int hitOrder)
    {
        if (!n.ActiveInHierarchy) return;
        order++;
        var rt = n.GetComponent<RectTransform>();
        if (rt != null && DrawnRect(rt).Contains(p))
        {
            var b = n.GetComponent<UiButton>();
            var img = n.GetComponent<UiImage>();
            int o = baseOrder + order;
            if (b != null && b.IsActiveAndEnabled && b.Interactable && o >= hitOrder) { hit = b; hitOrder = o; }
            else if (b == null && img != null && img.BlocksTaps && img.IsActiveAndEnabled && o >= hitOrder) { hit = null; hitOrder = o; }
        }
        for (int i = 0; i < n.Children.Count; i++) Walk(n.Children[i], p, baseOrder, ref order, ref hit, ref hitOrder);
    }

    /// <summary>The node's rectangle with its own and its ancestors' scales applied, each about its own pivot.</summary>
    public static CanvasRect DrawnRect(RectTransform rt)
    {
        var r = rt.GetCanvasRect();
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        for (Node? n = rt.Node; n != null; n = n.Parent)
        {
            var art = n.GetComponent<RectTransform>();
            if (art == null) break;
            float s = n.LocalScale;
            var b = n.GetComponent<UiButton>();
            if (b != null && b.IsHeld) s *= UiButton.PressedScale;
            if (s == 1f) continue;
            var ar = art.GetCanvasRect();
            float px = ar.X + ar.Width * art.Pivot.X, py = ar.Y + ar.Height * art.Pivot.Y;
            x0 = px + (x0 - px) * s; x1 = px + (x1 - px) * s;
            y0 = py + (y0 - py) * s; y1 = py + (y1 - py) * s;
        }
        return new CanvasRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }
}
