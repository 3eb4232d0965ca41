using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Platform;
using Hollowtide.Engine.Scenes;
using Hollowtide.Engine.Storage;

namespace Hollowtide.Engine.Core;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>. The engine calls its hooks in
/// this order, always on the main thread:
/// <list type="number">
/// <item><see cref="Awake"/> once, when its object first becomes active in a running scene (at creation,
/// at activation, or when a scene loads — a scene load wakes every object before it enables any);</item>
/// <item><see cref="OnEnable"/> right after, and again each time it or its object is enabled;</item>
/// <item><see cref="Start"/> once, just before its first per-frame update (never in the frame it was
/// created during the update phase);</item>
/// <item>each frame: 0..n physics steps of <see cref="GameTime.FixedStep"/> game seconds, each running
/// <see cref="FixedUpdate"/>, the physics step with its trigger callbacks, then routines waiting for the
/// physics step → <see cref="Update"/> → routines waiting a frame, seconds or a condition, and timed
/// calls that came due → frame systems (animation, audio, particles) → <see cref="LateUpdate"/> →
/// drawing → routines waiting for the end of the frame → removals requested this frame;</item>
/// <item><see cref="OnDisable"/> when it or its object is disabled, and before removal;</item>
/// <item><see cref="OnDestroy"/> when it is removed, at the end of the frame that asked for it.</item>
/// </list>
/// A component created or removed during another's hook follows the same rules: nobody is skipped and
/// nobody is called twice in one phase.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject _gameObject = null!;

    // Kept beside the object so that per-frame passes (drawing, posing) read one object less per component.
    private Transform _transform = null!;

    /// <summary>The object this component belongs to.</summary>
    public GameObject GameObject
    {
        get => _gameObject;
        internal set
        {
            _gameObject = value;
            _transform = value?.Transform!;
        }
    }

    public Transform Transform => _transform ?? GameObject.Transform;

    /// <summary>The running game this component lives in. Only valid once it has woken.</summary>
    public Runtime Runtime => GameObject.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' is not in a running scene");

    public GameTime Time => Runtime.Time;

    public Log Log => Runtime.Log;

    public RandomSource Random => Runtime.Random;

    public SceneManager Scenes => Runtime.Scenes;

    public Resources Resources => Runtime.Resources;

    public Application Application => Runtime.Application;

    public Screen Screen => Runtime.Screen;

    public SavedValues SavedValues => Runtime.SavedValues;

    /// <summary>Whether this component takes part; a disabled component gets no updates.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, woken, and its object active in a running scene.</summary>
    public bool IsActiveAndEnabled => _enabled && Awoken && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>True once the component has been removed. Never reused.</summary>
    public bool IsDestroyed { get; internal set; }

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnableSignalled { get; set; }

    internal bool DestroyRequested { get; set; }

    internal LifecycleHooks Hooks { get; set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Called once when the component first wakes.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
[Flags]
internal enum LifecycleHooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,

    /// <summary>Hears trigger contacts (an <see cref="Physics.ITriggerHandler"/>).</summary>
    TriggerContacts = 8,
}
