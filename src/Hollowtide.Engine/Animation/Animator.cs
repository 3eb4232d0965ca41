using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Animation;

/// <summary>
/// Runs a controller on its object: keeps the parameter values, the current state and its time, takes
/// transitions, fires clip events on the object's components and poses the rig's parts.
/// The animation system steps it once per frame after the components' updates.
/// </summary>
public sealed partial class Animator : Component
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
}
