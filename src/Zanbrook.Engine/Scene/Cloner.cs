/*
 * Copies a scene object in passes that share one map from each template object to its copy. Nodes
 * come first, then components, and only when the map is complete are the copied components' fields
 * re-pointed through it. OnCopied and then Created run last, because Created can set off Awake,
 * which may look at other parts of the copy. Field lists come from reflection and are cached per
 * type.
 */
using System.Collections;
using System.Reflection;

namespace Zanbrook.Engine;

/// <summary>Template copies: the hierarchy and every component are copied; references that point inside the template point inside the copy.</summary>
internal static class Cloner
{
    // Fixed facts about types, shared by every game in the process.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> _fields = new();

    public static GameObject Clone(GameObject template, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var scene = parent?.gameObject.scene ?? SceneManager.CreationScene;
        var root = CopyNodes(template, parent, scene, map);
        var pairs = new List<(Component original, Component copy)>();
        CopyComponents(template, map, pairs);
        // Remapping waits for the full map, since a component on the root may refer to one on the
        // last child. Each loop ends for the whole copy before the next begins.
        foreach (var (_, copy) in pairs) Remap(copy, map);
        foreach (var (original, copy) in pairs) copy.OnCopied(original);
        foreach (var (_, copy) in pairs) copy.Created();
        return root;
    }

    static GameObject CopyNodes(GameObject src, Transform? parent, Scene scene, Dictionary<object, object> map)
    {
        var go = new GameObject(src.name, scene);
        go.SetActiveSelfRaw(src.activeSelf);
        if (parent != null) go.transform.SetParent(parent, false);
        var st = src.transform; var dt = go.transform;
        dt.localPosition = st.localPosition; dt.localRotation = st.localRotation; dt.localScale = st.localScale;
        map[src] = go;
        map[st] = dt;
        foreach (var child in st.children) CopyNodes(child.gameObject, dt, scene, map);
        return go;
    }

    static void CopyComponents(GameObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = (GameObject)map[src];
        foreach (var c in src.components)
        {
            if (c._destroyed) continue;
            // A memberwise copy still refers to the template's objects until Remap. AttachRaw is
            // used because Created must wait for the end of Clone.
            var copy = c.CloneRaw();
            dst.AttachRaw(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.transform.children) CopyComponents(child.gameObject, map, pairs);
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        if (_fields.TryGetValue(t, out var f)) return f;
        var list = new List<FieldInfo>();
        // GetFields on a derived type leaves out private fields of its bases, so each level is
        // asked for its own. The walk stops at the engine's bases, whose per-object state CloneRaw
        // and AttachRaw handle.
        for (var k = t; k != null && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
            foreach (var fi in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!fi.FieldType.IsValueType) list.Add(fi);
        f = list.ToArray();
        _fields[t] = f;
        return f;
    }

    static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var fi in FieldsOf(copy.GetType()))
        {
            if (fi.IsInitOnly && fi.FieldType.IsValueType) continue;
            var v = fi.GetValue(copy);
            if (v == null) continue;
            var nv = MapValue(v, map);
            if (!ReferenceEquals(nv, v)) fi.SetValue(copy, nv);
        }
    }

    static object MapValue(object v, Dictionary<object, object> map)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        switch (v)
        {
            case Array arr when !arr.GetType().GetElementType()!.IsValueType:
            {
                // Arrays and lists are copied so that copies never share them.
                var na = (Array)arr.Clone();
                // Only direct elements are looked up: if A maps to B and X lies outside the
                // template, [A, X] becomes [B, X].
                for (int i = 0; i < na.Length; i++)
                {
                    var e = na.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var me)) na.SetValue(me, i);
                }
                return na;
            }
            case Array arr:
                return arr.Clone();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var nl = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) nl.Add(e != null && map.TryGetValue(e, out var me) ? me : e);
                return nl;
            }
            // Strings, dictionaries and scene objects outside the template end here and stay
            // shared with it.
            default:
                return v;
        }
    }
}
