/*
 * Clones an object tree in two passes that share one map from each original to its copy. Build
 * creates the objects and components and records them in the map and in a list of pairs. Copy then
 * fills the component fields, so a reference to something built later in the walk still finds its
 * copy. The work after Build ends with EndConstruct on the new root, which matches the
 * BeginConstruct made inside Build.
 */
using System.Collections;
using System.Reflection;

namespace Terraceworks.Platform.UI;

/// <summary>
/// Copies a live object tree (a row template, a hidden button) under a parent: same names,
/// switches, transforms and component field values; references into the copied tree point at the
/// copies, listener lists start empty. Creation hooks run once the copy is complete.
/// </summary>
public static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static GameObject Copy(GameObject original, Transform parent, bool worldPositionStays = false)
    {
        if (original == null || original.IsDestroyed) { Log.Error("ObjectCopier: nothing to copy"); return null; }
        // Keys compare by identity, so two originals that count as equal still map to separate
        // copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(GameObject from, GameObject to)>();
        var root = Build(original, null, map, pairs, true);
        try
        {
            if (parent != null)
            {
                if (worldPositionStays)
                {
                    // The root has no parent yet, so its local pose is its world pose; it takes
                    // the original's world pose before SetParent is asked to keep it.
                    root.transform.localPosition = original.transform.position;
                    root.transform.localRotation = original.transform.rotation;
                }
                root.transform.SetParent(parent, worldPositionStays);
            }
            foreach (var (from, to) in pairs)
            {
                var fc = from.Components;
                for (int i = 0; i < fc.Count; i++)
                {
                    // Transforms were already set in Build; a component that could not be added
                    // has no map entry and is passed over below.
                    if (fc[i] is Transform || fc[i].IsDestroyed) continue;
                    if (map.TryGetValue(fc[i], out var copy)) CopyFields(fc[i], copy, map);
                }
            }
            foreach (var (from, to) in pairs) if (!from.activeSelf) to.SetActive(false);
        }
        finally { Engine.Scene.EndConstruct(root); }
        return root;
    }

    private static GameObject Build(GameObject from, Transform parent, Dictionary<object, object> map, List<(GameObject, GameObject)> pairs, bool isRoot)
    {
        // Uses the original's own transform type, so a RectTransform stays one; the type needs a
        // parameterless constructor.
        var tr = (Transform)Activator.CreateInstance(from.transform.GetType());
        var go = new GameObject(from.name, tr) { layer = from.layer, tag = from.tag };
        if (isRoot) Engine.Scene.BeginConstruct(go);
        if (parent != null) go.transform.SetParent(parent, false);
        tr.localPosition = from.transform.localPosition;
        tr.localRotation = from.transform.localRotation;
        tr.localScale = from.transform.localScale;
        if (from.transform is RectTransform src && tr is RectTransform dst)
        {
            dst.anchorMin = src.anchorMin; dst.anchorMax = src.anchorMax; dst.pivot = src.pivot; dst.sizeDelta = src.sizeDelta;
        }
        map[from] = go;
        map[from.transform] = tr;
        pairs.Add((from, go));
        foreach (var c in from.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = go.AddComponent(c.GetType());
            if (copy == null) continue;
            if (c is Behaviour b && copy is Behaviour cb && !b.enabled) cb.enabled = false;
            map[c] = copy;
        }
        for (int i = 0; i < from.transform.childCount; i++) Build(from.transform.GetChild(i).gameObject, tr, map, pairs, false);
        return go;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var f in Fields(from.GetType()))
        {
            var v = f.GetValue(from);
            f.SetValue(to, Remap(v, f.FieldType, map));
        }
    }

    private static object Remap(object v, Type fieldType, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            // A reference into the copied tree becomes its copy; one pointing outside the tree
            // keeps its target.
            case GameObject or Component: return map.TryGetValue(v, out var m) ? m : v;
            case ICopyFresh fresh: return fresh.Fresh();
            case string: return v;
        }
        // Only fields declared as List<T> get a new list, with each item remapped in turn. Other
        // reference values, such as arrays, fall through and stay shared with the original.
        if (v is IList list && fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(fieldType);
            var elem = fieldType.GetGenericArguments()[0];
            foreach (var item in list) copy.Add(Remap(item, elem, map));
            return copy;
        }
        return v;
    }

    private static FieldInfo[] Fields(Type t)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is read by itself, stopping before the engine's base classes. Readonly
            // reference fields are left out, so the copy keeps what its own constructor made.
            for (var k = t; k != null && k != typeof(Behaviour) && k != typeof(Component) && k != typeof(object); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly || f.FieldType.IsValueType || f.FieldType == typeof(string)) list.Add(f);
            fs = list.ToArray();
            s_fields[t] = fs;
            return fs;
        }
    }
}
