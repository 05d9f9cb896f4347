namespace Quillmere.Platform;

/// <summary>Collects a frame's drawing from the scene: visible sprites sorted by layer, order and depth, then each
/// canvas's images and labels in hierarchy order. Reuses its lists, so a steady frame allocates nothing.</summary>
public sealed class RenderListBuilder
{
    // The world's sprites are gathered here and sorted by small keys, then written out in order as draw items:
    // sorting the items themselves moved the large structs about at every comparison.
    private WorldSprite[] _gathered = new WorldSprite[256];

    /// <summary>What a world sprite's draw item holds beyond its defaults.</summary>
    private struct WorldSprite
    {
        public Sprite Sprite;
        public float X, Y, W, H, Rotation, Z;
        public Color Color;
        public bool FlipX;
        public int Layer, Order;
        public long Seq;
    }
    private int _gatheredCount;

    private readonly List<Canvas> _canvases = new();
    private static readonly Comparison<Canvas> CanvasOrder = (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    /// <param name="aspect">Width over height of the play area, for culling.</param>
    public void Build(Scene scene, RenderList list, float aspect = 9f / 16f)
    {
        // The world's items are written over in place (see SortGathered), not cleared first.
        var cam = scene.MainCamera;
        if (cam != null && cam.Node.ActiveInHierarchy)
        {
            var p = cam.ViewPosition;
            list.CameraX = p.X; list.CameraY = p.Y; list.CameraHalfHeight = cam.OrthoHalfHeight;
            list.CameraRotation = cam.ViewRotation;
            list.Background = cam.Background;
        }
        _gatheredCount = 0;
        var view = new View
        {
            Builder = this, List = list, HalfW = list.CameraHalfHeight * aspect + 1f, HalfH = list.CameraHalfHeight + 1f,
        };
        var grid = scene.Renderers;
        grid.Settle();
        grid.Visit(list.CameraX - view.HalfW, list.CameraX + view.HalfW, ref view);
        SortGathered(list.World);
        BuildUi(scene, list);
    }

    /// <summary>The interface's items, or those the list holds from the last build when nothing the interface draws
    /// has changed since (most frames: a walk over it touched every node of every shown screen).</summary>
    private void BuildUi(Scene scene, RenderList list)
    {
        float textScale = scene.Ui.TextScale;
        if (list.UiScene == scene.Id && list.UiChanges == scene.InterfaceChanges && list.Ui.Count == list.UiCount
            && BitConverter.SingleToInt32Bits(list.UiTextScale) == BitConverter.SingleToInt32Bits(textScale))
        {
#if DEBUG
            CheckKeptUi(scene, list);
#endif
            return;
        }
        WalkUi(scene, list);
        list.UiScene = scene.Id;
        list.UiChanges = scene.InterfaceChanges;
        list.UiCount = list.Ui.Count;
        list.UiTextScale = textScale;
    }

#if DEBUG
    // Made with the builder: a check made in the first frame that keeps its items would allocate in play.
    private readonly RenderList _check = new();

    /// <summary>Debug builds walk the interface anyway and throw when the kept items differ from a fresh walk's.</summary>
    private void CheckKeptUi(Scene scene, RenderList list)
    {
        _check.CanvasSize = list.CanvasSize;
        WalkUi(scene, _check);
        var kept = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Ui);
        var fresh = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_check.Ui);
        bool same = kept.Length == fresh.Length && _check.CanvasSize == list.CanvasSize;
        for (int i = 0; same && i < kept.Length; i++) same = Same(kept[i], fresh[i]);
        if (!same)
            throw new InvalidOperationException($"The interface changed without being counted: {kept.Length} items kept, {fresh.Length} drawn now.");
    }

    private static bool Same(in DrawItem a, in DrawItem b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Sprite, b.Sprite) && Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y)
        && Bits(a.W) == Bits(b.W) && Bits(a.H) == Bits(b.H) && Bits(a.Rotation) == Bits(b.Rotation) && Same(a.Color, b.Color)
        && a.FlipX == b.FlipX && Bits(a.FillAmount) == Bits(b.FillAmount) && a.FillMethod == b.FillMethod
        && Bits(a.CornerRadius) == Bits(b.CornerRadius) && Bits(a.RingWidth) == Bits(b.RingWidth) && ReferenceEquals(a.Text, b.Text)
        && Bits(a.FontSize) == Bits(b.FontSize) && a.Align == b.Align && a.Bold == b.Bold && a.Shadow == b.Shadow && a.Wrap == b.Wrap
        && a.Clip == b.Clip && Same(a.Outline, b.Outline) && Bits(a.OutlineWidth) == Bits(b.OutlineWidth) && a.Layer == b.Layer
        && a.Order == b.Order && a.Seq == b.Seq && Bits(a.Z) == Bits(b.Z);

    private static bool Same(Color a, Color b) => Bits(a.R) == Bits(b.R) && Bits(a.G) == Bits(b.G) && Bits(a.B) == Bits(b.B) && Bits(a.A) == Bits(b.A);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
#endif

    private void WalkUi(Scene scene, RenderList list)
    {
        list.Ui.Clear();
        _canvases.Clear();
        var rooted = RootCanvases(scene);
        for (int i = 0; i < rooted.Count; i++)
        {
            var c = rooted[i];
            if (c.Node.ActiveInHierarchy) _canvases.Add(c);
        }
        _canvases.Sort(CanvasOrder);
        foreach (var c in _canvases)
        {
            list.CanvasSize = c.ReferenceSize;
            _scales.Clear();
            AddUi(c.Node, list, scene.Ui.TextScale, RectTransform.ParentRect(c.Node), 0);
        }
    }

    // The first canvas of each root that has one, in the roots' order, as the scene's roots last stood.
    private readonly List<Canvas> _rootCanvases = new();
    private Scene? _rootsOf;
    private int _rootsSeen;

    private List<Canvas> RootCanvases(Scene scene)
    {
        if (scene == _rootsOf && scene.RootLayout == _rootsSeen) return _rootCanvases;
        _rootsOf = scene;
        _rootsSeen = scene.RootLayout;
        _rootCanvases.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponent<Canvas>() is { } c) _rootCanvases.Add(c);
        return _rootCanvases;
    }

    private void SortGathered(List<DrawItem> world)
    {
        int n = _gatheredCount;
        Sort(n);
        if (world.Capacity < n) world.Capacity = Math.Max(n, 2 * world.Capacity);
        // Straight into the list's storage, over the last frame's items: each item copied once, not cleared and then
        // handed through Add. Only what is left beyond this frame's count is cleared.
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(world, n);
        var to = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(world);
        var order = _order;
        var gathered = _gathered;
        for (int i = 0; i < n; i++)
        {
            // Written field by field, every field, over the last frame's item: a whole draw item copied over went
            // through a slow block move, and clearing it first cost as much again.
            ref var d = ref to[i];
            ref readonly var g = ref gathered[order[i]];
            d.Sprite = g.Sprite;
            d.Text = null;
            d.Kind = DrawKind.Sprite; d.X = g.X; d.Y = g.Y; d.W = g.W; d.H = g.H;
            d.Rotation = g.Rotation; d.Color = g.Color; d.FlipX = g.FlipX;
            d.FillAmount = 0; d.FillMethod = default; d.CornerRadius = 0; d.RingWidth = 0; d.FontSize = 0; d.Align = default;
            d.Bold = d.Shadow = d.Wrap = d.Clip = false; d.Outline = default; d.OutlineWidth = 0;
            d.Layer = g.Layer; d.Order = g.Order; d.Z = g.Z; d.Seq = g.Seq;
        }
        // Each renderer drawn remembers its place, which the next frame starts its sort from. Sorts are numbered
        // across builders, so places another builder left on a renderer are never taken for this one's.
        _sorts = Interlocked.Increment(ref _sortsEver);
        var from = _gatheredFrom;
        for (int i = 0; i < n; i++)
        {
            var r = from[order[i]];
            r.DrawnInSort = _sorts;
            r.DrawnPlace = i;
        }
        _lastCount = n;
    }

    // The drawing order, as places in the gathered items, and room to merge it.
    private int[] _order = new int[256];
    private int[] _spareOrder = new int[256];
    // Which renderer each gathered item came from, and where it was drawn in the last frame (-1: not drawn).
    private SpriteRenderer[] _gatheredFrom = new SpriteRenderer[256];
    private int[] _lastPlace = new int[256];
    private long _sorts;
    private static long _sortsEver;
    private int _lastCount;

    /// <summary>Whether gathered item <paramref name="a"/> draws before <paramref name="b"/>.</summary>
    private bool Before(int a, int b)
    {
        ulong ha = _keyHigh[a], hb = _keyHigh[b];
        return ha < hb || (ha == hb && _keyLow[a] < _keyLow[b]);
    }

    private void Sort(int n)
    {
        if (_order.Length < n) { _order = new int[_gathered.Length]; _spareOrder = new int[_gathered.Length]; }
        var order = _order.AsSpan(0, n);
        // Started from the last frame's order: what was drawn then in the places it was drawn, then what is new, in
        // the order gathered. A frame draws nearly what the last one did, so little is left out of place, and the
        // sort below then takes about one comparison an item. The keys are all different, so whatever order it
        // starts from, the sorted order is the same.
        var places = _spareOrder.AsSpan(0, Math.Max(n, _lastCount));
        places.Fill(-1);
        int fresh = 0;
        for (int i = 0; i < n; i++)
        {
            int p = _lastPlace[i];
            if (p >= 0 && p < places.Length && places[p] < 0) places[p] = i;
            else order[n - 1 - fresh++] = i;
        }
        int k = 0;
        for (int p = 0; p < places.Length && k < n - fresh; p++)
            if (places[p] >= 0) order[k++] = places[p];
        order.Slice(n - fresh).Reverse();
        // Places sorted by their keys, in runs by halving and shifting, then merged pairwise through the spare
        // buffer: four bytes moved a shift, and two numbers compared a step.
        for (int start = 0; start < n; start += RunLength) InsertionSort(order.Slice(start, Math.Min(RunLength, n - start)));
        var from = order;
        var to = _spareOrder.AsSpan(0, n);
        for (int width = RunLength; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                Merge(from[lo..mid], from[mid..hi], to[lo..hi]);
            }
            var t = from; from = to; to = t;
        }
        if (from != order) from.CopyTo(order);
    }

    // A frame's few dozen sprites make one run.
    private const int RunLength = 64;

    private void InsertionSort(Span<int> order)
    {
        for (int i = 1; i < order.Length; i++)
        {
            int item = order[i];
            if (!Before(item, order[i - 1])) continue;
            int lo = 0, hi = i - 1; // the first place whose item draws after this one lies in [lo, hi]
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (Before(item, order[mid])) hi = mid; else lo = mid + 1;
            }
            order.Slice(lo, i - lo).CopyTo(order.Slice(lo + 1));
            order[lo] = item;
        }
    }

    private void Merge(ReadOnlySpan<int> a, ReadOnlySpan<int> b, Span<int> to)
    {
        int i = 0, j = 0, k = 0;
        while (i < a.Length && j < b.Length) to[k++] = Before(b[j], a[i]) ? b[j++] : a[i++];
        a[i..].CopyTo(to[k..]);
        b[j..].CopyTo(to[(k + a.Length - i)..]);
    }

    /// <summary>Files the next item's key and hands back its place, for the caller to fill.</summary>
    private ref WorldSprite Gather(SpriteRenderer from, int layer, int order, float z, long seq)
    {
        if (_gatheredCount == _gathered.Length)
        {
            Array.Resize(ref _gathered, _gathered.Length * 2);
            Array.Resize(ref _keyHigh, _gathered.Length);
            Array.Resize(ref _keyLow, _gathered.Length);
            Array.Resize(ref _gatheredFrom, _gathered.Length);
            Array.Resize(ref _lastPlace, _gathered.Length);
        }
        int i = _gatheredCount++;
        uint depth = FartherFirst(z);
        _keyHigh[i] = (ulong)(uint)layer << 48 | (ulong)((uint)order ^ 0x80000000u) << 16 | depth >> 16;
        _keyLow[i] = (ulong)(depth & 0xFFFF) << 48 | (ulong)seq;
        _gatheredFrom[i] = from;
        _lastPlace[i] = from.DrawnInSort == _sorts && _sorts != 0 ? from.DrawnPlace : -1;
        return ref _gathered[i];
    }

    // Drawing order: layer (one of a handful), order in layer, farther (larger z) first, then the renderer that went
    // live first. Each item's order is one 128-bit number in two halves: the layer in 16 bits, the order in 32, the
    // depth in 32 and the renderer's stamp in 48 (a scene would have to bring 2^48 renderers to life to pass it).
    private ulong[] _keyHigh = new ulong[256];
    private ulong[] _keyLow = new ulong[256];

    /// <summary>A depth as a number that grows as the depth falls, ordered as float comparison orders depths: -0
    /// with 0, and every NaN together, after every number.</summary>
    internal static uint FartherFirst(float z)
    {
        if (float.IsNaN(z)) return uint.MaxValue;
        uint bits = BitConverter.SingleToUInt32Bits(z == 0f ? 0f : z);
        uint rising = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        return ~rising;
    }

    private struct View : RendererGrid.IVisitor
    {
        public RenderListBuilder Builder;
        public RenderList List;
        public float HalfW, HalfH;

        public void Visit(SpriteRenderer sr, Node node) => AddSprite(sr, node, ref this);
    }

    private static void AddSprite(SpriteRenderer sr, Node node, ref View view)
    {
        var s = sr.Sprite;
        if (s == null || !SpriteRenderer.Shows(sr.Color) || !node.ActiveInHierarchy) return;
        var list = view.List;
        var pos = node.Position;
        float scale = node.Scale, rotation = node.Rotation;
        var size = sr.SpriteSize * MathF.Abs(scale);
        // Cull by the picture's reach from its pivot (RendererGrid.Reach), every way alike when the node or the view
        // is turned.
        var reach = rotation == 0f ? size : new System.Numerics.Vector2(MathF.Max(size.X, size.Y));
        if (list.CameraRotation != 0f) reach = new System.Numerics.Vector2(MathF.Max(reach.X, reach.Y));
        if (MathF.Abs(pos.X - list.CameraX) > view.HalfW + reach.X || MathF.Abs(pos.Y - list.CameraY) > view.HalfH + reach.Y) return;
        // Written where it is kept, not built aside and copied there.
        ref var item = ref view.Builder.Gather(sr, sr.LayerIndex, sr.Order, pos.Z, sr.GridStamp);
        item.Sprite = s; item.X = pos.X; item.Y = pos.Y; item.W = size.X; item.H = size.Y;
        item.Rotation = rotation; item.Color = sr.Color; item.FlipX = sr.FlipX ^ (scale < 0);
        item.Layer = sr.LayerIndex; item.Order = sr.Order; item.Z = pos.Z; item.Seq = sr.GridStamp;
    }

    /// <summary>A cleared item added at the end of <paramref name="items"/>, to be written in place: an item built
    /// aside made every interface node's call clear room for three of them first.</summary>
    private static ref DrawItem NextItem(List<DrawItem> items)
    {
        int n = items.Count;
        if (n == items.Capacity) items.Capacity = Math.Max(16, 2 * n);
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(items, n + 1);
        ref var d = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items)[n];
        d = default;
        return ref d;
    }

    // The scales of the nearest interface ancestors (their pivots in canvas pixels), innermost last: each node's
    // drawn rectangle applies its own and these, as UiSystem.DrawnRect would by walking up from every node.
    private readonly List<UiSystem.ScalePoint> _scales = new();

    /// <param name="container">What the node's rectangle is laid out in: its nearest interface ancestor's rectangle,
    /// or its canvas.</param>
    /// <param name="chainStart">Where the scales of the unbroken line of interface ancestors begin in the list.</param>
    private void AddUi(Node n, RenderList list, float textScale, CanvasRect container, int chainStart)
    {
        if (!n.ActiveInHierarchy) return;
        RectTransform? rt = null;
        UiImage? img = null;
        RawImage? raw = null;
        TextLabel? label = null;
        UiButton? button = null;
        Canvas? canvas = null;
        // One pass for all the kinds, each the first of its type, as GetComponent finds them.
        var comps = n.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform c: rt ??= c; break;
                case UiImage c: img ??= c; break;
                case RawImage c: raw ??= c; break;
                case TextLabel c: label ??= c; break;
                case UiButton c: button ??= c; break;
                case Canvas c: canvas ??= c; break;
            }
        }
        int pushed = 0;
        if (rt != null)
        {
            var own = rt.RectIn(container);
            float s = UiSystem.ScaleOf(n, button);
            var drawn = new UiSystem.ScaledBox(own);
            if (s != 1f) drawn.Scale(UiSystem.ScalePoint.Of(rt, own, s));
            for (int i = _scales.Count - 1; i >= chainStart; i--) drawn.Scale(_scales[i]);
            var r = drawn.Rect;
            float top = list.CanvasSize.Y - (r.Y + r.Height);
            if (img != null && img.IsActiveAndEnabled && img.Color.A > 0.001f && img.FillAmount > 0f)
            {
                float x = r.X, y = top, w = r.Width, h = r.Height;
                if (img.Sprite != null && img.PreserveAspect && img.Sprite.Height > 0)
                {
                    float sa = img.Sprite.Width / (float)img.Sprite.Height;
                    if (w / h > sa) { float nw = h * sa; x += (w - nw) / 2; w = nw; }
                    else { float nh = w / sa; y += (h - nh) / 2; h = nh; }
                }
                ref var d = ref NextItem(list.Ui);
                d.Kind = img.Sprite != null ? DrawKind.Sprite : DrawKind.Rect; d.Sprite = img.Sprite;
                d.X = x; d.Y = y; d.W = w; d.H = h; d.Color = img.Color; d.FillAmount = Math.Clamp(img.FillAmount, 0f, 1f);
                d.FillMethod = img.FillMethod; d.CornerRadius = img.CornerRadius; d.RingWidth = img.RingWidth; d.Rotation = n.LocalRotation;
            }
            if (raw != null && raw.Texture != null && raw.IsActiveAndEnabled && raw.Color.A > 0.001f)
            {
                ref var d = ref NextItem(list.Ui);
                d.Kind = DrawKind.Sprite; d.Sprite = raw.Texture; d.X = r.X; d.Y = top; d.W = r.Width; d.H = r.Height;
                d.Color = raw.Color; d.FillAmount = 1f; d.Rotation = n.LocalRotation;
            }
            if (label != null && label.IsActiveAndEnabled && label.Color.A > 0.001f && !string.IsNullOrEmpty(label.Text))
            {
                float scale = r.Width / MathF.Max(own.Width, 0.001f);
                float text = scale * textScale;
                ref var d = ref NextItem(list.Ui);
                d.Kind = DrawKind.Text; d.Text = label.Text; d.X = r.X; d.Y = top; d.W = r.Width; d.H = r.Height;
                d.Color = label.Color; d.FontSize = label.FontSize * text; d.Align = label.Align; d.Bold = label.Bold;
                d.Shadow = label.Shadow; d.Wrap = label.Wrap; d.Clip = label.Clip;
                d.Outline = label.Outline; d.OutlineWidth = label.HasOutline ? label.OutlineWidth * text : 0f;
            }
            container = own;
            if (s != 1f) { _scales.Add(UiSystem.ScalePoint.Of(rt, own, s)); pushed = 1; }
        }
        else
        {
            // A node without a rectangle ends the line of scales above it, and a canvas lays out its own.
            chainStart = _scales.Count;
            if (canvas != null) container = new CanvasRect(0, 0, canvas.ReferenceSize.X, canvas.ReferenceSize.Y);
        }
        var children = n.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            // Most of a canvas is hidden screens: passed over here without a call each.
            var child = children[i];
            if (child.ActiveInHierarchy) AddUi(child, list, textScale, container, chainStart);
        }
        if (pushed > 0) _scales.RemoveAt(_scales.Count - 1);
    }
}
