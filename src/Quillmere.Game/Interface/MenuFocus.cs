using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Menus without a pointer: the arrow keys, the D-pad and the stick move a focus ring between the buttons of the
/// screen on top, and Enter or the gamepad's A presses the button in the ring. The ring shows from the first
/// such key and hides again at the next pointer press; it starts on the first button of each screen.
/// </summary>
public sealed class MenuFocus : Component
{
    public UIManager? _ui;
    /// <summary>The ring: an outline image under the canvas, drawn over every screen.</summary>
    public UiImage? _ring;
    public RectTransform? _ringRect;
    public float _padding = 7f;

    private readonly List<UiButton> _buttons = new();
    private Node? _screen;
    private bool _showing;

    /// <summary>The button in the ring, or null when the ring is hidden.</summary>
    public UiButton? Focused { get; private set; }

    private static readonly (Key Key, Vector2 Direction)[] Moves =
    {
        (Key.Up, Vector2.UnitY), (Key.Down, -Vector2.UnitY), (Key.Left, -Vector2.UnitX), (Key.Right, Vector2.UnitX),
    };

    protected internal override void OnFrame()
    {
        var screen = TopScreen();
        if (screen != _screen) { _screen = screen; Focused = null; }
        if (screen == null) { Focused = null; return; }
        if (Input.PointerPressedThisFrame) { _showing = false; Focused = null; return; }
        // No ring and no key: nothing to move, show or press, so the screen's buttons are not even gathered.
        if (!_showing && Focused == null && !Input.AnyKeyPressed) return;

        CollectButtons(screen);
        if (Focused != null && !_buttons.Contains(Focused)) Focused = null;
        // A page strip on the screen keeps Left and Right for turning its pages.
        bool paging = screen.GetComponentInChildren<ScrollPageView>(includeInactive: false) is { KeyboardPaging: true };
        foreach (var (key, direction) in Moves)
        {
            if (paging && direction.X != 0) continue;
            if (!Input.TakeKey(key)) continue;
            if (_showing && Focused != null) Focused = Nearest(Focused, direction) ?? Focused;
            _showing = true;
        }
        bool confirm = Input.TakeKey(Key.Enter) | Input.TakeKey(Key.PadA);
        if (_showing && Focused == null && _buttons.Count > 0) Focused = _buttons[0];
        if (confirm)
        {
            // The first confirm only shows where the ring is; later ones press.
            if (_showing && Focused != null) Focused.Click();
            else if (_buttons.Count > 0) { _showing = true; Focused = _buttons[0]; }
        }
    }

    protected internal override void OnAfterFrame()
    {
        var f = Focused;
        bool show = _showing && f != null && f.Node.ActiveInHierarchy && _ring != null && _ringRect != null;
        _ring?.Node.SetActive(show);
        if (!show) return;
        var r = UiSystem.DrawnRect(f!.Node.GetComponent<RectTransform>()!);
        _ringRect!.AnchorMin = _ringRect.AnchorMax = Vector2.Zero;
        _ringRect.Pivot = Vector2.Zero;
        _ringRect.AnchoredPosition = new Vector2(r.X - _padding, r.Y - _padding);
        _ringRect.SizeDelta = new Vector2(r.Width + 2 * _padding, r.Height + 2 * _padding);
        float radius = f.Node.GetComponent<UiImage>()?.CornerRadius ?? 0;
        float scale = r.Height / MathF.Max(1f, f.Node.GetComponent<RectTransform>()!.GetCanvasRect().Height);
        _ring!.CornerRadius = radius * scale + _padding;
    }

    /// <summary>The chooser when it is open over another screen, else the listed screen on view; none in play.</summary>
    private Node? TopScreen()
    {
        var ui = _ui;
        if (ui == null) return null;
        if (ui._shopObjects is { ActiveInHierarchy: true } shop) return shop;
        var screens = ui.AllScreens;
        for (int i = 0; i < screens.Count; i++)
            if (screens[i].ActiveInHierarchy && screens[i] != ui._inGameObjects) return screens[i];
        return null;
    }

    /// <summary>The screen's live buttons that are on the canvas, in hierarchy order.</summary>
    private void CollectButtons(Node screen)
    {
        _buttons.Clear();
        // Walked every frame a menu shows: by index, into the kept list, and past hidden branches, whose buttons
        // could not count.
        if (screen.ActiveInHierarchy) Collect(screen, RectTransform.ParentRect(screen));
    }

    /// <param name="container">The rectangle the node is laid out in, handed down rather than worked out again
    /// from the top for every button.</param>
    private void Collect(Node n, CanvasRect container)
    {
        var rt = n.GetComponent<RectTransform>();
        if (rt != null)
        {
            container = rt.RectIn(container);
            var size = Canvas.DefaultReferenceSize;
            var c = container.Center;
            // Parked off screen (slid away): not among the choices.
            bool onScreen = c.X >= 0 && c.Y >= 0 && c.X <= size.X && c.Y <= size.Y;
            var comps = n.Components;
            for (int i = 0; onScreen && i < comps.Count; i++)
                if (comps[i] is UiButton { IsActiveAndEnabled: true, Interactable: true } b) _buttons.Add(b);
        }
        else if (n.GetComponent<Canvas>() is { } canvas) container = new CanvasRect(0, 0, canvas.ReferenceSize.X, canvas.ReferenceSize.Y);
        var children = n.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) Collect(children[i], container);
    }

    /// <summary>The button nearest in a direction, preferring ones straight along it.</summary>
    private UiButton? Nearest(UiButton from, Vector2 direction)
    {
        var origin = Centre(from);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _buttons)
        {
            if (b == from) continue;
            var d = Centre(b) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private static Vector2 Centre(UiButton b) => b.Node.GetComponent<RectTransform>()!.GetCanvasRect().Center;
}
