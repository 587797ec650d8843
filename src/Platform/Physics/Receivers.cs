namespace Tovrin.Platform;

/// <summary>Calls an optional callback interface on the enabled behaviours of an object, in component order. A failing
/// handler is logged and the others still run.</summary>
internal static class Receivers
{
    private static readonly Stack<List<Component>> pool = new();

    internal static void Send<T>(GameObject? go, Action<T> call) where T : class =>
        Send<T, Action<T>>(go, call, static (h, c) => c(h));

    internal static void Send<T, TState>(GameObject? go, TState state, Action<T, TState> call) where T : class
    {
        if (go is null || go.destroyed || !go.activeInHierarchy) return;
        var snapshot = pool.Count > 0 ? pool.Pop() : new List<Component>();
        snapshot.AddRange(go.components);
        try
        {
            foreach (var c in snapshot)
            {
                if (c is not T handler || c is not Behaviour b || !b.enabledState || b.destroyed) continue;
                try { call(handler, state); }
                catch (Exception e) { Log.Error($"{typeof(T).Name} of {c.GetType().Name} on '{go.Name}' failed: {e}"); }
            }
        }
        finally
        {
            snapshot.Clear();
            pool.Push(snapshot);
        }
    }
}
