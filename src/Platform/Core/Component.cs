using System.Collections;

namespace Tovrin.Platform;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : EngineObject
{
    [NonCloned] private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform Transform => GameObject.Transform;
    public RectTransform? RectTransform => GameObject.Transform as RectTransform;

    public override string Name
    {
        get => gameObject?.Name ?? base.Name;
        set { if (gameObject is not null) gameObject.Name = value; else base.Name = value; }
    }

    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal virtual void Attach(GameObject owner) => gameObject = owner;
    internal GameObject? Owner => gameObject;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>The component in <paramref name="reference"/> when it is set and alive; otherwise the first T on this
    /// object, stored back into the reference (null when the object has none). For fields that may be left unset,
    /// meaning "the one on this object".</summary>
    public T? ResolveOwn<T>(ref T? reference) where T : class
    {
        bool set = reference is EngineObject eo ? eo.IsAlive() : reference is not null;
        if (!set) reference = GameObject.GetComponent<T>();
        return reference;
    }
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    // Engine-side hooks for components that are not behaviours (renderers, colliders keep state in their systems).
    internal virtual void EngineActivate() { }
    internal virtual void EngineDeactivate() { }
    internal virtual void EngineDestroy() { }
}

/// <summary>A component with an enabled flag and the lifecycle hooks.
/// Awake runs once when the object is first active; OnEnable whenever it becomes enabled and active;
/// Start once before the first Update; OnDisable always before OnDestroy.</summary>
public abstract class Behaviour : Component
{
    [Field] private bool enabled = true;
    internal bool awoken;
    internal bool enabledState;   // OnEnable ran and OnDisable did not since
    internal bool started;
    internal bool startQueued;
    internal int order;           // creation order for per-frame hooks
    internal List<TimedSequence>? sequences;
    internal readonly HookMask hooks;

    protected Behaviour() => hooks = HookMask.For(GetType());

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || destroyed) return;
            enabled = value;
            var go = GameObjectOrNull;
            if (go is null || !go.activeInHierarchy) return;
            if (value) Lifecycle.ActivateComponent(this);
            else Lifecycle.DeactivateBehaviour(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabledState;

    internal GameObject? GameObjectOrNull => destroyed ? null : Owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a timed sequence; its first step runs inside this call. Refused (not running) when the
    /// behaviour is not active and enabled.</summary>
    public TimedSequence StartSequence(IEnumerator routine) => Sequences.Start(this, routine);

    public void StopSequence(TimedSequence? sequence)
    {
        if (sequence is not null && sequence.Owner == this) sequence.Stop();
    }

    public void StopAllSequences() => Sequences.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time, unless this behaviour is
    /// disabled or destroyed first. A delayed call is a timed sequence that <see cref="CancelInvoke()"/> also stops.</summary>
    public TimedSequence Invoke(Action action, float seconds) => StartInvoke(Sequences.DelayThen(seconds, action), "");

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>, then every <paramref name="repeat"/> seconds.</summary>
    public TimedSequence InvokeRepeating(Action action, float seconds, float repeat) =>
        StartInvoke(Sequences.Repeat(seconds, repeat, action), "");

    /// <summary>Calls this behaviour's parameterless method named <paramref name="operation"/> after
    /// <paramref name="seconds"/> of scaled time. An unknown name is logged and nothing is scheduled.</summary>
    public TimedSequence Invoke(string operation, float seconds)
    {
        var action = Operations.Find(this, operation);
        return action is null ? TimedSequence.NotRunning() : StartInvoke(Sequences.DelayThen(seconds, action), operation);
    }

    /// <summary>Calls the named operation after <paramref name="seconds"/>, then every <paramref name="repeat"/> seconds.</summary>
    public TimedSequence InvokeRepeating(string operation, float seconds, float repeat)
    {
        var action = Operations.Find(this, operation);
        return action is null ? TimedSequence.NotRunning() : StartInvoke(Sequences.Repeat(seconds, repeat, action), operation);
    }

    /// <summary>Cancels every pending delayed call of this behaviour; its other timed sequences go on.</summary>
    public void CancelInvoke() => Sequences.StopInvokes(this, null);

    /// <summary>Cancels the pending delayed calls of the named operation.</summary>
    public void CancelInvoke(string operation) => Sequences.StopInvokes(this, operation);

    /// <summary>Whether any delayed call of this behaviour is pending.</summary>
    public bool IsInvoking() => Sequences.HasInvokes(this, null);

    /// <summary>Whether a delayed call of the named operation is pending.</summary>
    public bool IsInvoking(string operation) => Sequences.HasInvokes(this, operation);

    private TimedSequence StartInvoke(IEnumerator routine, string operation)
    {
        var s = StartSequence(routine);
        s.invokeName = operation;
        return s;
    }
}

/// <summary>Parameterless methods of a behaviour found by name (delayed calls by operation name).</summary>
internal static class Operations
{
    private static readonly Dictionary<(Type, string), System.Reflection.MethodInfo?> cache = new();

    internal static Action? Find(Behaviour owner, string name)
    {
        var type = owner.GetType();
        System.Reflection.MethodInfo? method;
        lock (cache)
        {
            if (!cache.TryGetValue((type, name), out method))
            {
                method = Resolve(type, name);
                cache[(type, name)] = method;
            }
        }
        if (method is null)
        {
            Log.Warning($"{type.Name} has no parameterless operation '{name}'; the delayed call is dropped");
            return null;
        }
        if (method.ReturnType == typeof(void)) return (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        return () => method.Invoke(owner, null);
    }

    private static System.Reflection.MethodInfo? Resolve(Type type, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, Type.EmptyTypes);
            if (m is not null && !m.ContainsGenericParameters) return m;
        }
        return null;
    }
}

/// <summary>Which hooks a behaviour type overrides, so the frame loop skips the rest without calling them.</summary>
internal readonly struct HookMask
{
    public readonly bool Update, LateUpdate, FixedUpdate;
    private HookMask(bool u, bool l, bool f) { Update = u; LateUpdate = l; FixedUpdate = f; }

    private static readonly Dictionary<Type, HookMask> cache = new();

    public static HookMask For(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var m)) return m;
            m = new HookMask(Overrides(t, "Update"), Overrides(t, "LateUpdate"), Overrides(t, "FixedUpdate"));
            cache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return mi is not null && mi.DeclaringType != typeof(Behaviour);
    }
}
