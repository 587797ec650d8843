namespace Tovrin.Platform;

/// <summary>An object in the hierarchy: name, tag, layer, active flag, one transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    /// <summary>The scene of a root object; children read their root's.</summary>
    internal Scene? rootScene;
    /// <summary>Counts the times the object left the active hierarchy, so owner-bound calls notice a hide and show
    /// within one frame.</summary>
    internal int deactivations;

    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; private set; }

    /// <summary>A new active object at the root of the scene being built (or the active scene).</summary>
    public GameObject(string name = "GameObject") : this(name, false) { }

    /// <param name="ui">true to give the object a <see cref="RectTransform"/>.</param>
    public GameObject(string name, bool ui)
    {
        Name = name;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Lifecycle.PlaceNew(this);
    }

    /// <summary>An object with the given components added in order.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name, false)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal GameObject(string name, Transform transform, Scene? scene)
    {
        Name = name;
        Transform = transform;
        transform.Attach(this);
        components.Add(transform);
        rootScene = scene;
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public Scene? Scene => Transform.Root.GameObject.rootScene;

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        Lifecycle.RefreshActive(this);
    }

    /// <summary>Swaps the plain transform for a rect transform, keeping the local pose (a world object that gets a rect).</summary>
    public RectTransform EnsureRectTransform()
    {
        if (Transform is RectTransform rt) return rt;
        var old = Transform;
        rt = new RectTransform();
        rt.Attach(this);
        var local = old.localPosition;
        old.MoveStateTo(rt);
        components[0] = rt;
        Transform = rt;
        old.destroyed = true;
        rt.anchoredPosition = System.Numerics.Vector2.Zero;
        rt.Recalc();
        rt.LocalPosition = local;
        return rt;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (destroyed) return c;
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform");
        c.Attach(this);
        components.Add(c);
        if (activeInHierarchy) Lifecycle.ActivateComponent(c);
        return c;
    }

    /// <summary>The first component of type T (base types and interfaces too), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>Components in a snapshot, for iteration that may add or remove.</summary>
    public IReadOnlyList<Component> Components => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Lookup.InChildren<T>(this, includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Lookup.AllInChildren<T>(this, includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class => Lookup.InParent<T>(this, includeInactive);

    /// <summary>First active object of that name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => Lookup.FindByName(name);

    public static GameObject? FindWithTag(string tag) => Lookup.FindByTag(tag);
}
