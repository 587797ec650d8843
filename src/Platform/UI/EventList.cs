using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tovrin.Platform;

/// <summary>An event on a component that templates and scenes wire up (a button's click, a slider's value change).
/// <see cref="Invoke"/> calls the listeners in the order they were added, on a snapshot: listeners added or removed
/// during a call take part from the next call. A failing listener is logged and the others still run.
/// <para>Cloning (<see cref="EngineObject.Instantiate{T}(T)"/>) copies every listener. A listener that is a method of
/// an engine object inside the cloned tree is bound to that object's clone. A lambda whose captured variables hold
/// objects of the cloned tree is bound to a copy of its captured variables in which those objects are replaced by
/// their clones (variables shared by several listeners of one list stay shared among the copies). Every other
/// listener (static methods, methods of objects outside the tree, lambdas that capture nothing of the tree) is copied
/// as it is. Like any cloned state, the list must sit in a public (or [Field]) field that is not read-only.</para></summary>
public abstract class EventListBase : ICloneableField
{
    private protected readonly List<Delegate> listeners = new();

    public int ListenerCount => listeners.Count;
    public bool HasListeners => listeners.Count > 0;

    public void RemoveAllListeners() => listeners.Clear();

    private protected void Add(Delegate? d)
    {
        if (d is not null) listeners.Add(d);
    }

    /// <summary>Removes the last added listener equal to <paramref name="d"/> (same method and target).</summary>
    private protected void Remove(Delegate? d)
    {
        if (d is null) return;
        int i = listeners.LastIndexOf(d);
        if (i >= 0) listeners.RemoveAt(i);
    }

    private protected void Raise<TState>(TState state, Action<Delegate, TState> call)
    {
        if (listeners.Count == 0) return;
        var snapshot = listeners.ToArray();
        foreach (var d in snapshot)
        {
            try { call(d, state); }
            catch (Exception e) { Log.Error($"Listener {d.Method.Name} failed: {e}"); }
        }
    }

    object ICloneableField.CloneForInstance(Func<object?, object?> remap)
    {
        var copy = (EventListBase)Activator.CreateInstance(GetType(), true)!;
        var closures = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var d in listeners) copy.listeners.Add(Rebind(d, remap, closures));
        return copy;
    }

    private static Delegate Rebind(Delegate d, Func<object?, object?> remap, Dictionary<object, object> closures)
    {
        var target = d.Target;
        if (target is null || d.GetInvocationList().Length > 1) return d;
        object? newTarget = target is EngineObject ? remap(target) : CopyClosure(target, remap, closures);
        if (newTarget is null || ReferenceEquals(newTarget, target)) return d;
        if (!d.Method.DeclaringType!.IsInstanceOfType(newTarget)) return d;
        return Delegate.CreateDelegate(d.GetType(), newTarget, d.Method);
    }

    /// <summary>A copy of a compiler-made closure with its engine-object fields remapped (nested closures too), or
    /// the closure itself when nothing in it points into the cloned tree.</summary>
    private static object CopyClosure(object closure, Func<object?, object?> remap, Dictionary<object, object> closures)
    {
        if (closures.TryGetValue(closure, out var done)) return done;
        var type = closure.GetType();
        if (!type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.IsValueType) return closure;
        closures[closure] = closure; // a closure that reaches itself again keeps the original there
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        object? copy = null;
        foreach (var f in fields)
        {
            var v = f.GetValue(closure);
            object? nv = v switch
            {
                EngineObject => remap(v),
                Delegate inner => Rebind(inner, remap, closures),
                not null when v.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false) => CopyClosure(v, remap, closures),
                _ => v,
            };
            if (ReferenceEquals(nv, v)) continue;
            if (copy is null)
            {
                copy = RuntimeHelpers.GetUninitializedObject(type);
                foreach (var g in fields) g.SetValue(copy, g.GetValue(closure));
            }
            f.SetValue(copy, nv);
        }
        var result = copy ?? closure;
        closures[closure] = result;
        return result;
    }
}

/// <summary>An event list without arguments.</summary>
public sealed class EventList : EventListBase
{
    public void AddListener(Action listener) => Add(listener);
    public void RemoveListener(Action listener) => Remove(listener);
    public void Invoke() => Raise(0, static (d, _) => ((Action)d)());
}

/// <summary>An event list with one argument (a slider's value, a toggle's state, a category).</summary>
public sealed class EventList<T> : EventListBase
{
    public void AddListener(Action<T> listener) => Add(listener);
    public void RemoveListener(Action<T> listener) => Remove(listener);
    public void Invoke(T value) => Raise(value, static (d, v) => ((Action<T>)d)(v));
}

/// <summary>An event list with two arguments.</summary>
public sealed class EventList<T1, T2> : EventListBase
{
    public void AddListener(Action<T1, T2> listener) => Add(listener);
    public void RemoveListener(Action<T1, T2> listener) => Remove(listener);
    public void Invoke(T1 a, T2 b) => Raise((a, b), static (d, v) => ((Action<T1, T2>)d)(v.a, v.b));
}
