using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// A scene object: active flag, parent and children, a 2D transform (position with depth, z rotation in degrees,
/// uniform scale), a tag and its components.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Vector3 _localPosition;
    private float _localRotation;
    private float _localScale = 1f;
    // The world transform, worked out on first read after a change here or above. A dirty node's subtree is dirty too,
    // so marking stops at the first node that already is.
    private Vector3 _worldPosition;
    private float _worldRotation, _worldScale = 1f;
    private bool _worldDirty = true;
    // Dirty, and the renderers here and below have been told they may have changed column. A move straight up or
    // down leaves every column as it was, so it dirties the transforms without telling them.
    private bool _columnsTold;
    // Whether a child may be clean, or dirty without its renderers told: while neither holds, marking this node
    // leaves its children alone, as each would return at once. Set by the children, cleared once all are marked.
    private bool _childCleaned, _childUntold;
    // Which children marking this node must go down to, bit i for child i among the first 64: those clean, and those
    // dirty with their renderers untold. Kept by the children as they change, so that marking calls only those rather
    // than every child to find most of them dirty already.
    private ulong _cleanKids, _untoldKids;
    private int _siblingIndex;
    private ulong SiblingBit => _siblingIndex < 64 ? 1UL << _siblingIndex : 0UL;
    /// <summary>Live sprite renderers on this node, told when it moves.</summary>
    internal int LiveRenderers;
    /// <summary>The live renderer when there is just one (the usual case), so a move needs no component search.</summary>
    internal SpriteRenderer? SoleRenderer;
    /// <summary>A collider on this node that the physics world skips while the node stands still, told when it moves.</summary>
    internal Collider? QuietCollider;
    /// <summary>A skeleton resting in a finished pose of this node's local transform: told when that changes.</summary>
    internal SkeletonAnimation? PoseWatch;
    /// <summary>Whether this node's root holds a canvas, so that the interface's drawing may show it: its changes are
    /// counted in <see cref="Scene.InterfaceChanges"/>. The same all over a tree.</summary>
    internal bool InUi;

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    /// <summary>The lists themselves, for hot loops that would pay an interface call per element otherwise.</summary>
    internal List<Component> ComponentList => _components;
    internal List<Node> ChildList => _children;
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy { get; set; }

    internal Node(Scene scene, string name, Node? parent)
    {
        Scene = scene;
        Name = name;
        if (parent != null) { Parent = parent; InUi = parent.InUi; parent.AddChild(this); parent._childUntold = true; _activeInHierarchy = parent._activeInHierarchy; }
        else { scene.AddRoot(this); _activeInHierarchy = true; }
    }

    public override string ToString() => Name;

    // ---- activity ----

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActivity();
    }

    private void RefreshActivity()
    {
        bool now = _activeSelf && (Parent == null ? true : Parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (InUi) Scene.InterfaceChanges++;
        // Components see the change top-down, children after their parent.
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.Enabled) { if (now) c.RaiseEnabled(); else c.RaiseDisabled(); }
        }
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActivity();
    }

    // ---- hierarchy ----

    /// <summary>Attaches to a new parent (null: the scene root). By default the world position, rotation and scale are kept.</summary>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent!.Name}");
        Vector3 wp = Position; float wr = Rotation; float ws = Scale;
        if (Parent != null) Parent.RemoveChild(this); else Scene.RemoveRoot(this);
        Parent = parent;
        if (parent != null) { parent.AddChild(this); parent._childCleaned = parent._childUntold = true; }
        else Scene.AddRoot(this);
        SetInUi(Root.GetComponent<Canvas>() != null);
        MarkWorldDirty();
        if (keepWorld) { Position = wp; Rotation = wr; Scale = ws; }
        Scene.Physics.OnHierarchyChanged(this);
        RefreshActivity();
    }

    private Node Root
    {
        get
        {
            var n = this;
            while (n.Parent != null) n = n.Parent;
            return n;
        }
    }

    /// <summary>Sets <see cref="InUi"/> over the subtree, which holds one value throughout.</summary>
    private void SetInUi(bool value)
    {
        if (InUi == value) return;
        InUi = value;
        for (int i = 0; i < _children.Count; i++) _children[i].SetInUi(value);
    }

    private void AddChild(Node child)
    {
        if (InUi) Scene.InterfaceChanges++;
        child._siblingIndex = _children.Count;
        _children.Add(child);
        ulong bit = child.SiblingBit;
        if (!child._worldDirty) _cleanKids |= bit;
        else if (!child._columnsTold) _untoldKids |= bit;
    }

    private void RemoveChild(Node child)
    {
        if (InUi) Scene.InterfaceChanges++;
        int i = child._siblingIndex;
        System.Diagnostics.Debug.Assert(_children[i] == child);
        _children.RemoveAt(i);
        for (int j = i; j < _children.Count; j++) _children[j]._siblingIndex = j;
        if (i >= 64) return;
        // The bits above the one taken out move down a place, and a child moving into the last place gains its bit.
        ulong below = (1UL << i) - 1;
        _cleanKids = (_cleanKids & below) | ((_cleanKids >> 1) & ~below);
        _untoldKids = (_untoldKids & below) | ((_untoldKids >> 1) & ~below);
        if (_children.Count < 64) return;
        var moved = _children[63];
        if (!moved._worldDirty) _cleanKids |= 1UL << 63;
        else if (!moved._columnsTold) _untoldKids |= 1UL << 63;
    }

    public Node? FindChild(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of the subtree (this node included) by name.</summary>
    public Node? FindDescendant(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children) { var f = c.FindDescendant(name); if (f != null) return f; }
        return null;
    }

    public int ChildCount => _children.Count;

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            bool same = _localPosition == value;
            // Along y under an unturned parent, the whole subtree keeps its world x, so no renderer changes column.
            bool across = value.X != _localPosition.X || (Parent != null && Parent.Rotation != 0f);
            _localPosition = value;
            if (!same) { MarkWorldDirty(across); PoseWatch?.Disturbed(); }
        }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            float old = _localRotation;
            _localRotation = value;
            if (old != value) { MarkWorldDirty(); PoseWatch?.Disturbed(); }
            UiChanged(old, value);
        }
    }

    public float LocalScale
    {
        get => _localScale;
        set
        {
            float old = _localScale;
            _localScale = value;
            if (old != value) { MarkWorldDirty(); PoseWatch?.Disturbed(); }
            UiChanged(old, value);
        }
    }

    // The interface keeps its items while nothing it draws changes, and compares what it drew bit for bit: 0 and -0
    // are the same turn to the world, not to it.
    private void UiChanged(float old, float value)
    {
        if (InUi && BitConverter.SingleToInt32Bits(old) != BitConverter.SingleToInt32Bits(value)) Scene.InterfaceChanges++;
    }

    public Vector3 Position
    {
        get { if (_worldDirty) UpdateWorld(); return _worldPosition; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get { if (_worldDirty) UpdateWorld(); return _worldRotation; }
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    public float Scale
    {
        get { if (_worldDirty) UpdateWorld(); return _worldScale; }
        set { float ps = Parent == null ? 1f : Parent.Scale; LocalScale = ps == 0 ? value : value / ps; }
    }

    /// <param name="columns">Whether world x may have changed, so the renderers here and below must be filed again.</param>
    private void MarkWorldDirty(bool columns = true)
    {
        // A dirty node's subtree is dirty too, and told too when it is.
        if (_worldDirty && (_columnsTold || !columns)) return;
        if (!_worldDirty)
        {
            _worldDirty = true;
            QuietCollider?.NodeMoved();
            if (Parent != null) Parent._cleanKids &= ~SiblingBit;
        }
        if (columns)
        {
            _columnsTold = true;
            if (Parent != null) Parent._untoldKids &= ~SiblingBit;
            if (LiveRenderers == 1 && SoleRenderer != null) Scene.Renderers.Moved(SoleRenderer);
            else if (LiveRenderers > 0)
                for (int i = 0; i < _components.Count; i++)
                    if (_components[i] is SpriteRenderer { IsLive: true } sr) Scene.Renderers.Moved(sr);
        }
        else if (Parent != null)
        {
            // was clean, now dirty and untold
            Parent._childUntold = true;
            Parent._untoldKids |= SiblingBit;
        }
        if (!_childCleaned && !(columns && _childUntold)) return;
        _childCleaned = false;
        if (columns) _childUntold = false;
        if (_children.Count > 64)
        {
            for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty(columns);
            return;
        }
        ulong visit = columns ? _cleanKids | _untoldKids : _cleanKids;
#if DEBUG
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            bool returns = c._worldDirty && (c._columnsTold || !columns);
            if (((visit >> i) & 1) == 0 && !returns) throw new InvalidOperationException($"{c.Name} needs marking but was not to be called.");
        }
#endif
        // Each call clears its own bit: the children to call are taken first.
        while (visit != 0)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(visit);
            visit &= visit - 1;
            _children[i].MarkWorldDirty(columns);
        }
    }

    private void UpdateWorld()
    {
        var parent = Parent;
        if (parent == null)
        {
            _worldPosition = _localPosition; _worldRotation = _localRotation; _worldScale = _localScale;
        }
        else
        {
            _worldPosition = parent.TransformPoint(_localPosition);
            _worldRotation = parent.Rotation + _localRotation;
            _worldScale = parent.Scale * _localScale;
        }
        _worldDirty = false;
        _columnsTold = false;
        if (parent != null)
        {
            parent._childCleaned = true;
            ulong bit = SiblingBit;
            parent._cleanKids |= bit;
            parent._untoldKids &= ~bit;
        }
    }

    /// <summary>A point in this node's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 wp = Position; float rotDeg = Rotation; float s = Scale;
        // Most of the scene is neither turned nor scaled: skip the trigonometry then.
        if (rotDeg == 0f && s == 1f) return wp + local;
        float rot = rotDeg * MathF.PI / 180f;
        float c = MathF.Cos(rot), sn = MathF.Sin(rot);
        float x = local.X * s, y = local.Y * s;
        return new Vector3(wp.X + c * x - sn * y, wp.Y + sn * x + c * y, wp.Z + local.Z * s);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 wp = Position; float rotDeg = Rotation; float s = Scale;
        if (rotDeg == 0f && s == 1f) return world - wp;
        float rot = -rotDeg * MathF.PI / 180f;
        if (s == 0) s = 1;
        float c = MathF.Cos(rot), sn = MathF.Sin(rot);
        float dx = world.X - wp.X, dy = world.Y - wp.Y;
        return new Vector3((c * dx - sn * dy) / s, (sn * dx + c * dy) / s, (world.Z - wp.Z) / s);
    }

    /// <summary>The node's up axis (its local +y) in world space.</summary>
    public Vector2 Up { get { float r = Rotation * MathF.PI / 180f; return new Vector2(-MathF.Sin(r), MathF.Cos(r)); } }
    /// <summary>The node's right axis (its local +x) in world space.</summary>
    public Vector2 Right { get { float r = Rotation * MathF.PI / 180f; return new Vector2(MathF.Cos(r), MathF.Sin(r)); } }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    internal Component AttachComponent(Component c)
    {
        c.Node = this;
        _components.Add(c);
        if (c is Canvas) CanvasesChanged();
        if (InUi) Scene.InterfaceChanges++;
        Scene.Register(c);
        c.RaiseCreated();
        if (ActiveInHierarchy && c.Enabled) c.RaiseEnabled();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++) if (_components[i] is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            if (!includeInactive && !c._activeSelf) continue;
            var f = c.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>() where T : class
    {
        var list = new List<T>();
        Collect(list);
        return list;
    }

    private void Collect<T>(List<T> list) where T : class
    {
        foreach (var c in _components) if (c is T t) list.Add(t);
        foreach (var ch in _children) ch.Collect(list);
    }

    internal void RemoveComponentEntry(Component c)
    {
        _components.Remove(c);
        if (c is Canvas) CanvasesChanged();
        if (InUi) Scene.InterfaceChanges++;
    }

    /// <summary>A canvas came onto or left this node: the roots' canvases and which trees the interface draws may
    /// have changed.</summary>
    private void CanvasesChanged()
    {
        Scene.RootLayout++;
        var root = Root;
        root.SetInUi(root.GetComponent<Canvas>() != null);
    }

    internal void DetachFromTree()
    {
        if (Parent != null) Parent.RemoveChild(this); else Scene.RemoveRoot(this);
        Parent = null;
        MarkWorldDirty();
    }

    /// <summary>Removes the node and its subtree at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);
}
