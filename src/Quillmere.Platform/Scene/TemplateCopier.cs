using System.Collections;
using System.Reflection;

namespace Quillmere.Platform;

/// <summary>
/// Copies a template node with its children and components. Component fields that point at nodes or components
/// inside the template (directly, or in arrays and lists) are pointed at the matching copies; everything else is
/// shared, as a scene file's references would be.
/// </summary>
internal static class TemplateCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    // Called directly rather than through reflection's invoke, which cost more than the copy itself.
    private static readonly Func<object, object> Clone = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    // The map and the list of one copy, kept for the next on the same thread: a copy made while another is under way
    // (a component coming to life that copies a template of its own) makes its own.
    [ThreadStatic] private static Dictionary<object, object>? _spareMap;
    [ThreadStatic] private static List<(Node node, Component copy, Component original)>? _sparePending;

    public static Node Copy(Scene scene, Node template, Node? parent)
    {
        var map = _spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pending = _sparePending ?? new List<(Node node, Component copy, Component original)>();
        _spareMap = null;
        _sparePending = null;

        var root = scene.CreateNode(template.Name, null);
        root.SetActive(false);
        if (parent != null) root.SetParent(parent, keepWorld: false);
        CopyTree(template, root, map, pending);

        foreach (var (_, copy, original) in pending) Remap(copy, map);
        foreach (var (node, copy, original) in pending)
        {
            copy.OnCopiedFrom(original);
            node.AttachComponent(copy);
        }
        root.SetActive(true);
        map.Clear();
        pending.Clear();
        _spareMap = map;
        _sparePending = pending;
        return root;
    }

    private static void CopyTree(Node src, Node dst, Dictionary<object, object> map, List<(Node, Component, Component)> pending)
    {
        map[src] = dst;
        dst.Tag = src.Tag;
        dst.LocalPosition = src.LocalPosition;
        dst.LocalRotation = src.LocalRotation;
        dst.LocalScale = src.LocalScale;
        // By index: the node's lists are read as interfaces here, whose enumerators would be boxed, two a node.
        var components = src.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var clone = (Component)Clone(c);
            clone.ResetForCopy();
            map[c] = clone;
            pending.Add((dst, clone, c));
        }
        var children = src.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childCopy = dst.Scene.CreateNode(child.Name, dst);
            CopyTree(child, childCopy, map, pending);
            if (!child.ActiveSelf) childCopy.SetActive(false);
        }
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v == null) continue;
            if (v is Node or Component)
            {
                if (map.TryGetValue(v, out var m)) f.SetValue(copy, m);
            }
            else if (v is Array arr && IsSceneRefType(arr.GetType().GetElementType()!))
            {
                var na = (Array)arr.Clone();
                for (int i = 0; i < na.Length; i++)
                    if (na.GetValue(i) is { } e && map.TryGetValue(e, out var m)) na.SetValue(m, i);
                f.SetValue(copy, na);
            }
            else if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>)
                     && IsSceneRefType(v.GetType().GetGenericArguments()[0]))
            {
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) nl.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(copy, nl);
            }
        }
    }

    private static bool IsDelegate(Type t) => typeof(Delegate).IsAssignableFrom(t);

    private static bool IsSceneRefType(Type t) => typeof(Node).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Only fields that can hold a node or component, directly or in an array or list: numbers, colours and
            // strings are copied by the clone already, and reading them here would box each one.
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !IsDelegate(f.FieldType)) list.Add(f);
            fs = list.ToArray();
            FieldCache[t] = fs;
            return fs;
        }
    }
}
