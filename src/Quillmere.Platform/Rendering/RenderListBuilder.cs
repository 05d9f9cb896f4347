namespace Quillmere.Platform;

/// <summary>Collects a frame's drawing from the scene: visible sprites sorted by layer, order and depth, then each
/// canvas's images and labels in hierarchy order. Reuses its lists, so a steady frame allocates nothing.</summary>
public sealed class RenderListBuilder
{
    private static readonly Comparison<DrawItem> WorldOrder = (a, b) =>
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z); // farther (larger z) first
        return c != 0 ? c : a.Seq.CompareTo(b.Seq);
    };

    private readonly List<Canvas> _canvases = new();
    private static readonly Comparison<Canvas> CanvasOrder = (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    /// <param name="aspect">Width over height of the play area, for culling.</param>
    public void Build(Scene scene, RenderList list, float aspect = 9f / 16f)
    {
        list.Clear();
        var cam = scene.MainCamera;
        if (cam != null && cam.Node.ActiveInHierarchy)
        {
            var p = cam.ViewPosition;
            list.CameraX = p.X; list.CameraY = p.Y; list.CameraHalfHeight = cam.OrthoHalfHeight;
            list.CameraRotation = cam.ViewRotation;
            list.Background = cam.Background;
        }
        var view = new View
        {
            List = list, HalfW = list.CameraHalfHeight * aspect + 1f, HalfH = list.CameraHalfHeight + 1f,
        };
        var grid = scene.Renderers;
        grid.Settle();
        grid.Visit(list.CameraX - view.HalfW, list.CameraX + view.HalfW, ref view, AddSprite);
        list.World.Sort(WorldOrder);

        _canvases.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            var c = r.GetComponent<Canvas>();
            if (c != null && r.ActiveInHierarchy) _canvases.Add(c);
        }
        _canvases.Sort(CanvasOrder);
        foreach (var c in _canvases)
        {
            list.CanvasSize = c.ReferenceSize;
            AddUi(c.Node, list, scene.Ui.TextScale);
        }
    }

    private struct View
    {
        public RenderList List;
        public float HalfW, HalfH;
    }

    private static readonly RendererGrid.Visitor<View> AddSprite = static (SpriteRenderer sr, ref View view) =>
    {
        var s = sr.Sprite;
        if (s == null || sr.Color.A <= 0.001f || !sr.Node.ActiveInHierarchy) return;
        var list = view.List;
        var pos = sr.Node.Position;
        float scale = sr.Node.Scale;
        var size = s.WorldSize * MathF.Abs(scale);
        // Cull by the picture's reach from its pivot, every way alike when the node or the view is turned.
        var reach = RendererGrid.Reach(s, sr.Node);
        if (list.CameraRotation != 0f) reach = new System.Numerics.Vector2(MathF.Max(reach.X, reach.Y));
        if (MathF.Abs(pos.X - list.CameraX) > view.HalfW + reach.X || MathF.Abs(pos.Y - list.CameraY) > view.HalfH + reach.Y) return;
        list.World.Add(new DrawItem
        {
            Kind = DrawKind.Sprite, Sprite = s, X = pos.X, Y = pos.Y, W = size.X, H = size.Y,
            Rotation = sr.Node.Rotation, Color = sr.Color, FlipX = sr.FlipX ^ (scale < 0),
            Layer = SortingLayers.IndexOf(sr.SortingLayer), Order = sr.Order, Z = pos.Z, Seq = sr.GridStamp,
        });
    };

    private static void AddUi(Node n, RenderList list, float textScale)
    {
        if (!n.ActiveInHierarchy) return;
        var rt = n.GetComponent<RectTransform>();
        if (rt != null)
        {
            var r = UiSystem.DrawnRect(rt);
            float top = list.CanvasSize.Y - (r.Y + r.Height);
            var img = n.GetComponent<UiImage>();
            if (img != null && img.IsActiveAndEnabled && img.Color.A > 0.001f && img.FillAmount > 0f)
            {
                float x = r.X, y = top, w = r.Width, h = r.Height;
                if (img.Sprite != null && img.PreserveAspect && img.Sprite.Height > 0)
                {
                    float sa = img.Sprite.Width / (float)img.Sprite.Height;
                    if (w / h > sa) { float nw = h * sa; x += (w - nw) / 2; w = nw; }
                    else { float nh = w / sa; y += (h - nh) / 2; h = nh; }
                }
                list.Ui.Add(new DrawItem
                {
                    Kind = img.Sprite != null ? DrawKind.Sprite : DrawKind.Rect, Sprite = img.Sprite,
                    X = x, Y = y, W = w, H = h, Color = img.Color, FillAmount = Math.Clamp(img.FillAmount, 0f, 1f),
                    FillMethod = img.FillMethod, CornerRadius = img.CornerRadius, RingWidth = img.RingWidth, Rotation = n.LocalRotation,
                });
            }
            var raw = n.GetComponent<RawImage>();
            if (raw != null && raw.Texture != null && raw.IsActiveAndEnabled && raw.Color.A > 0.001f)
            {
                list.Ui.Add(new DrawItem
                {
                    Kind = DrawKind.Sprite, Sprite = raw.Texture, X = r.X, Y = top, W = r.Width, H = r.Height,
                    Color = raw.Color, FillAmount = 1f, Rotation = n.LocalRotation,
                });
            }
            var label = n.GetComponent<TextLabel>();
            if (label != null && label.IsActiveAndEnabled && label.Color.A > 0.001f && !string.IsNullOrEmpty(label.Text))
            {
                float scale = r.Width / MathF.Max(rt.GetCanvasRect().Width, 0.001f);
                float text = scale * textScale;
                list.Ui.Add(new DrawItem
                {
                    Kind = DrawKind.Text, Text = label.Text, X = r.X, Y = top, W = r.Width, H = r.Height,
                    Color = label.Color, FontSize = label.FontSize * text, Align = label.Align, Bold = label.Bold, Shadow = label.Shadow, Wrap = label.Wrap, Clip = label.Clip,
                    Outline = label.Outline, OutlineWidth = label.HasOutline ? label.OutlineWidth * text : 0f,
                });
            }
        }
        for (int i = 0; i < n.Children.Count; i++) AddUi(n.Children[i], list, textScale);
    }
}
