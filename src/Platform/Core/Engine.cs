namespace Tovrin.Platform;

/// <summary>A subsystem the frame loop drives (input, physics, tweens, drawing, audio). Systems are created fresh on
/// every <see cref="Engine.Reset"/> from the factories in <see cref="EngineModules"/>.</summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;
    /// <summary>After the main-thread pump, before fixed steps: input snapshot, pointer and collider events.</summary>
    protected internal virtual void EarlyUpdate() { }
    /// <summary>Once per fixed step, after the FixedUpdate hooks: physics and contacts.</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>After Update and the timed sequences: tweens, then delayed calls.</summary>
    protected internal virtual void AfterSequences() { }
    /// <summary>After LateUpdate: layout and the draw list.</summary>
    protected internal virtual void Draw() { }
    /// <summary>Last thing of the frame, after destroys and scene changes.</summary>
    protected internal virtual void EndOfFrame() { }
    /// <summary>When the engine is reset or shut down.</summary>
    protected internal virtual void Shutdown() { }
}

/// <summary>The frame loop. Order of a frame: main-thread pump → input and pointer events → fixed steps (FixedUpdate,
/// physics, contacts) → Start and Update → timed sequences → tweens and delayed calls → LateUpdate → draw →
/// end of frame (end-of-frame waits, scene changes, destroys).</summary>
public static class Engine
{
    private static readonly List<EngineSystem> systems = new();
    private static double fixedAccumulator;

    /// <summary>True while <see cref="Tick"/> runs.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Most fixed steps in one frame (a stall does not cascade).</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    static Engine() => Reset();

    /// <summary>Makes sure the engine has started (its first reset ran), so nothing made before is dropped by it.</summary>
    public static void EnsureInitialized() { }

    public static IReadOnlyList<EngineSystem> Systems => systems;

    public static T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public static T System<T>() where T : EngineSystem => GetSystem<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not running");

    public static void AddSystem(EngineSystem system)
    {
        systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public static void Tick(float unscaledDelta)
    {
        if (InFrame) throw new InvalidOperationException("Engine.Tick is not re-entrant");
        InFrame = true;
        try
        {
            Time.Advance(unscaledDelta);
            MainThread.Pump();
            for (int i = 0; i < systems.Count; i++) Guard(systems[i], 0, 0);

            fixedAccumulator += Time.DeltaTime;
            int steps = 0;
            float fdt = Time.FixedDeltaTime;
            while (fixedAccumulator + 1e-9 >= fdt && steps < MaxFixedStepsPerFrame)
            {
                fixedAccumulator -= fdt;
                steps++;
                Time.InFixedStep = true;
                Lifecycle.RunFixedUpdates();
                for (int i = 0; i < systems.Count; i++) Guard(systems[i], 1, fdt);
                Time.InFixedStep = false;
            }
            if (steps == MaxFixedStepsPerFrame) fixedAccumulator = 0;

            Lifecycle.RunUpdates();
            Sequences.Advance();
            for (int i = 0; i < systems.Count; i++) Guard(systems[i], 2, 0);
            Lifecycle.RunLateUpdates();
            for (int i = 0; i < systems.Count; i++) Guard(systems[i], 3, 0);

            Sequences.AdvanceEndOfFrame();
            SceneManager.ProcessOperations();
            Lifecycle.ProcessDestroys();
            for (int i = 0; i < systems.Count; i++) Guard(systems[i], 4, 0);
        }
        finally
        {
            InFrame = false;
        }
    }

    private static void Guard(EngineSystem s, int phase, float dt)
    {
        try
        {
            switch (phase)
            {
                case 0: s.EarlyUpdate(); break;
                case 1: s.FixedStep(dt); break;
                case 2: s.AfterSequences(); break;
                case 3: s.Draw(); break;
                case 4: s.EndOfFrame(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{s.GetType().Name} failed: {e}");
        }
    }

    /// <summary>Drops every object, scene, sequence, tween and cache and starts a fresh engine with one empty scene.
    /// Also resets the registered statics (<see cref="Statics"/>).</summary>
    public static void Reset()
    {
        foreach (var s in systems)
        {
            try { s.Shutdown(); } catch (Exception e) { Log.Error($"{s.GetType().Name} shutdown failed: {e}"); }
        }
        systems.Clear();
        InFrame = false;
        fixedAccumulator = 0;
        Time.Reset();
        WallClock.Reset();
        MainThread.Reset();
        Sequences.Reset();
        Lifecycle.Reset();
        SceneManager.Reset();
        Resources.Reset();
        Statics.ResetAll();
        foreach (var f in EngineModules.Systems) AddSystem(f());
    }
}
