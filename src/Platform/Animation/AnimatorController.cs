namespace Tovrin.Platform;

public enum AnimatorParameterType { Trigger, Bool }

public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public bool defaultValue;
}

/// <summary>A state plays one clip (or none) at <c>speed</c>; the clip's loop flag decides whether it wraps.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
}

public enum AnimatorConditionMode { If, IfNot }

/// <summary>Holds when the parameter is set (<c>If</c>) or clear (<c>IfNot</c>). A trigger that makes a transition
/// happen is cleared by it.</summary>
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode;

    public static AnimatorCondition If(string parameter) => new() { parameter = parameter, mode = AnimatorConditionMode.If };
    public static AnimatorCondition IfNot(string parameter) => new() { parameter = parameter, mode = AnimatorConditionMode.IfNot };
}

/// <summary>From a state (or <see cref="AnimatorController.AnyState"/>) to another when every condition holds and, with
/// an exit time, once the state's normalised time has reached it. Switching is instant.</summary>
public sealed class AnimatorTransition
{
    public string from = "";
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;
}

/// <summary>An animator's states, parameters and transitions: built in code or read from a JSON data asset.</summary>
public sealed class AnimatorController : DataAsset
{
    /// <summary>The <c>from</c> of a transition that may leave any state (never to the state it is in).</summary>
    public const string AnyState = "Any State";

    public List<AnimatorParameter> parameters = new();
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();
    /// <summary>The initial state; empty means the first state.</summary>
    public string defaultState = "";

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in states) if (s.name == stateName) return s;
        return null;
    }

    public AnimatorParameter? FindParameter(string parameterName)
    {
        foreach (var p in parameters) if (p.name == parameterName) return p;
        return null;
    }

    public AnimatorState? DefaultState => (defaultState.Length > 0 ? FindState(defaultState) : null) ?? states.FirstOrDefault();

    /// <summary>Every clip of the states, each once, in state order.</summary>
    public IReadOnlyList<AnimationClip> Clips =>
        states.Select(s => s.clip).Where(c => c is not null).Distinct().ToList()!;

    // ---- building in code

    public AnimatorController AddState(string stateName, AnimationClip? clip, float speed = 1f)
    {
        states.Add(new AnimatorState { name = stateName, clip = clip, speed = speed });
        return this;
    }

    public AnimatorController AddTrigger(string parameterName)
    {
        parameters.Add(new AnimatorParameter { name = parameterName, type = AnimatorParameterType.Trigger });
        return this;
    }

    public AnimatorController AddBool(string parameterName, bool defaultValue = false)
    {
        parameters.Add(new AnimatorParameter { name = parameterName, type = AnimatorParameterType.Bool, defaultValue = defaultValue });
        return this;
    }

    public AnimatorController AddTransition(string fromState, string toState, params AnimatorCondition[] conditions)
    {
        transitions.Add(new AnimatorTransition { from = fromState, to = toState, conditions = conditions.ToList() });
        return this;
    }

    /// <summary>A transition that waits until the state's normalised time reaches <paramref name="exitTime"/>.</summary>
    public AnimatorController AddExitTransition(string fromState, string toState, float exitTime = 1f, params AnimatorCondition[] conditions)
    {
        transitions.Add(new AnimatorTransition { from = fromState, to = toState, conditions = conditions.ToList(), hasExitTime = true, exitTime = exitTime });
        return this;
    }
}
