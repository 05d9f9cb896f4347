using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// One scene: its objects, clock, input, random source, physics world, sequences, tweens, log and store.
/// Nothing here is global, so tests can run several scenes side by side.
/// </summary>
public sealed partial class Scene : IDisposable
{
    private readonly List<Node> _roots = new();
    private List<Node> _toDestroy = new();
    private List<Node> _destroying = new();
    private readonly List<Component> _retiring = new();
    private readonly List<Component> _removedComponents = new();

    public GameLog Log { get; }
    public GameClock Clock { get; } = new();
    public GameRandom Random { get; }
    /// <summary>The seed the scene's random source started from.</summary>
    public int Seed { get; }

    /// <summary>A separate stream, seeded from the scene's seed and a salt, for draws that must never shift the
    /// game's own rolls (scenery, particles).</summary>
    public GameRandom SideStream(int salt) => new(unchecked(Seed * 486187739 + salt));
    public InputState Input { get; }
    /// <summary>Stands the game still while the window is away, and counts it back in.</summary>
    public FocusHold Hold { get; } = new();
    public SequenceRunner Sequences { get; }
    public DelayedCalls DelayedCalls { get; }
    public PhysicsWorld Physics { get; }
    public TweenManager Tweens { get; }
    public IPreferenceStore Store { get; set; }
    /// <summary>Play-area size in pixels; input positions and the interface are measured against it.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);
    /// <summary>Shared services of the host (audio, opener, web ...), looked up by type.</summary>
    public ServiceRegistry Services { get; } = new();
    public IReadOnlyList<Node> Roots => _roots;

    public Scene(int seed = 0, GameLog? log = null, IPreferenceStore? store = null)
    {
        Log = log ?? new GameLog();
        Seed = seed;
        Random = new GameRandom(seed);
        Input = new InputState(this);
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager(this);
        Store = store ?? new MemoryPreferenceStore();
        // Whatever is built next is built in this scene.
        MakeCurrent();
    }

    public Node CreateNode(string name, Node? parent = null) => new(this, name, parent);

    internal void AddRoot(Node n) { _roots.Add(n); RootLayout++; }
    internal void RemoveRoot(Node n) { _roots.Remove(n); RootLayout++; }

    /// <summary>Changes whenever the roots change or a canvas comes onto or leaves a node: until then the canvases
    /// standing at the roots are the ones they were.</summary>
    internal int RootLayout
    {
        get => _rootLayout;
        set { _rootLayout = value; InterfaceChanges++; }
    }
    private int _rootLayout;

    /// <summary>Counts every change that may alter what the interface draws: a node of a tree with a canvas at its root
    /// switched on or off, turned, scaled, given or losing a child or a component; an interface component's field
    /// set; the roots or their canvases changed. Until it moves the interface draws what it drew.</summary>
    internal long InterfaceChanges;

    private static long _scenesMade;
    /// <summary>Different for every scene made in the process.</summary>
    internal long Id { get; } = Interlocked.Increment(ref _scenesMade);

    /// <summary>Copies a template with its components and children. The copy is active; references inside the
    /// template point to the copy's own objects.</summary>
    public Node Instantiate(Node template, Node? parent = null) => TemplateCopier.Copy(this, template, parent);

    /// <summary>The first live component of a type, depth first over the roots.</summary>
    public T? Find<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var f = FindIn<T>(r, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    private static T? FindIn<T>(Node n, bool includeInactive) where T : class
    {
        if (!includeInactive && !n.ActiveInHierarchy) return null;
        // By index: a foreach over the read-only lists would box an enumerator at every node.
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && (includeInactive || comps[i].IsActiveAndEnabled)) return t;
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) { var f = FindIn<T>(children[i], includeInactive); if (f != null) return f; }
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) list.AddRange(r.GetComponentsInChildren<T>());
        return list;
    }

    public Node? FindNode(string name)
    {
        foreach (var r in _roots) { var f = r.FindDescendant(name); if (f != null) return f; }
        return null;
    }

    internal void Destroy(Node n)
    {
        if (n.PendingDestroy || n.IsDestroyed) return;
        n.PendingDestroy = true;
        _toDestroy.Add(n);
    }

    private void DestroyPending()
    {
        if (_removedComponents.Count > 0)
        {
            foreach (var c in _removedComponents) c.Node.RemoveComponentEntry(c);
            _removedComponents.Clear();
        }
        if (_toDestroy.Count == 0) return;
        // Swapped with a spare list, so destroying allocates nothing and an OnDestroyed that destroys more is kept for next time.
        (_destroying, _toDestroy) = (_toDestroy, _destroying);
        for (int i = 0; i < _destroying.Count; i++) DestroyNow(_destroying[i]);
        _destroying.Clear();
    }

    private void DestroyNow(Node n)
    {
        if (n.IsDestroyed) return;
        n.SetActive(false); // components see OnDisabled first
        DestroySubtree(n);
        n.DetachFromTree();
    }

    private void DestroySubtree(Node n)
    {
        for (int i = n.Children.Count - 1; i >= 0; i--) DestroySubtree(n.Children[i]);
        // A reused copy of the list: OnDisabled and OnDestroyed may add or remove components.
        int start = _retiring.Count;
        _retiring.AddRange(n.Components);
        for (int i = start; i < _retiring.Count; i++) Retire(_retiring[i]);
        _retiring.RemoveRange(start, _retiring.Count - start);
        n.IsDestroyed = true;
    }

    private void Retire(Component c)
    {
        if (c.IsDestroyed) return;
        c.RaiseDisabled();
        c.IsDestroyed = true;
        Sequences.StopAll(c);
        DelayedCalls.Cancel(c, null);
        Unregister(c);
        try { c.OnDestroyed(); }
        catch (Exception e) { Log.Error($"OnDestroyed of {c.GetType().Name} failed: {e.Message}"); }
    }

    /// <summary>
    /// Removes one component and leaves its node alone: it is disabled and destroyed at once, and leaves the node's
    /// component list at the end of the frame (the list may be walked right now, e.g. by the enable that asked for this).
    /// </summary>
    internal void RemoveComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Retire(c);
        _removedComponents.Add(c);
    }

    public void Dispose()
    {
        NotifyEnding();
        using var scope = Enter();
        foreach (var r in _roots.ToArray()) DestroyNow(r);
        // A reload or an exit: save now; an exit waits for it when the host disposes the store.
        Store.RequestSave();
        Physics.Dispose();
        Services.DisposeOwned();
    }
}

/// <summary>Host services by type, for what the platform layer cannot do alone (audio output, opening addresses ...).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IDisposable> _owned = new();
    /// <summary>A service the host hands in; the host also ends it.</summary>
    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service of a type, made from the scene with <paramref name="make"/> and kept on first use.
    /// Callers pass static lambdas, so a lookup allocates nothing.</summary>
    public T GetOrAdd<T>(Scene scene, Func<Scene, T> make) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make(scene);
        _services[typeof(T)] = made;
        if (made is IDisposable d) _owned.Add(d);
        return made;
    }

    /// <summary>Ends the services the scene made itself (web requests in flight ...), not those the host set.</summary>
    internal void DisposeOwned()
    {
        foreach (var d in _owned) d.Dispose();
        _owned.Clear();
    }
}
