using System.Text.Json;

namespace Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A parameter of a controller with its starting value (bools and triggers start from <see cref="DefaultBool"/>).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false);

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a transition on a parameter (a trigger counts as set with <see cref="ConditionMode.If"/>).</summary>
public sealed record AnimatorCondition(int Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A move to <see cref="Target"/> once all conditions hold and, with an exit time, once the state's
/// normalised time has reached it. Triggers named in the conditions are used up when it is taken.
/// </summary>
public sealed record AnimatorTransition(int Target, AnimatorCondition[] Conditions, float? ExitTime, bool ToSelf);

/// <summary>A behaviour written in a state: its registered type and the fields to bind on each new instance.</summary>
public sealed record BehaviourEntry(string TypeName, Type Type, JsonElement Fields, bool HasFields);

public sealed class AnimatorState
{
    internal AnimatorState(int index, string name, AnimationClip clip, float speed, BehaviourEntry[] behaviours)
    {
        Index = index;
        Name = name;
        Clip = clip;
        Speed = speed;
        Behaviours = behaviours;
        HasBehaviours = behaviours.Length > 0;
    }

    public int Index { get; }
    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; }
    public IReadOnlyList<BehaviourEntry> Behaviours { get; }
    internal bool HasBehaviours { get; }
    internal AnimatorTransition[] Transitions { get; set; } = [];

    public override string ToString() => Name;
}

/// <summary>
/// A state machine read from content/animations/: parameters, states with clips and behaviours, a
/// default state, and transitions from a state or from any state. Shared by every object that uses
/// it; each <see cref="Animator"/> keeps its own parameter values, current state and behaviours.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    internal AnimatorController(string path, AnimatorParameter[] parameters, AnimatorState[] states, int defaultState, AnimatorTransition[] anyState)
    {
        Path = path;
        Parameters = parameters;
        States = states;
        DefaultState = defaultState;
        AnyStateTransitions = anyState;
        for (var i = 0; i < parameters.Length; i++) _parameterIndex[parameters[i].Name] = i;
        for (var i = 0; i < states.Length; i++) _stateIndex[states[i].Name] = i;
    }

    /// <summary>Content path the controller was read from.</summary>
    public string Path { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    internal AnimatorState[] States { get; }
    public int DefaultState { get; }
    internal AnimatorTransition[] AnyStateTransitions { get; }

    /// <summary>Parameter index by name (names are case-sensitive), or -1.</summary>
    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>State index by name (names are case-sensitive: "Run" and "run" are two states), or -1.</summary>
    public int StateIndex(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;

    public AnimatorState State(int index) => States[index];

    public int StateCount => States.Length;

    public override string ToString() => Path;
}
