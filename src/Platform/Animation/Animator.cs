namespace Tovrin.Platform;

/// <summary>Plays an <see cref="AnimatorController"/> on its object (one layer, layer 0): the current state's clip
/// advances at <see cref="Speed"/> × the state's speed, and transitions follow triggers, bools and exit times.
/// Rules: a trigger stays set until a transition uses it or it is reset (<see cref="ResetTrigger"/>,
/// <see cref="SetBool"/> false, <see cref="ResetToInitialState"/>); at most one transition is taken per frame;
/// names the controller does not declare, unknown states and other layers are ignored with a warning.
/// Disabling pauses the animator where it is; enabling continues.</summary>
public sealed class Animator : AnimationPlayer
{
    [Field] private AnimatorController? controller;
    [Field] private float speed = 1f;

    private readonly Dictionary<string, bool> values = new(StringComparer.Ordinal);
    private AnimatorState? state;
    private double stateTime;
    private double eventCursor;
    private bool initialised;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            initialised = false;
        }
    }

    /// <summary>Multiplies every state's speed; 0 holds the pose (scrubbing with <see cref="Play(string, int, float)"/>).</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsNaN(value) ? 0 : value;
    }

    public string? CurrentStateName { get { Init(); return state?.name; } }

    /// <summary>The clip of the current state, or null.</summary>
    public AnimationClip? CurrentClip { get { Init(); return state?.clip; } }

    /// <summary>Length in seconds of the current state's clip; 0 without one.</summary>
    public float CurrentClipLength => CurrentClip?.Length ?? 0f;

    /// <summary>The current state's own speed (not multiplied by <see cref="Speed"/>); 1 without a state.</summary>
    public float CurrentStateSpeed { get { Init(); return state?.speed ?? 1f; } }

    /// <summary>Time in the current state over its clip's length (1 per completed pass; it keeps growing past 1).</summary>
    public float NormalizedTime { get { Init(); return (float)Normalized(); } }

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    /// <summary>Every clip of the controller, each once, in state order.</summary>
    public IReadOnlyList<AnimationClip> Clips => controller?.Clips ?? Array.Empty<AnimationClip>();

    public void SetTrigger(string name) => SetValue(name, true, AnimationLogKind.SetTrigger);

    public void ResetTrigger(string name) => SetValue(name, false, AnimationLogKind.ResetTrigger);

    /// <summary>Sets a bool; on a trigger's name it sets or clears the trigger.</summary>
    public void SetBool(string name, bool value) => SetValue(name, value, AnimationLogKind.SetBool);

    public bool GetBool(string name)
    {
        Init();
        return values.TryGetValue(name, out var v) && v;
    }

    /// <summary>Plays a state from its start.</summary>
    public void Play(string stateName) => Play(stateName, 0, 0f, true);

    /// <summary>Plays a state on layer 0 at a normalised time (0 start, 1 end of the clip). An event exactly at that
    /// time is not raised, so scrubbing does not repeat it.</summary>
    public void Play(string stateName, int layer, float normalizedTime) => Play(stateName, layer, normalizedTime, false);

    private void Play(string stateName, int layer, float normalizedTime, bool fromStart)
    {
        Init();
        AnimationSystem.Record(this, AnimationLogKind.Play, stateName, layer, normalizedTime);
        if (layer != 0) { Log.Warning($"Animator on '{Owner?.Name}' has only layer 0 (asked {layer})"); return; }
        var s = controller?.FindState(stateName);
        if (s is null) { Log.Warning($"Animator on '{Owner?.Name}' has no state '{stateName}'"); return; }
        Enter(s, (float.IsNaN(normalizedTime) ? 0 : normalizedTime) * Length(s), fromStart);
        ApplyPose();
    }

    /// <summary>Back to the default state at its start, every parameter at its default, and that pose written.</summary>
    public void ResetToInitialState()
    {
        AnimationSystem.Record(this, AnimationLogKind.Reset, "");
        initialised = false;
        Init();
        ApplyPose();
    }

    private void SetValue(string name, bool value, AnimationLogKind kind)
    {
        Init();
        AnimationSystem.Record(this, kind, name, 0, value ? 1 : 0);
        if (controller?.FindParameter(name) is null)
        {
            Log.Warning($"Animator on '{Owner?.Name}' has no parameter '{name}'");
            return;
        }
        values[name] = value;
    }

    private void Init()
    {
        if (initialised) return;
        initialised = true;
        values.Clear();
        state = null;
        if (controller is null) return;
        foreach (var p in controller.parameters) values[p.name] = p.type == AnimatorParameterType.Bool && p.defaultValue;
        var d = controller.DefaultState;
        if (d is not null) Enter(d, 0, true);
    }

    private void Enter(AnimatorState s, double time, bool fromStart)
    {
        state = s;
        stateTime = time;
        eventCursor = fromStart ? -1e-9 : time;
        AnimationSystem.Record(this, AnimationLogKind.EnterState, s.name, 0, (float)time);
    }

    private static double Length(AnimatorState s) => s.clip?.Length ?? 0;

    private double Normalized()
    {
        if (state is null) return 0;
        var len = Length(state);
        return len > 0 ? stateTime / len : 1;
    }

    internal override void Advance(float dt)
    {
        Init();
        if (state is null) return;
        var s = state;
        stateTime += dt * speed * s.speed;
        if (s.clip is not null && stateTime > eventCursor)
        {
            var from = eventCursor;
            eventCursor = stateTime;
            RaiseClipEvents(s.clip, from, stateTime, s.clip.loop, () => ReferenceEquals(state, s) && !IsDestroyed);
        }
        if (IsDestroyed) return;
        if (ReferenceEquals(state, s)) TakeTransition();
        ApplyPose();
    }

    private void TakeTransition()
    {
        if (controller is null || state is null) return;
        foreach (var pass in new[] { true, false })
        {
            foreach (var t in controller.transitions)
            {
                bool any = t.from == AnimatorController.AnyState;
                if (any != pass || (!any && t.from != state.name)) continue;
                if (any && t.to == state.name) continue;
                if (t.hasExitTime && Normalized() + 1e-6 < t.exitTime) continue;
                if (!t.conditions.All(Holds)) continue;
                var target = controller.FindState(t.to);
                if (target is null) { Log.Warning($"Animator on '{Owner?.Name}': transition to unknown state '{t.to}'"); continue; }
                foreach (var c in t.conditions)
                    if (c.mode == AnimatorConditionMode.If && controller.FindParameter(c.parameter)?.type == AnimatorParameterType.Trigger)
                        values[c.parameter] = false;
                Enter(target, 0, true);
                return;
            }
        }
    }

    private bool Holds(AnimatorCondition c)
    {
        bool v = values.TryGetValue(c.parameter, out var b) && b;
        return c.mode == AnimatorConditionMode.If ? v : !v;
    }

    private void ApplyPose()
    {
        if (state?.clip is not { } clip || destroyed) return;
        AnimationTargets.ApplyPose(Transform, clip, clip.TimeAt(stateTime, clip.loop));
    }
}
