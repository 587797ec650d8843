/*
 * Copies a game object and its live descendants in two passes. CloneTree first builds the new
 * objects and components and records each source with its copy in a map; CopyFields then fills in
 * field values, swapping references found in that map for their copies. The map must be complete
 * before the second pass, because a field may point anywhere in the tree. Instantiate runs both
 * passes, then names, places and finally activates the clone. FieldsOf picks the fields to copy
 * and caches them per type under a lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Tovrin.Platform;

/// <summary>A field value that knows how to copy itself for a clone (event lists, for example), remapping references
/// that point inside the cloned tree.</summary>
public interface ICloneableField
{
    object CloneForInstance(Func<object?, object?> remap);
}

/// <summary>Deep clone of an object tree with in-tree reference remapping.</summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    internal static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        if (original is null || original.destroyed) throw new ArgumentException("Cannot instantiate a missing object");
        var srcGo = original as GameObject ?? (original as Component)?.GameObject
            ?? throw new ArgumentException($"Cannot instantiate {original.GetType().Name}");
        // Keys compare by identity, because EngineObject.Equals treats two destroyed objects as
        // equal.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var clone = CloneTree(srcGo, null, map);
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);
        clone.Name = srcGo.Name + " (Clone)";

        // Place, pose, then activate: Awake sees the final pose.
        var t = clone.Transform;
        if (parent is not null && !parent.destroyed)
        {
            t.parent = parent;
            parent.children.Add(t);
            clone.rootScene = null;
            if (worldPositionStays)
            {
                var srcT = srcGo.Transform;
                t.Changed();
                t.Position = srcT.Position;
                t.Rotation = srcT.Rotation;
                t.localScale = Transform.ScaleUnder(srcT.LossyScale, parent.LossyScale);
            }
        }
        else
        {
            var scene = SceneManager.SceneForNewObjects;
            clone.rootScene = scene;
            scene?.roots.Add(clone);
        }
        // Applied after parenting, so an explicit position or rotation overrides the pose kept by
        // worldPositionStays.
        if (position.HasValue) { t.Changed(); t.Position = position.Value; }
        if (rotation.HasValue) t.Rotation = rotation.Value;
        if (t is RectTransform rt) rt.Recalc(); else t.Changed();
        Lifecycle.RefreshActive(clone);

        if (original is GameObject) return (T)(EngineObject)clone;
        return (T)map[original];
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var srcT = src.Transform;
        // Creating the source's runtime type keeps a RectTransform a RectTransform; the true
        // argument also accepts a non-public constructor.
        var t = (Transform)Activator.CreateInstance(srcT.GetType(), true)!;
        var go = new GameObject(src.Name, t, null)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        go.activeSelf = src.activeSelf;
        map[src] = go;
        map[srcT] = t;
        if (parent is not null) { t.parent = parent; parent.children.Add(t); }
        foreach (var c in src.components)
        {
            // The transform was made above. A destroyed component gets no map entry, so fields
            // that refer to it keep pointing at the original.
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), true)!;
            copy.Attach(go);
            go.components.Add(copy);
            map[c] = copy;
        }
        foreach (var ch in srcT.children)
            if (!ch.destroyed) CloneTree(ch.GameObject, t, map);
        return go;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        object? Remap(object? v) => RemapValue(v, map);
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, RemapValue(f.GetValue(src), map, Remap));
    }

    private static object? RemapValue(object? v, Dictionary<EngineObject, EngineObject> map, Func<object?, object?>? remap = null)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            // A reference into the cloned tree becomes its copy; one to an object outside the tree
            // stays shared with the source.
            case EngineObject eo: return map.TryGetValue(eo, out var r) ? r : eo;
            case ICloneableField cf: return cf.CloneForInstance(remap ?? (x => RemapValue(x, map)));
            case Array arr:
                {
                    // The shallow clone is enough for value-type elements. Reference elements are
                    // remapped one by one, so nested arrays and lists are copied too.
                    var copy = (Array)arr.Clone();
                    if (!arr.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < copy.Length; i++) copy.SetValue(RemapValue(copy.GetValue(i), map), i);
                    return copy;
                }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(RemapValue(item, map));
                    return copy;
                }
            // Numbers and structs are copied by value when the field is set, while other class
            // instances, such as a dictionary, end up shared by source and clone.
            default: return v;
        }
    }

    /// <summary>Public instance fields and fields marked [Field], from the type up to (not including) Component.</summary>
    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is read by itself with DeclaredOnly.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsDefined(typeof(NonClonedAttribute))) continue;
                    // For example, Behaviour's private enabled flag is marked [Field] and is
                    // copied, while its internal awoken and started flags are not, so a clone
                    // begins its own lifecycle.
                    if (!f.IsPublic && !f.IsDefined(typeof(FieldAttribute))) continue;
                    list.Add(f);
                }
            }
            var arr = list.ToArray();
            fieldCache[type] = arr;
            return arr;
        }
    }
}
