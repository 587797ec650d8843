using System.Numerics;

namespace Tovrin.Platform;

/// <summary>Marks a non-public field that <see cref="EngineObject.Instantiate{T}(T)"/> copies to the clone.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FieldAttribute : Attribute { }

/// <summary>Marks a public field that cloning leaves at its default.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute { }

/// <summary>Base of game objects and components. A destroyed object compares equal to null;
/// use <see cref="EngineObjectExtensions.IsAlive"/> instead of ?. and ??.</summary>
public abstract class EngineObject
{
    private string name = "";
    internal bool destroyed;
    internal bool destroyPending;

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True once the object has been destroyed (end of frame after <see cref="Destroy"/>).</summary>
    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);


    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object or component at the end of the frame, or after <paramref name="delay"/> seconds
    /// (scaled). Idempotent; a null or destroyed target is ignored.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Lifecycle.Destroy(obj, delay);

    /// <summary>Destroys at once, inside the call. Only for engine code and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Lifecycle.DestroyNow(obj);

    /// <summary>Moves the object's root to the persistent scene, which outlives scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null || go.destroyed) return;
        SceneManager.MoveToPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>Deep-clones a game object (or the object of a component, returning the clone's matching component).</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Cloner.Instantiate(original, parent, false, position, rotation);

    /// <summary>The first component of type T (base types and interfaces too) on the objects of the loaded scenes and
    /// the persistent scene, or the first object when T is <see cref="GameObject"/>. Only enabled components of active
    /// objects unless <paramref name="includeInactive"/>; templates belong to no scene and are never found.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Lookup.FindObjectOfType<T>(includeInactive);

    /// <summary>Every such component (every object for <see cref="GameObject"/>), in hierarchy order. With
    /// <paramref name="includeInactive"/> this also finds components of objects that were never active (all cameras,
    /// inactive ones too).</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Lookup.FindObjectsOfType<T>(includeInactive);
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object is not destroyed.</summary>
    public static bool IsAlive(this EngineObject? o) => o is not null && !o.destroyed;
}
