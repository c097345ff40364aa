namespace Heartline.Engine;

public enum AnimatorParameterKind { Float, Int, Bool, Trigger }

/// <summary>How a transition condition compares a parameter with its value.</summary>
public enum ConditionOp { Equals, NotEquals, Greater, Less, IsSet }

/// <summary>
/// A character's animation state machine as data: parameters, states playing clips, and transitions on
/// parameter conditions or on a state's exit time, each with a cross-fade. Shared by every animator that uses it.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    internal readonly List<AnimatorParameter> parameters = new();
    internal readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    internal readonly List<AnimatorState> states = new();
    internal readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> anyStateTransitions = new();
    internal int defaultState;

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public string DefaultState => states.Count > 0 ? states[defaultState].Name : "";

    public AnimatorController() { }

    public AnimatorController(string name) => Name = name;

    // Building, for the loader and for tests.

    public AnimatorController AddParameter(string name, AnimatorParameterKind kind, float defaultValue = 0f)
    {
        if (parameterIndex.ContainsKey(name)) throw new ArgumentException($"parameter '{name}' appears twice");
        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, kind, defaultValue));
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (stateIndex.ContainsKey(name)) throw new ArgumentException($"state '{name}' appears twice");
        var s = new AnimatorState(name, clip, speed, states.Count);
        stateIndex[name] = states.Count;
        states.Add(s);
        return s;
    }

    public void SetDefaultState(string name)
    {
        if (!stateIndex.TryGetValue(name, out int i)) throw new ArgumentException($"no state '{name}'");
        defaultState = i;
    }

    /// <summary>Adds a transition; from is a state name, or "*" for a transition from any state.</summary>
    public AnimatorTransition AddTransition(string from, string to, float duration, float? exitTime = null)
    {
        if (!stateIndex.TryGetValue(to, out int target)) throw new ArgumentException($"no state '{to}'");
        var t = new AnimatorTransition(this, target, Math.Max(0f, duration), exitTime);
        if (from == "*") anyStateTransitions.Add(t);
        else if (stateIndex.TryGetValue(from, out int src)) states[src].transitions.Add(t);
        else throw new ArgumentException($"no state '{from}'");
        return t;
    }

    internal int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;
    internal int StateIndex(string name) => stateIndex.TryGetValue(name, out int i) ? i : -1;
}

public sealed class AnimatorParameter
{
    public string Name { get; }
    public AnimatorParameterKind Kind { get; }
    public float DefaultValue { get; }

    internal AnimatorParameter(string name, AnimatorParameterKind kind, float defaultValue)
    {
        Name = name; Kind = kind; DefaultValue = defaultValue;
    }
}

public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new();

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    internal int Index { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    internal AnimatorState(string name, AnimationClip? clip, float speed, int index)
    {
        Name = name; Clip = clip; Speed = speed; Index = index;
    }
}

public sealed class AnimatorTransition
{
    internal readonly List<TransitionCondition> conditions = new();

    internal int Target { get; }
    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; }
    /// <summary>When set, the transition waits until the state has played this many times its clip's length (0.9 = 90%).</summary>
    public float? ExitTime { get; }
    /// <summary>Where the target state starts, as a fraction of its clip.</summary>
    public float Offset { get; set; }
    /// <summary>Whether a transition from any state may restart the state it leads to while that state plays.</summary>
    public bool CanTransitionToSelf { get; set; }

    private readonly AnimatorController owner;

    internal AnimatorTransition(AnimatorController owner, int target, float duration, float? exitTime)
    {
        this.owner = owner; Target = target; Duration = duration; ExitTime = exitTime;
    }

    public string TargetState => owner.states[Target].Name;

    /// <summary>Adds a condition on a parameter; a trigger needs no operator (it is IsSet).</summary>
    public AnimatorTransition When(string parameter, ConditionOp op = ConditionOp.IsSet, float value = 0f)
    {
        int index = owner.ParameterIndex(parameter);
        if (index < 0) throw new ArgumentException($"no parameter '{parameter}'");
        var kind = owner.parameters[index].Kind;
        if (kind == AnimatorParameterKind.Trigger) op = ConditionOp.IsSet;
        else if (op == ConditionOp.IsSet)
        {
            if (kind != AnimatorParameterKind.Bool) throw new ArgumentException($"'{parameter}' is a {kind} parameter: give an operator and a value");
            op = ConditionOp.Equals; value = 1f;
        }
        conditions.Add(new TransitionCondition(index, op, value));
        return this;
    }
}

internal readonly record struct TransitionCondition(int Parameter, ConditionOp Op, float Value);
