using System.Numerics;
using System.Reflection;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Animation;

/// <summary>What an animator is playing: the state, how far through its clip, and the clip's length.</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, string ClipName, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>
/// Runs a controller on its object: keeps the parameter values, the current state and its time, takes
/// transitions, fires clip events on the object's components and poses the rig's parts.
/// The animation system steps it once per frame after the components' updates.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Passes of one looping clip played in a single frame at most; further ones are skipped.</summary>
    public const int MaxPassesPerFrame = 16;

    private const int ReportUnknownParameter = 1;
    private const int ReportWrongType = 2;
    private const int ReportUnknownState = 3;
    private const int ReportUnknownClip = 4;
    private const int ReportNoController = 5;
    private const int ReportMissingPart = 6;
    private const int ReportMissingOperation = 7;
    private const int ReportForeignOverrides = 8;

    /// <summary>The state machine to run.</summary>
    public AnimatorController? controller;

    /// <summary>Clip swaps on top of the controller (one per gun); may change at any time.</summary>
    public AnimatorOverrideSet? overrideSet;

    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;

    /// <summary>When false, re-enabling the animator starts over from the default state and values.</summary>
    public bool keepStateOnDisable;

    private readonly List<ClipBinding> _bindings = [];
    private AnimatorController? _bound;
    private AnimatorOverrideSet? _boundOverrides;
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];
    private ClipBinding[] _stateClips = [];
    private Dictionary<string, Transform?>? _parts;
    private AnimationSystem? _system;
    private int _state = -1;
    private double _time;
    private bool _atStateStart;
    private int _stateSerial;
    private bool _enabledBefore;

    /// <summary>Seconds played in the current state, unwrapped (a looping clip's passes add up).</summary>
    internal double StateTime => _time;

    /// <summary>Index in the animation system's list, or -1 while not stepped.</summary>
    internal int SystemIndex { get; set; } = -1;

    /// <summary>The state being played, its normalised time (1 = one pass of the clip) and its clip's length.</summary>
    public AnimatorStateInfo CurrentState
    {
        get
        {
            if (!EnsureBound() || _state < 0)
            {
                return new AnimatorStateInfo("", 0, "", 0f, 0f, false);
            }

            var state = _bound!.StateArray[_state];
            var clip = _stateClips[_state].Clip;
            return new AnimatorStateInfo(state.Name, state.Hash, clip.Name, (float)Normalised(_time, clip), clip.Length, clip.Loop);
        }
    }

    /// <summary>The clip the current state plays, after overrides.</summary>
    public AnimationClip? CurrentClip => EnsureBound() && _state >= 0 ? _stateClips[_state].Clip : null;

    /// <summary>A stable hash of a parameter or state name, for lookups that skip the string (FNV-1a).</summary>
    public static int StringToHash(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return unchecked((int)hash);
    }

    public void SetFloat(string name, float value)
    {
        var i = Parameter(name, AnimatorParameterType.Float);
        if (i >= 0)
        {
            _floats[i] = value;
        }
    }

    public void SetFloat(int id, float value)
    {
        var i = Parameter(id, AnimatorParameterType.Float);
        if (i >= 0)
        {
            _floats[i] = value;
        }
    }

    /// <summary>The value of a float parameter; 0 for an unknown one.</summary>
    public float GetFloat(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public float GetFloat(int id)
    {
        var i = Parameter(id, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var i = Parameter(name, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    public void SetInteger(int id, int value)
    {
        var i = Parameter(id, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    public int GetInteger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        var i = Parameter(name, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _bools[i] = value;
        }
    }

    public void SetBool(int id, bool value)
    {
        var i = Parameter(id, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _bools[i] = value;
        }
    }

    /// <summary>The value of a bool parameter, or whether a trigger is set; false for an unknown one.</summary>
    public bool GetBool(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    public bool GetBool(int id)
    {
        var i = Parameter(id, AnimatorParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it (setting it again changes nothing).</summary>
    public void SetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = true;
        }
    }

    public void SetTrigger(int id)
    {
        var i = Parameter(id, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = true;
        }
    }

    public void ResetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = false;
        }
    }

    public void ResetTrigger(int id)
    {
        var i = Parameter(id, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = false;
        }
    }

    /// <summary>Whether the controller has a parameter of this name.</summary>
    public bool HasParameter(string name) => EnsureBound() && _bound!.FindParameter(name) >= 0;

    /// <summary>Switches to a state at once, from its start; an unknown name logs a warning once. Events may call it.</summary>
    public void Play(string stateName) => Play(stateName, 0f);

    /// <summary>Switches to a state at once, at <paramref name="normalizedTime"/> of its clip.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        if (!EnsureBound())
        {
            ReportNoControllerOnce();
            return;
        }

        var i = _bound!.FindState(stateName);
        if (i < 0)
        {
            FirstReport(_bound, stateName, ReportUnknownState)?.Warning($"Animator on '{GameObject.Name}': controller '{_bound.Name}' has no state '{stateName}' to play");
            return;
        }

        EnterState(i);
        if (normalizedTime > 0f && float.IsFinite(normalizedTime))
        {
            _time = normalizedTime * _stateClips[i].Clip.Length;
            _atStateStart = false;
        }
    }

    /// <summary>
    /// The length in seconds of the controller's first clip named <paramref name="clipName"/>, after the
    /// override set's swaps (a replacement's own name is found too); 0 with a warning once when there is none.
    /// </summary>
    public float GetClipLength(string clipName)
    {
        if (!EnsureBound())
        {
            ReportNoControllerOnce();
            return 0f;
        }

        var slot = _bound!.FindClip(clipName);
        if (slot >= 0)
        {
            var original = _bound.ClipArray[slot];
            return (_boundOverrides?.Resolve(original) ?? original).Length;
        }

        foreach (var binding in _stateClips)
        {
            if (string.Equals(binding.Clip.Name, clipName, StringComparison.Ordinal))
            {
                return binding.Clip.Length;
            }
        }

        FirstReport(_bound, clipName, ReportUnknownClip)?.Warning($"Animator on '{GameObject.Name}': controller '{_bound.Name}' has no clip '{clipName}' (length 0 used)");
        return 0f;
    }

    /// <summary>Looks the rig's parts and the event receivers up again (after parts were added or replaced).</summary>
    public void Rebind()
    {
        _parts = null;
        foreach (var binding in _bindings)
        {
            binding.Parts = null;
            binding.Events = null;
        }
    }

    protected internal override void Awake() => EnsureBound();

    protected internal override void OnEnable()
    {
        if (_enabledBefore && !keepStateOnDisable && _bound is not null)
        {
            ResetValues();
            EnterState(_bound.DefaultState);
        }

        _enabledBefore = true;
        _system ??= Runtime.Animation();
        _system.Add(this);
    }

    protected internal override void OnDisable() => _system?.Remove(this);

    /// <summary>One frame: advance the state's time, fire the events passed, take a transition, pose the parts.</summary>
    internal void Step(float deltaTime)
    {
        if (!EnsureBound() || _state < 0)
        {
            return;
        }

        var state = _bound!.StateArray[_state];
        var binding = _stateClips[_state];
        var rate = speed * state.Speed * (state.SpeedParameter >= 0 ? _floats[state.SpeedParameter] : 1f);
        var step = (double)deltaTime * rate;
        var from = _time;
        var fromStart = _atStateStart;
        var moved = step > 0.0 && double.IsFinite(step);
        if (moved)
        {
            _time += step;
            _atStateStart = false;
            var serial = _stateSerial;
            FireEvents(binding, from, _time, fromStart);
            if (!ReferenceEquals(_bound, controller) || SystemIndex < 0)
            {
                // An event replaced the controller or switched the animator off: leave the rest to the next frame.
                return;
            }

            if (serial != _stateSerial)
            {
                // An event chose the next state itself; it is posed at its start.
                ApplyPose(_stateClips[_state], _time);
                return;
            }
        }

        TryTransitions(binding.Clip, from, _time, fromStart);
        ApplyPose(_stateClips[_state], _time);
    }

    private bool EnsureBound()
    {
        if (!ReferenceEquals(controller, _bound))
        {
            Bind();
        }
        else if (!ReferenceEquals(overrideSet, _boundOverrides) && _bound is not null)
        {
            ApplyOverrides();
        }

        return _bound is not null;
    }

    private void Bind()
    {
        _bound = controller;
        _boundOverrides = null;
        _bindings.Clear();
        _state = -1;
        if (_bound is null)
        {
            _stateClips = [];
            return;
        }

        var count = _bound.ParameterArray.Length;
        _floats = new float[count];
        _ints = new int[count];
        _bools = new bool[count];
        _stateClips = new ClipBinding[_bound.StateArray.Length];
        ResetValues();
        ApplyOverrides();
        EnterState(_bound.DefaultState);
    }

    private void ResetValues()
    {
        var parameters = _bound!.ParameterArray;
        for (var i = 0; i < parameters.Length; i++)
        {
            _floats[i] = parameters[i].DefaultFloat;
            _ints[i] = parameters[i].DefaultInt;
            _bools[i] = parameters[i].DefaultBool;
        }
    }

    private void ApplyOverrides()
    {
        _boundOverrides = overrideSet;
        if (overrideSet?.Controller is { } intended && intended != _bound)
        {
            FirstReport(overrideSet, _bound!.Name, ReportForeignOverrides)?.Warning($"Animator on '{GameObject.Name}': override set '{overrideSet.Name}' was made for controller '{intended.Name}', not '{_bound.Name}'; its swaps apply by clip name");
        }

        var states = _bound!.StateArray;
        for (var i = 0; i < states.Length; i++)
        {
            var clip = overrideSet?.Resolve(states[i].Clip) ?? states[i].Clip;
            var binding = BindingFor(clip);
            if (i == _state && _stateClips[i] != binding)
            {
                binding.Restart();
            }

            _stateClips[i] = binding;
        }
    }

    private ClipBinding BindingFor(AnimationClip clip)
    {
        foreach (var binding in _bindings)
        {
            if (binding.Clip == clip)
            {
                return binding;
            }
        }

        var created = new ClipBinding(clip);
        _bindings.Add(created);
        return created;
    }

    private void EnterState(int index)
    {
        _state = index;
        _time = 0.0;
        _atStateStart = true;
        _stateSerial++;
        _stateClips[index].Restart();
    }

    private int Parameter(string name, AnimatorParameterType type)
    {
        if (!EnsureBound())
        {
            ReportNoControllerOnce();
            return -1;
        }

        var i = _bound!.FindParameter(name);
        if (i < 0)
        {
            FirstReport(_bound, name, ReportUnknownParameter)?.Warning($"Animator on '{GameObject.Name}': controller '{_bound.Name}' has no parameter '{name}'");
            return -1;
        }

        return CheckType(i, type);
    }

    private int Parameter(int hash, AnimatorParameterType type)
    {
        if (!EnsureBound())
        {
            ReportNoControllerOnce();
            return -1;
        }

        var i = _bound!.FindParameter(hash);
        if (i < 0)
        {
            FirstReport(_bound, "", ReportUnknownParameter, hash)?.Warning($"Animator on '{GameObject.Name}': controller '{_bound.Name}' has no parameter with hash {hash}");
            return -1;
        }

        return CheckType(i, type);
    }

    private int CheckType(int i, AnimatorParameterType asked)
    {
        var parameter = _bound!.ParameterArray[i];
        // Reading a trigger as a bool is allowed: it tells whether the trigger is pending.
        if (parameter.Type == asked || (asked == AnimatorParameterType.Bool && parameter.Type == AnimatorParameterType.Trigger))
        {
            return i;
        }

        FirstReport(_bound, parameter.Name, ReportWrongType)?.Warning($"Animator on '{GameObject.Name}': parameter '{parameter.Name}' of controller '{_bound.Name}' is a {parameter.Type.ToString().ToLowerInvariant()}, not a {asked.ToString().ToLowerInvariant()}");
        return -1;
    }

    private void TryTransitions(AnimationClip clip, double from, double to, bool fromStart)
    {
        var any = _bound!.AnyStateTransitionArray;
        for (var i = 0; i < any.Length; i++)
        {
            var transition = any[i];
            if ((transition.To != _state || transition.CanTransitionToSelf) && Passes(transition, clip, from, to, fromStart))
            {
                Take(transition);
                return;
            }
        }

        var own = _bound.StateArray[_state].TransitionArray;
        for (var i = 0; i < own.Length; i++)
        {
            if (Passes(own[i], clip, from, to, fromStart))
            {
                Take(own[i]);
                return;
            }
        }
    }

    private bool Passes(AnimatorTransition transition, AnimationClip clip, double from, double to, bool fromStart)
    {
        if (transition.ExitTime is { } exit && !ExitTimeReached(exit, Normalised(from, clip), Normalised(to, clip), fromStart, clip.Loop))
        {
            return false;
        }

        var conditions = transition.ConditionArray;
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            var holds = c.Mode switch
            {
                ConditionMode.Greater => _bound!.ParameterArray[c.Parameter].Type == AnimatorParameterType.Int ? _ints[c.Parameter] > c.IntThreshold : _floats[c.Parameter] > c.Threshold,
                ConditionMode.Less => _bound!.ParameterArray[c.Parameter].Type == AnimatorParameterType.Int ? _ints[c.Parameter] < c.IntThreshold : _floats[c.Parameter] < c.Threshold,
                ConditionMode.EqualTo => _ints[c.Parameter] == c.IntThreshold,
                ConditionMode.NotEqualTo => _ints[c.Parameter] != c.IntThreshold,
                ConditionMode.IsFalse => !_bools[c.Parameter],
                _ => _bools[c.Parameter],
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A state that plays once may leave at any frame from its exit time on; a looping one only in the
    /// frame that passes the exit time in some pass (exit, exit + 1, exit + 2, ...).
    /// </summary>
    internal static bool ExitTimeReached(float exit, double from, double to, bool fromStart, bool loop)
    {
        if (!loop)
        {
            return to >= exit;
        }

        var pass = fromStart ? Math.Ceiling(from - exit) : Math.Floor(from - exit) + 1.0;
        return exit + Math.Max(0.0, pass) <= to;
    }

    private void Take(AnimatorTransition transition)
    {
        var conditions = transition.ConditionArray;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Mode == ConditionMode.Trigger)
            {
                _bools[conditions[i].Parameter] = false;
            }
        }

        EnterState(transition.To);
    }

    private static double Normalised(double time, AnimationClip clip) => clip.Length > 0f ? time / clip.Length : 1.0;

    private void FireEvents(ClipBinding binding, double from, double to, bool fromStart)
    {
        var clip = binding.Clip;
        var events = clip.EventArray;
        if (events.Length == 0)
        {
            return;
        }

        if (binding.Events is null)
        {
            ResolveEvents(binding);
        }

        var serial = _stateSerial;
        if (!clip.Loop || clip.Length <= 0f)
        {
            for (var i = 0; i < events.Length; i++)
            {
                var t = events[i].Time;
                if ((fromStart ? t >= from : t > from) && t <= to && !Fire(binding, i, serial))
                {
                    return;
                }
            }

            return;
        }

        var length = (double)clip.Length;
        var firstPass = Math.Floor(from / length);
        var lastPass = Math.Floor(to / length);
        if (lastPass - firstPass >= MaxPassesPerFrame)
        {
            // A frame far longer than the clip: only the latest passes are played out.
            firstPass = lastPass - MaxPassesPerFrame + 1;
            from = firstPass * length;
            fromStart = true;
        }

        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var start = pass * length;
            for (var i = 0; i < events.Length; i++)
            {
                var t = start + events[i].Time;
                if (t > to)
                {
                    break;
                }

                if ((fromStart ? t >= from : t > from) && !Fire(binding, i, serial))
                {
                    return;
                }
            }
        }
    }

    /// <summary>Calls one event's receivers; false when the animator moved on and the rest must not fire.</summary>
    private bool Fire(ClipBinding binding, int index, int serial)
    {
        var targets = binding.Events![index];
        for (var i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            var component = target.Component;
            if (component.IsDestroyed || !component.Enabled)
            {
                continue;
            }

            try
            {
                if (target.Plain is not null)
                {
                    target.Plain(component);
                }
                else
                {
                    target.WithArgument!(component, target.Argument);
                }
            }
            catch (Exception e)
            {
                Runtime.ReportException(component, $"animation event '{binding.Clip.EventArray[index].Operation}' of clip '{binding.Clip.Name}'", e);
            }

            if (serial != _stateSerial || IsDestroyed || SystemIndex < 0)
            {
                return false;
            }
        }

        return true;
    }

    private void ResolveEvents(ClipBinding binding)
    {
        var clip = binding.Clip;
        var events = clip.EventArray;
        var resolved = new EventTarget[events.Length][];
        var found = new List<EventTarget>();
        for (var i = 0; i < events.Length; i++)
        {
            found.Clear();
            var e = events[i];
            foreach (var component in GameObject.Components)
            {
                if (FindReceiver(component.GetType(), e) is { } target)
                {
                    found.Add(target with { Component = component });
                }
            }

            resolved[i] = [.. found];
            if (found.Count == 0)
            {
                var argument = e.ArgumentType is { } type ? $" taking a {Describe(type)}" : "";
                FirstReport(clip, GameObject.Name, ReportMissingOperation, i)?.Error(
                    $"Animation event '{e.Operation}' at {e.Time:0.###} s of clip '{clip.Name}' on '{GameObject.Name}': no component of the object has an operation '{e.Operation}'{argument}");
            }
        }

        binding.Events = resolved;
    }

    private static EventTarget? FindReceiver(Type type, AnimationEvent e)
    {
        if (e.ArgumentType is not { } argumentType)
        {
            return OperationTable.Find(type, e.Operation) is { } plain ? new EventTarget(null!, plain, null, null) : null;
        }

        if (OperationTable.FindWithArgument(type, e.Operation, argumentType) is { } call)
        {
            return new EventTarget(null!, null, call, e.Argument);
        }

        // An operation taking one of the game's enums accepts its member name or its number.
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var parameters = method.GetParameters();
            if (method.Name != e.Operation || parameters.Length != 1 || !parameters[0].ParameterType.IsEnum)
            {
                continue;
            }

            var enumType = parameters[0].ParameterType;
            object? value = e.Argument switch
            {
                string text when Enum.TryParse(enumType, text, false, out var parsed) => parsed,
                int number => Enum.ToObject(enumType, number),
                _ => null,
            };
            if (value is not null && OperationTable.FindWithArgument(type, e.Operation, enumType) is { } enumCall)
            {
                return new EventTarget(null!, null, enumCall, value);
            }
        }

        return null;
    }

    private static string Describe(Type type) => type == typeof(string) ? "string" : type == typeof(float) ? "float" : "int";

    private void ResolveParts(ClipBinding binding)
    {
        var parts = binding.Clip.PartArray;
        var resolved = new PartBinding[parts.Length];
        var visuals = new List<IAnimatedVisual>();
        _parts ??= new Dictionary<string, Transform?>(StringComparer.Ordinal);
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (!_parts.TryGetValue(part.Path, out var target))
            {
                target = part.Path.Length == 0 ? Transform : Transform.Find(part.Path);
                _parts[part.Path] = target;
            }

            if (target is null)
            {
                FirstReport(binding.Clip, part.Path, ReportMissingPart)?.Warning(
                    $"Animator on '{GameObject.Name}': clip '{binding.Clip.Name}' animates part '{part.Path}', which the object does not have");
            }

            visuals.Clear();
            if (target is not null && (part.Picture is not null || part.Color is not null))
            {
                target.GameObject.GetComponents(visuals);
            }

            resolved[i] = new PartBinding(part, target, [.. visuals]);
        }

        binding.Parts = resolved;
    }

    private void ApplyPose(ClipBinding binding, double time)
    {
        if (binding.Parts is null)
        {
            ResolveParts(binding);
        }

        var clip = binding.Clip;
        float t;
        if (clip.Length <= 0f)
        {
            t = 0f;
        }
        else if (clip.Loop)
        {
            t = (float)(time % clip.Length);
        }
        else
        {
            t = (float)Math.Min(time, clip.Length);
        }

        var parts = binding.Parts!;
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i].Apply(t);
        }
    }

    private void ReportNoControllerOnce() =>
        FirstReport(this, "", ReportNoController)?.Warning($"Animator on '{GameObject.Name}' has no controller");

    /// <summary>The log to write to when this fault is new to the game, else null (so the message is never built).</summary>
    private Diagnostics.Log? FirstReport(object scope, string name, int kind, int detail = 0)
    {
        var runtime = GameObject?.Runtime;
        if (runtime is null)
        {
            return null;
        }

        _system ??= runtime.Animation();
        return _system.FirstReport(scope, name, kind, detail) ? runtime.Log : null;
    }

    /// <summary>A receiver of one event: a component and its compiled operation.</summary>
    private readonly record struct EventTarget(Component Component, Action<Component>? Plain, Action<Component, object?>? WithArgument, object? Argument);

    /// <summary>A clip as this animator plays it: its parts and event receivers, looked up once.</summary>
    private sealed class ClipBinding(AnimationClip clip)
    {
        public AnimationClip Clip { get; } = clip;

        public PartBinding[]? Parts { get; set; }

        public EventTarget[][]? Events { get; set; }

        /// <summary>Pictures and colours are set again when the clip starts over.</summary>
        public void Restart()
        {
            if (Parts is null)
            {
                return;
            }

            foreach (var part in Parts)
            {
                part.Restart();
            }
        }
    }

    /// <summary>One part of the rig and what it last received, so that unchanged values are not written again.</summary>
    private sealed class PartBinding(ClipPart part, Transform? target, IAnimatedVisual[] visuals)
    {
        private int _picture = -1;
        private bool _colorSent;
        private Vector4 _color;
        private float _angle = float.NaN;
        private Quaternion _rotation;

        public void Restart()
        {
            _picture = -1;
            _colorSent = false;
        }

        public void Apply(float t)
        {
            if (target is null || target.GameObject.IsDestroyed)
            {
                return;
            }

            if (part.Position is { } position)
            {
                var v = position.Sample(t);
                var current = target.LocalPosition;
                if (current.X != v.X || current.Y != v.Y)
                {
                    target.LocalPosition = new Vector3(v.X, v.Y, current.Z);
                }
            }

            if (part.Angle is { } angle)
            {
                var degrees = angle.Sample(t).X;
                // Comparing against what was written spares a rotation (and a moved transform) when nothing changed.
                if (degrees != _angle || target.LocalRotation != _rotation)
                {
                    target.LocalRotation = Angles.AboutZ(degrees);
                    _angle = degrees;
                    _rotation = target.LocalRotation;
                }
            }

            if (part.Scale is { } scale)
            {
                var v = scale.Sample(t);
                var current = target.LocalScale;
                if (current.X != v.X || current.Y != v.Y)
                {
                    target.LocalScale = new Vector3(v.X, v.Y, current.Z);
                }
            }

            if (visuals.Length == 0)
            {
                return;
            }

            if (part.Picture is { } picture)
            {
                var key = picture.KeyAt(t);
                if (key != _picture)
                {
                    _picture = key;
                    var name = picture.PictureOf(key);
                    for (var i = 0; i < visuals.Length; i++)
                    {
                        visuals[i].SetPicture(name);
                    }
                }
            }

            if (part.Color is { } color)
            {
                var rgba = color.Sample(t);
                if (!_colorSent || rgba != _color)
                {
                    _colorSent = true;
                    _color = rgba;
                    for (var i = 0; i < visuals.Length; i++)
                    {
                        visuals[i].SetColor(rgba);
                    }
                }
            }
        }
    }
}
