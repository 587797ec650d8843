/*
 * Searches objects and components by type, name, tag or path with plain depth-first walks; nothing
 * is cached, so the cost grows with the hierarchy. The child and parent searches start at a given
 * object and include it. The scene-wide ones draw on AllObjects, which chains Walk over the roots
 * of each loaded scene, while FindByPath goes through the roots itself. Where several objects
 * match, the first in hierarchy order wins.
 */
namespace Tovrin.Platform;

/// <summary>Component and object look-ups over the hierarchy and the loaded scenes.</summary>
internal static class Lookup
{
    internal static T? InChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        // An inactive object can be skipped with its whole branch, because nothing below it is
        // active in the hierarchy.
        if (!includeInactive && !go.activeInHierarchy) return null;
        foreach (var c in go.components) if (c is T t && !c.destroyed && (includeInactive || IsOn(c))) return t;
        foreach (var ch in go.Transform.children)
        {
            var r = InChildren<T>(ch.GameObject, includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>
    /// Components that aren't behaviours have no enabled switch here and count as on.
    /// </summary>
    private static bool IsOn(Component c) => c is not Behaviour b || b.Enabled;

    internal static List<T> AllInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        var list = new List<T>();
        AllInChildren(go, includeInactive, list);
        return list;
    }

    private static void AllInChildren<T>(GameObject go, bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var ch in go.Transform.children) AllInChildren(ch.GameObject, includeInactive, into);
    }

    internal static T? InParent<T>(GameObject go, bool includeInactive) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.parent)
        {
            var g = t.GameObject;
            // The loop still steps to the parent, so an inactive object under an active one is
            // passed over and the active ancestor is searched.
            if (!includeInactive && !g.activeInHierarchy) continue;
            var c = g.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every object of the loaded scenes (persistent scene included), depth first in hierarchy order.</summary>
    internal static IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in SceneManager.LoadedScenesWithPersistent())
        {
            // The copy lets a caller add or remove roots between two yielded objects.
            foreach (var root in scene.roots.ToArray())
                foreach (var g in Walk(root, includeInactive)) yield return g;
        }
    }

    internal static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        // Evaluated only when the walk gets here, so an object destroyed or hidden by the caller
        // in the meantime is left out with its children.
        if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) yield break;
        yield return go;
        // Read after the caller has handled go, so children it added to go are visited as well.
        foreach (var c in go.Transform.children.ToArray())
            foreach (var g in Walk(c.GameObject, includeInactive)) yield return g;
    }

    /// <summary>The first component of type T in the loaded scenes, or the first object when T is <see cref="GameObject"/>.</summary>
    internal static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var g in AllObjects(includeInactive))
        {
            // Also matches when T is a base type of GameObject, such as EngineObject; the object
            // then comes before its components.
            if (g is T go) return go;
            foreach (var c in g.components)
                if (c is T t && !c.destroyed && (includeInactive || IsOn(c))) return t;
        }
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes (every object when T is <see cref="GameObject"/>),
    /// in hierarchy order.</summary>
    internal static List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var g in AllObjects(includeInactive))
        {
            if (g is T go) list.Add(go);
            foreach (var c in g.components)
                if (c is T t && !c.destroyed && (includeInactive || IsOn(c))) list.Add(t);
        }
        return list;
    }

    internal static GameObject? FindByName(string name)
    {
        foreach (var g in AllObjects(false)) if (g.Name == name) return g;
        return null;
    }

    internal static GameObject? FindByTag(string tag)
    {
        foreach (var g in AllObjects(false)) if (g.CompareTag(tag)) return g;
        return null;
    }

    /// <summary>Resolves "a/b/c" from a scene root, or "find:NAME" for the first active object of that name.</summary>
    internal static GameObject? FindByPath(string path)
    {
        // The prefix is five characters long, so "find:Door" searches for "Door", among active
        // objects only.
        if (path.StartsWith("find:", StringComparison.Ordinal)) return FindByName(path[5..]);
        // Splits at the first slash only: "a/b/c" gives "a" and "b/c", and the rest is left to
        // Transform.Find.
        var parts = path.Split('/', 2);
        foreach (var scene in SceneManager.LoadedScenesWithPersistent())
        {
            foreach (var root in scene.roots)
            {
                if (root.destroyed || root.Name != parts[0]) continue;
                if (parts.Length == 1) return root;
                var t = root.Transform.Find(parts[1]);
                // A root without the wanted child doesn't end the search, since another root may
                // share its name. Inactive roots are accepted here.
                if (t is not null) return t.GameObject;
            }
        }
        return null;
    }
}
