namespace Tovrin.Platform;

/// <summary>Receives every animation event of the players on its object (switch on <see cref="AnimationEvent.function"/>).</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent e);
}

/// <summary>Base of the components that play clips on their object (<see cref="Animator"/>, <see cref="SkeletalAnimation"/>):
/// the animation system advances them each frame after the tweens while they are enabled and active, and they raise
/// their clips' events to registered handlers and to <see cref="IAnimationEventReceiver"/> components on the object.</summary>
public abstract class AnimationPlayer : Behaviour
{
    private readonly Dictionary<string, List<Action<AnimationEvent>>> handlers = new(StringComparer.Ordinal);

    /// <summary>Calls <paramref name="handler"/> for events whose function is <paramref name="function"/>. Registrations
    /// belong to this instance and are not copied to clones (register in Awake).</summary>
    public void AddEventHandler(string function, Action<AnimationEvent> handler)
    {
        if (!handlers.TryGetValue(function, out var list)) handlers[function] = list = new();
        list.Add(handler);
    }

    public void RemoveEventHandler(string function, Action<AnimationEvent> handler)
    {
        if (handlers.TryGetValue(function, out var list)) list.Remove(handler);
    }

    /// <summary>Raises an event now, as if the clip had reached it.</summary>
    public void RaiseEvent(AnimationEvent e)
    {
        AnimationSystem.Record(this, AnimationLogKind.Event, e.function);
        bool handled = false;
        if (handlers.TryGetValue(e.function, out var list))
        {
            foreach (var h in list.ToArray())
            {
                handled = true;
                try { h(e); }
                catch (Exception ex) { Log.Error($"Animation event '{e.function}' on '{Owner?.Name}' failed: {ex}"); }
            }
        }
        var go = GameObjectOrNull;
        if (go is not null)
        {
            foreach (var c in go.Components.ToArray())
            {
                if (c is not IAnimationEventReceiver r || c.IsDestroyed || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
                handled = true;
                try { r.OnAnimationEvent(e); }
                catch (Exception ex) { Log.Error($"Animation event '{e.function}' on '{go.Name}' failed: {ex}"); }
            }
        }
        if (!handled) Log.Debug($"Animation event '{e.function}' on '{go?.Name}' has no receiver");
    }

    public void RaiseEvent(string function, string stringParameter = "") =>
        RaiseEvent(new AnimationEvent { function = function, stringParameter = stringParameter });

    /// <summary>Raises the events of <paramref name="clip"/> whose playback times lie in (from, to]; a looping clip
    /// repeats its events every loop. Stops early when <paramref name="stillPlaying"/> turns false (a handler switched
    /// the animation).</summary>
    protected void RaiseClipEvents(AnimationClip clip, double from, double to, bool looping, Func<bool> stillPlaying)
    {
        if (clip.events.Count == 0 || to <= from) return;
        double len = clip.Length;
        if (!looping || len <= 0)
        {
            foreach (var e in clip.events.OrderBy(e => e.time).ToArray())
            {
                if (e.time > from && e.time <= to) RaiseEvent(e);
                if (!stillPlaying()) return;
            }
            return;
        }
        var ordered = clip.events.OrderBy(e => e.time).ToArray();
        long first = (long)Math.Floor(Math.Max(0, from) / len);
        long last = (long)Math.Floor(to / len);
        // A huge step over a tiny clip raises at most this many loops' events.
        if (last - first > 1000) first = last - 1000;
        for (long k = first; k <= last; k++)
        {
            foreach (var e in ordered)
            {
                double at = k * len + e.time;
                if (at > from && at <= to) RaiseEvent(e);
                if (!stillPlaying()) return;
            }
        }
    }

    /// <summary>Advances by <paramref name="dt"/> scaled seconds and writes the pose.</summary>
    internal abstract void Advance(float dt);

    protected internal override void OnEnable() => AnimationSystem.Current?.Register(this);

    protected internal override void OnDisable() => AnimationSystem.Current?.Unregister(this);
}

public enum AnimationLogKind
{
    SetTrigger, ResetTrigger, SetBool, Play, Reset, EnterState,
    SetAnimation, AddAnimation, SetEmpty, ClearTrack, StartEntry, Complete,
    Event,
}

/// <summary>One line of the animation log: game time, the player, what happened, a name (trigger, state, animation,
/// event function), the track (skeletal calls) and a value (bool as 0/1, normalised time, delay, mix duration).</summary>
public sealed record AnimationLogEntry(double Time, AnimationPlayer Player, string ObjectName, AnimationLogKind Kind, string Name, int Track, float Value)
{
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Time:0.###} {ObjectName} {Kind} {Name} track={Track} value={Value:0.###}");
}

/// <summary>Advances the enabled animation players once per frame, after the tweens (<see cref="Order"/> 100), so an
/// animated property wins over a tween on the same property. Keeps a log of animator and track calls for tests.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<AnimationPlayer> players = new();

    public override int Order => 100;

    public static AnimationSystem? Current => Engine.GetSystem<AnimationSystem>();

    public BoundedLog<AnimationLogEntry> Log { get; } = new();

    internal void Register(AnimationPlayer p)
    {
        if (!players.Contains(p)) players.Add(p);
    }

    internal void Unregister(AnimationPlayer p) => players.Remove(p);

    internal static void Record(AnimationPlayer p, AnimationLogKind kind, string name, int track = 0, float value = 0) =>
        Current?.Log.Add(new AnimationLogEntry(Time.GameTimeAsDouble, p, p.Owner?.Name ?? "", kind, name, track, value));

    protected internal override void AfterSequences()
    {
        float dt = Time.DeltaTime;
        foreach (var p in players.ToArray())
        {
            if (p.IsDestroyed || !p.IsActiveAndEnabled) continue;
            try { p.Advance(dt); }
            catch (Exception e) { Platform.Log.Error($"{p.GetType().Name} on '{p.Owner?.Name}' failed: {e}"); }
        }
    }

    protected internal override void Shutdown() => players.Clear();
}
