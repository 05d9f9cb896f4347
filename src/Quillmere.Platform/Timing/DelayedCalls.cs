/*
 * Holds method calls until their game time comes, then makes them by reflection. Schedule resolves
 * the method and appends an entry, and Update, which the scene's Step runs after the timed
 * sequences, takes out and invokes those that are due. Due times are read off the scene's clock,
 * so waiting calls stand still while the focus hold stops game time.
 */
using System.Reflection;

namespace Quillmere.Platform;

/// <summary>Calls a component's parameterless method by name after a delay of game time.</summary>
public sealed class DelayedCalls
{
    private readonly struct Entry
    {
        public readonly Component Target; public readonly string Name; public readonly MethodInfo Method; public readonly double Due;
        public Entry(Component t, string n, MethodInfo m, double d) { Target = t; Name = n; Method = m; Due = d; }
    }

    /// <summary>
    /// Shared by all scenes, so Resolve reads and writes it under a lock.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly Scene _scene;
    private readonly List<Entry> _entries = new();

    internal DelayedCalls(Scene scene) { _scene = scene; }

    public int Count => _entries.Count;

    public void Schedule(Component target, string methodName, float delay)
    {
        var m = Resolve(target.GetType(), methodName);
        if (m == null) { _scene.Log.Error($"{target.GetType().Name} has no method {methodName} to call later"); return; }
        _entries.Add(new Entry(target, methodName, m, _scene.Clock.GameTime + delay));
    }

    // Every component destroyed cancels its calls, a whole tower's at a restart: no predicate is made for each.
    public void Cancel(Component target, string? methodName)
    {
        // Runs backwards so that a removal shifts only entries already checked.
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (Matches(_entries[i], target, methodName)) _entries.RemoveAt(i);
    }

    public bool IsScheduled(Component target, string methodName)
    {
        foreach (var e in _entries)
            if (Matches(e, target, methodName)) return true;
        return false;
    }

    /// <summary>
    /// A null name matches every call of the target.
    /// </summary>
    private static bool Matches(in Entry e, Component target, string? methodName) =>
        e.Target == target && (methodName == null || e.Name == methodName);

    internal void Update()
    {
        if (_entries.Count == 0) return;
        // The slack lets a call due at 2.0 run when summed frame times reach only 1.9999995, not a
        // frame later.
        double now = _scene.Clock.GameTime + 1e-6;
        for (int i = 0; i < _entries.Count;)
        {
            var e = _entries[i];
            if (e.Due > now) { i++; continue; }
            // Removed before the call, so the method can schedule itself again; i stays put
            // because the next entry moves into its place.
            _entries.RemoveAt(i);
            if (e.Target.IsDestroyed) continue;
            try { e.Method.Invoke(e.Target, null); }
            catch (TargetInvocationException ex) { _scene.Log.Error($"Delayed call {e.Name} failed: {ex.InnerException}"); }
        }
    }

    private static MethodInfo? Resolve(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var m)) return m;
            // Climbs type by type because reflection on a derived type does not return a base
            // class's private methods.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // A failed search is stored as null and not repeated.
            MethodCache[(type, name)] = m;
            return m;
        }
    }
}
