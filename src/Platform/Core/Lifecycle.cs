/*
 * Moves objects and components between active, inactive and destroyed, and runs the matching
 * behaviour hooks. A change of active state goes through RefreshActive, which settles the flags of
 * a subtree and then activates or deactivates each changed object. Awake enters a behaviour in the
 * per-frame lists, and its first enabling queues the Start that RunStarts runs ahead of the
 * updates. Destroy only queues; ProcessDestroys does the work and then drops dead behaviours from
 * the lists. The state is static and shared without locks, so calls belong on one thread.
 */
namespace Tovrin.Platform;

/// <summary>Activation, enabling and destruction of objects and components, and the per-frame hook lists.</summary>
internal static class Lifecycle
{
    /// <summary>
    /// Behaviours join at Awake and stay while disabled; the run loops test enabledState and
    /// started instead of removing entries.
    /// </summary>
    private static readonly List<Behaviour> updateList = new();
    private static readonly List<Behaviour> lateList = new();
    private static readonly List<Behaviour> fixedList = new();
    private static readonly List<Behaviour> startQueue = new();
    private static readonly List<EngineObject> destroyQueue = new();
    private static readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    /// <summary>
    /// Spare lists for RefreshActive, which can re-enter itself through a hook, so each call takes
    /// its own list.
    /// </summary>
    private static readonly Stack<List<GameObject>> listPool = new();
    private static int nextOrder;
    /// <summary>
    /// Set when a destroyed behaviour may still sit in a per-frame list, so that one compaction
    /// serves a whole batch.
    /// </summary>
    private static bool listsHaveHoles;

    internal static void Reset()
    {
        updateList.Clear(); lateList.Clear(); fixedList.Clear();
        startQueue.Clear(); destroyQueue.Clear(); delayedDestroys.Clear();
        nextOrder = 0; listsHaveHoles = false;
    }

    // ---------- placement and activation

    /// <summary>A new object goes to the root of the scene that takes new objects (none while building a template).</summary>
    internal static void PlaceNew(GameObject go)
    {
        Engine.EnsureInitialized();
        var scene = SceneManager.SceneForNewObjects;
        go.rootScene = scene;
        scene?.roots.Add(go);
        // No hook runs here, since the constructor has added just the transform so far;
        // AddComponent activates later components itself.
        go.activeInHierarchy = scene is not null && scene.IsLive && go.activeSelf;
    }

    internal static bool ParentActive(GameObject go)
    {
        var p = go.Transform.parent;
        if (p is not null) return p.GameObject.activeInHierarchy;
        return go.rootScene is not null && go.rootScene.IsLive;
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the hooks of what changed.</summary>
    internal static void RefreshActive(GameObject go)
    {
        if (go.destroyed) return;
        var changed = listPool.Count > 0 ? listPool.Pop() : new List<GameObject>();
        // The flags of the whole subtree are settled before the first hook runs, so a hook that
        // looks at a relative sees its new state.
        SetFlags(go, ParentActive(go), changed);
        foreach (var g in changed)
        {
            // The flag is read again here because an earlier hook in this loop may have switched g
            // back.
            if (g.activeInHierarchy) ActivateObject(g);
            else DeactivateObject(g);
        }
        changed.Clear();
        listPool.Push(changed);
    }

    private static void SetFlags(GameObject go, bool parentActive, List<GameObject> changed)
    {
        bool now = parentActive && go.activeSelf && !go.destroyed;
        // An unchanged object ends the descent, since its children derive their flag from it.
        // Hiding a parent whose child already has activeSelf false changes the parent and stops at
        // that child.
        if (now == go.activeInHierarchy) return;
        go.activeInHierarchy = now;
        if (!now) go.deactivations++;
        changed.Add(go);
        foreach (var c in go.Transform.children) SetFlags(c.GameObject, now, changed);
    }

    private static void ActivateObject(GameObject go)
    {
        var comps = go.components;
        // Indexed because a hook may add components, which would break a foreach.
        for (int i = 0; i < comps.Count; i++)
        {
            // Awake or OnEnable may hide or destroy the object, and its remaining components must
            // then stay down.
            if (!go.activeInHierarchy || go.destroyed) return;
            ActivateComponent(comps[i]);
        }
    }

    private static void DeactivateObject(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (go.activeInHierarchy) return;
            var c = comps[i];
            if (c is Behaviour b) DeactivateBehaviour(b);
            else c.EngineDeactivate();
        }
    }

    /// <summary>Brings a component of an active object up: Awake once, then OnEnable if enabled.</summary>
    internal static void ActivateComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is not Behaviour b)
        {
            c.EngineActivate();
            return;
        }
        var go = b.Owner!;
        if (!b.awoken)
        {
            // Set before the call so that a hook leading back here can't run Awake twice. Awake
            // runs for a disabled behaviour too; Enabled decides only about OnEnable.
            b.awoken = true;
            b.order = nextOrder++;
            if (b.hooks.Update) updateList.Add(b);
            if (b.hooks.LateUpdate) lateList.Add(b);
            if (b.hooks.FixedUpdate) fixedList.Add(b);
            Call(b, Hook.Awake);
            if (!go.activeInHierarchy || b.destroyed) return;
        }
        if (b.Enabled && !b.enabledState)
        {
            b.enabledState = true;
            b.EngineActivate();
            Call(b, Hook.OnEnable);
            // OnEnable may have disabled b again, so enabledState is tested once more. The other
            // two flags keep Start to one run however often b is toggled.
            if (!b.started && !b.startQueued && b.enabledState)
            {
                b.startQueued = true;
                startQueue.Add(b);
            }
        }
    }

    internal static void DeactivateBehaviour(Behaviour b)
    {
        if (!b.enabledState) return;
        // Cleared first, so a nested call from OnDisable returns at once. EngineDeactivate follows
        // the hook, just as EngineActivate precedes OnEnable.
        b.enabledState = false;
        Sequences.StopAll(b);
        Call(b, Hook.OnDisable);
        b.EngineDeactivate();
    }

    // ---------- frame hooks

    internal static void RunStarts()
    {
        // Count is read on each pass, so a behaviour activated by a Start gets its own Start in
        // this same run.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            // Cleared even if Start is skipped below, so a behaviour disabled before its turn can
            // be queued again when next enabled.
            b.startQueued = false;
            if (b.destroyed || !b.enabledState || b.started) continue;
            b.started = true;
            Call(b, Hook.Start);
        }
        startQueue.Clear();
    }

    internal static void RunUpdates()
    {
        RunStarts();
        for (int i = 0; i < updateList.Count; i++)
        {
            var b = updateList[i];
            // A behaviour first activated by an Update is appended and reached in this loop, but
            // started is still false, so its first Update waits for the next call.
            if (b.enabledState && b.started) Call(b, Hook.Update);
        }
    }

    /// <summary>
    /// Pending starts aren't run here, so a behaviour first enabled during the updates gets no
    /// LateUpdate until RunStarts has handled it.
    /// </summary>
    internal static void RunLateUpdates()
    {
        for (int i = 0; i < lateList.Count; i++)
        {
            var b = lateList[i];
            if (b.enabledState && b.started) Call(b, Hook.LateUpdate);
        }
    }

    internal static void RunFixedUpdates()
    {
        for (int i = 0; i < fixedList.Count; i++)
        {
            var b = fixedList[i];
            if (b.enabledState && b.started) Call(b, Hook.FixedUpdate);
        }
    }

    private enum Hook { Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy }

    private static void Call(Behaviour b, Hook hook)
    {
        // A throwing hook is logged and swallowed so the remaining behaviours still run. Callers
        // set awoken, started or enabledState beforehand, so a failed hook isn't retried.
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.Awake(); break;
                case Hook.OnEnable: b.OnEnable(); break;
                case Hook.Start: b.Start(); break;
                case Hook.Update: b.Update(); break;
                case Hook.LateUpdate: b.LateUpdate(); break;
                case Hook.FixedUpdate: b.FixedUpdate(); break;
                case Hook.OnDisable: b.OnDisable(); break;
                case Hook.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{hook} of {b.GetType().Name} on '{b.Owner?.Name}' failed: {e}");
        }
    }

    // ---------- destruction

    internal static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed || obj.destroyPending) return;
        if (delay > 0f)
        {
            // destroyPending stays false while waiting, so an immediate Destroy can overtake the
            // timer; the late entry is then ignored by the check above. At game time 10, a delay
            // of 2 falls due at 12.
            delayedDestroys.Add((obj, Time.gameTime + delay));
            return;
        }
        obj.destroyPending = true;
        destroyQueue.Add(obj);
    }

    internal static void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            // Runs backwards so RemoveAt doesn't shift entries still to be visited; entries due
            // together are queued last added first.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = delayedDestroys[i];
                if (Time.gameTime + 1e-9 >= due)
                {
                    delayedDestroys.RemoveAt(i);
                    Destroy(obj, 0);
                }
            }
        }
        // The queue may grow while it is worked through: a Destroy without delay called from
        // OnDestroy is handled in this same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (listsHaveHoles)
        {
            updateList.RemoveAll(static b => b.destroyed);
            lateList.RemoveAll(static b => b.destroyed);
            fixedList.RemoveAll(static b => b.destroyed);
            listsHaveHoles = false;
        }
    }

    internal static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t: DestroyObject(t.GameObject); break;
            case Component c: DestroyComponent(c); break;
            default: obj.destroyed = true; break;
        }
    }

    private static void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        // Disable the subtree first (OnDisable always precedes OnDestroy).
        if (go.activeInHierarchy)
        {
            go.destroyPending = true;
            bool own = go.activeSelf;
            // A false activeSelf makes RefreshActive switch off the whole subtree; the object's
            // own value is put back afterwards.
            go.activeSelf = false;
            RefreshActive(go);
            go.activeSelf = own;
        }
        var all = new List<GameObject>();
        Collect(go, all);
        // OnDestroy runs for the whole subtree, parents first, before anything is detached or
        // marked, so hooks can still reach their relatives. A behaviour that never woke gets no
        // OnDestroy.
        foreach (var g in all)
        {
            foreach (var c in g.components)
            {
                if (c is Behaviour b)
                {
                    if (b.enabledState) DeactivateBehaviour(b);
                    if (b.awoken) Call(b, Hook.OnDestroy);
                }
            }
        }
        // Detach from the hierarchy.
        var t = go.Transform;
        if (t.parent is not null) t.parent.children.Remove(t);
        else go.rootScene?.roots.Remove(go);
        t.parent = null;
        go.rootScene = null;
        foreach (var g in all)
        {
            foreach (var c in g.components)
            {
                c.EngineDestroy();
                MarkComponentDestroyed(c);
            }
            g.activeInHierarchy = false;
            g.destroyed = true;
        }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.Transform.children) Collect(c.GameObject, into);
    }

    private static void DestroyComponent(Component c)
    {
        var go = c.Owner;
        if (c is Behaviour b)
        {
            if (b.enabledState) DeactivateBehaviour(b);
            if (b.awoken) Call(b, Hook.OnDestroy);
        }
        c.EngineDestroy();
        go?.components.Remove(c);
        MarkComponentDestroyed(c);
    }

    private static void MarkComponentDestroyed(Component c)
    {
        c.destroyed = true;
        if (c is Behaviour b)
        {
            // Stops sequences again, because OnDisable or OnDestroy may have started some since
            // the behaviour was deactivated.
            Sequences.StopAll(b);
            if (b.awoken && (b.hooks.Update || b.hooks.LateUpdate || b.hooks.FixedUpdate)) listsHaveHoles = true;
        }
    }

    /// <summary>Drops an unloading scene's objects: every object is disabled first, then destroyed.</summary>
    internal static void DestroySceneObjects(Scene scene)
    {
        // Copied because DestroyNow removes each root from scene.roots.
        var roots = scene.roots.ToArray();
        scene.unloading = true;
        // All roots are refreshed before any is destroyed, so an OnDisable can still reach objects
        // under other roots.
        foreach (var r in roots) RefreshActive(r);
        foreach (var r in roots) DestroyNow(r);
        scene.roots.Clear();
    }
}
