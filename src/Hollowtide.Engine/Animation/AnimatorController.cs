using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Animation;

/// <summary>The type of an animator parameter.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition using it sets back to false.</summary>
    Trigger,
}

/// <summary>A named value the game sets and transitions test, with its starting value.</summary>
public sealed class AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat = 0f, int defaultInt = 0, bool defaultBool = false)
{
    public string Name { get; } = name;

    /// <summary>The name's hash (<see cref="Animator.StringToHash"/>), for lookups that skip the string.</summary>
    public int Hash { get; } = Animator.StringToHash(name);

    public AnimatorParameterType Type { get; } = type;

    public float DefaultFloat { get; } = defaultFloat;

    public int DefaultInt { get; } = defaultInt;

    /// <summary>Start value of a bool; triggers always start unset.</summary>
    public bool DefaultBool { get; } = type == AnimatorParameterType.Bool && defaultBool;
}

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>Float or int above the threshold.</summary>
    Greater,

    /// <summary>Float or int below the threshold.</summary>
    Less,

    /// <summary>Int equal to the threshold.</summary>
    EqualTo,

    /// <summary>Int different from the threshold.</summary>
    NotEqualTo,

    /// <summary>Bool is true.</summary>
    IsTrue,

    /// <summary>Bool is false.</summary>
    IsFalse,

    /// <summary>Trigger is set.</summary>
    Trigger,
}

/// <summary>One test a transition makes of a parameter.</summary>
public readonly record struct AnimatorCondition(int Parameter, ConditionMode Mode, float Threshold = 0f, int IntThreshold = 0);

/// <summary>
/// A way out of a state (or out of any state): taken when every condition holds and, if it has an exit
/// time, once the state's normalised time reaches it.
/// </summary>
public sealed class AnimatorTransition(int to, AnimatorCondition[] conditions)
{
    /// <summary>Index of the destination state.</summary>
    public int To { get; } = to;

    public IReadOnlyList<AnimatorCondition> Conditions => ConditionArray;

    /// <summary>The normalised time of the source state from which the transition may be taken; null for none.</summary>
    public float? ExitTime { get; init; }

    /// <summary>Crossfade seconds. Kept for the drawing side; the switch itself is instant.</summary>
    public float Duration { get; init; }

    /// <summary>For transitions from any state: whether the destination may restart itself.</summary>
    public bool CanTransitionToSelf { get; init; }

    internal AnimatorCondition[] ConditionArray { get; } = conditions;
}

/// <summary>A state: the clip it plays, its speed, and its own transitions.</summary>
public sealed class AnimatorState(string name, AnimationClip clip, float speed = 1f, int speedParameter = -1, AnimatorTransition[]? transitions = null)
{
    public string Name { get; } = name;

    public int Hash { get; } = Animator.StringToHash(name);

    /// <summary>The clip as authored; an override set may swap it.</summary>
    public AnimationClip Clip { get; } = clip;

    public float Speed { get; } = speed;

    /// <summary>Index of a float parameter that multiplies the speed, or -1.</summary>
    public int SpeedParameter { get; } = speedParameter;

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionArray;

    internal AnimatorTransition[] TransitionArray { get; } = transitions ?? [];
}

/// <summary>
/// A state machine authored as data: parameters, states with clips, transitions and a default state.
/// Shared by every animator that runs it; each animator keeps its own parameter values and state.
/// </summary>
public sealed class AnimatorController : IAsset
{
    private readonly Dictionary<string, int> _parameterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _parameterByHash = [];
    private readonly Dictionary<string, int> _stateByName = new(StringComparer.Ordinal);

    public AnimatorController(string name, AnimatorParameter[] parameters, AnimatorState[] states, AnimatorTransition[] anyStateTransitions, int defaultState = 0)
    {
        if (states.Length == 0 || defaultState < 0 || defaultState >= states.Length)
        {
            throw new ArgumentException("a controller needs at least one state and a default state among them");
        }

        Name = name;
        ParameterArray = parameters;
        StateArray = states;
        AnyStateTransitionArray = anyStateTransitions;
        DefaultState = defaultState;
        for (var i = 0; i < parameters.Length; i++)
        {
            _parameterByName.TryAdd(parameters[i].Name, i);
            _parameterByHash.TryAdd(parameters[i].Hash, i);
        }

        var clips = new List<AnimationClip>();
        for (var i = 0; i < states.Length; i++)
        {
            _stateByName.TryAdd(states[i].Name, i);
            if (!clips.Contains(states[i].Clip))
            {
                clips.Add(states[i].Clip);
            }
        }

        ClipArray = [.. clips];
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => ParameterArray;

    public IReadOnlyList<AnimatorState> States => StateArray;

    /// <summary>Transitions tried from every state, before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateTransitionArray;

    public int DefaultState { get; }

    /// <summary>The distinct clips of the states, in state order.</summary>
    public IReadOnlyList<AnimationClip> Clips => ClipArray;

    internal AnimatorParameter[] ParameterArray { get; }

    internal AnimatorState[] StateArray { get; }

    internal AnimatorTransition[] AnyStateTransitionArray { get; }

    internal AnimationClip[] ClipArray { get; }

    /// <summary>The index of a parameter, or -1.</summary>
    public int FindParameter(string name) => _parameterByName.TryGetValue(name, out var i) ? i : -1;

    public int FindParameter(int hash) => _parameterByHash.TryGetValue(hash, out var i) ? i : -1;

    /// <summary>The index of a state, or -1.</summary>
    public int FindState(string name) => _stateByName.TryGetValue(name, out var i) ? i : -1;

    /// <summary>The index of the first clip named <paramref name="clipName"/>, or -1.</summary>
    public int FindClip(string clipName)
    {
        for (var i = 0; i < ClipArray.Length; i++)
        {
            if (string.Equals(ClipArray[i].Name, clipName, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public override string ToString() => Name;
}

/// <summary>
/// Swaps clips of a controller by clip name (the game keeps one per gun): a state whose clip is named
/// like a key here plays the replacement instead. Events and timing come from the replacement.
/// </summary>
public sealed class AnimatorOverrideSet : IAsset
{
    private readonly Dictionary<string, AnimationClip> _replacements;

    public AnimatorOverrideSet(string name, AnimatorController? controller, IReadOnlyDictionary<string, AnimationClip> replacements)
    {
        Name = name;
        Controller = controller;
        _replacements = new Dictionary<string, AnimationClip>(replacements, StringComparer.Ordinal);
    }

    public string Name { get; }

    /// <summary>The controller it was authored for; null when it fits any.</summary>
    public AnimatorController? Controller { get; }

    /// <summary>Original clip name → replacement clip.</summary>
    public IReadOnlyDictionary<string, AnimationClip> Replacements => _replacements;

    /// <summary>The clip to play in place of <paramref name="original"/> (itself when not swapped).</summary>
    public AnimationClip Resolve(AnimationClip original) =>
        _replacements.TryGetValue(original.Name, out var replacement) ? replacement : original;

    public override string ToString() => Name;
}
