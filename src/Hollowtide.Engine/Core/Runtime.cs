using System.Numerics;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Platform;
using Hollowtide.Engine.Scenes;
using Hollowtide.Engine.Storage;

namespace Hollowtide.Engine.Core;

/// <summary>
/// One running game: its clock, log, random source, scenes, resources, routines, timed calls and frame
/// systems, driven one frame at a time by a host (the desktop window or the headless host).
/// Nothing here is static, so any number of games can run side by side in tests.
/// </summary>
public sealed class Runtime
{
    private readonly Dictionary<Type, IFrameSystem> _systemsByType = [];
    private IFrameSystem[] _systems = [];
    private readonly List<Component> _fixedList = [];
    private readonly List<Component> _updateList = [];
    private readonly List<Component> _lateList = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<GameObject> _removals = [];
    private readonly List<Component> _componentRemovals = [];
    private readonly List<(GameObject Target, double Due)> _delayedRemovals = [];
    private bool _listsNeedCompaction;

    public Runtime(int seed = 0, Log? log = null)
    {
        Log = log ?? new Log();
        Random = new RandomSource(seed);
        Routines = new RoutineScheduler(this);
        TimedCalls = new TimedCallScheduler(this);
        Scenes = new SceneManager(this);
        Application = new Application(Log, new RecordingUrlOpener(), dataPath: "", isHeadless: true);
        Screen = new Screen(Log);
    }

    /// <summary>Quit, web addresses, reachability, frame rate, data folder. Hosts replace the headless default.</summary>
    public Application Application { get; set; }

    public Screen Screen { get; set; }

    /// <summary>The persistent key-value store; an in-memory one until a host opens the save file.</summary>
    public SavedValues SavedValues { get; set; } = SavedValues.InMemory();

    public GameTime Time { get; } = new();

    public Log Log { get; }

    public RandomSource Random { get; }

    public SceneManager Scenes { get; }

    public Resources Resources { get; } = new();

    public RoutineScheduler Routines { get; }

    public TimedCallScheduler TimedCalls { get; }

    /// <summary>The run-wide services: per-run state and slots that are looked up, not driven by the frame.</summary>
    public ServiceMap Services { get; } = new();

    /// <summary>The frame systems in the order they run.</summary>
    public IReadOnlyList<IFrameSystem> Systems => _systems;

    /// <summary>
    /// Whether frames build what a window draws (the sorted sprites, the widgets' draw list); a headless
    /// run that nobody watches turns it off. Nothing the game does depends on those lists.
    /// </summary>
    public bool BuildsDrawLists { get; set; } = true;

    /// <summary>
    /// Adds <paramref name="system"/> at the place its <see cref="IFrameSystem.Order"/> gives it, after
    /// systems of the same order. One added during a phase joins from the next phase on.
    /// </summary>
    public void AddSystem(IFrameSystem system)
    {
        var at = _systems.Length;
        while (at > 0 && _systems[at - 1].Order > system.Order)
        {
            at--;
        }

        // A fresh array, so that a phase walking the old one is not disturbed.
        var systems = new IFrameSystem[_systems.Length + 1];
        Array.Copy(_systems, systems, at);
        systems[at] = system;
        Array.Copy(_systems, at, systems, at + 1, _systems.Length - at);
        _systems = systems;
        _systemsByType.TryAdd(system.GetType(), system);
    }

    /// <summary>The first added system of exactly type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : class, IFrameSystem =>
        _systemsByType.TryGetValue(typeof(T), out var system) ? (T)system : null;

    /// <summary>Runs one frame of <paramref name="realFrameTime"/> real seconds.</summary>
    public void Frame(float realFrameTime)
    {
        Time.BeginFrame(realFrameTime);
        foreach (var system in _systems)
        {
            system.FrameStart();
        }

        RunPendingStarts();
        while (Time.TryBeginFixedStep())
        {
            RunPhase(_fixedList, LifecycleHooks.FixedUpdate);
            foreach (var system in _systems)
            {
                system.FixedStep();
            }

            Routines.ResumeFixedWaits();
            Time.EndFixedStep();
        }

        RunPendingStarts();
        RunPhase(_updateList, LifecycleHooks.Update);
        Routines.ResumeFrameWaits();
        TimedCalls.RunDue();
        foreach (var system in _systems)
        {
            system.Update();
        }

        RunPhase(_lateList, LifecycleHooks.LateUpdate);
        foreach (var system in _systems)
        {
            system.LateUpdate();
        }

        foreach (var system in _systems)
        {
            system.Draw();
        }

        Routines.ResumeEndOfFrameWaits();
        ProcessRemovals();
        Scenes.FrameEnd();
        ProcessRemovals();
        CompactLists();
        foreach (var system in _systems)
        {
            system.FrameEnd();
        }

        SavedValues.RetryUnsavedChanges();
    }

    /// <summary>Makes a new, empty, active object in the active scene (or under <paramref name="parent"/>).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(name);
        Attach(obj, parent?.GameObject.Scene ?? Scenes.ActiveScene, parent);
        WakeAndEnable(obj);
        return obj;
    }

    public GameObject Instantiate(GameObject original) => Instantiate(original, null, null, null);

    public GameObject Instantiate(GameObject original, Transform parent) => Instantiate(original, null, null, parent);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(original, (Vector3?)position, rotation, parent);

    public T Instantiate<T>(T original) where T : Component
    {
        var copy = Instantiate(original.GameObject);
        return (T)ObjectCloner.Counterpart(original, original.GameObject, copy);
    }

    private GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var copy = ObjectCloner.Clone(original);
        var scene = parent?.GameObject.Scene ?? Scenes.ActiveScene;
        Attach(copy, scene, parent);
        if (position is { } p)
        {
            copy.Transform.Position = p;
        }

        if (rotation is { } r)
        {
            copy.Transform.Rotation = r;
        }

        WakeAndEnable(copy);
        return copy;
    }

    /// <summary>Removes an object and its descendants at the end of this frame, or after a delay in game seconds.</summary>
    public void Destroy(GameObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed || target.DestroyRequested)
        {
            return;
        }

        if (target.Runtime != this)
        {
            Log.Warning($"Destroy ignored: '{target.Name}' is not part of this game");
            return;
        }

        if (delay > 0f)
        {
            _delayedRemovals.Add((target, Time.Time + delay));
            return;
        }

        target.DestroyRequested = true;
        _removals.Add(target);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? target)
    {
        if (target is null || target.IsDestroyed || target.DestroyRequested)
        {
            return;
        }

        target.DestroyRequested = true;
        _componentRemovals.Add(target);
    }

    /// <summary>Moves a root object into the scene that survives scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        var root = target.Transform.Root.GameObject;
        if (root.Scene == Scenes.PersistentScene)
        {
            return;
        }

        root.Scene?.RemoveRoot(root);
        root.SetScene(Scenes.PersistentScene);
        Scenes.PersistentScene.AddRoot(root);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of type T in every loaded scene (active ones unless asked otherwise).</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return [.. results];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) as <see cref="FindObjectsOfType{T}(bool)"/> lists them; allocates nothing once the list has grown.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectEnabled(Scenes.ActiveScene.Roots, results, includeInactive);
        CollectEnabled(Scenes.PersistentScene.Roots, results, includeInactive);
    }

    private static void CollectEnabled<T>(IReadOnlyList<GameObject> roots, List<T> results, bool includeInactive) where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            CollectEnabled(roots[i], results, includeInactive);
        }
    }

    /// <summary>The first active object with this name in any loaded scene.</summary>
    public GameObject? FindObject(string name) => FindFirstActive(name, static (obj, n) => obj.Name == n);

    /// <summary>The first active object with this tag in any loaded scene.</summary>
    public GameObject? FindWithTag(string tag) => FindFirstActive(tag, static (obj, t) => obj.Tag == t);

    internal void ReportException(Component component, string where, Exception e)
    {
        var frame = e.StackTrace?.Split('\n', 2)[0].Trim() ?? "";
        Log.Error($"{component.GetType().Name} on '{component.GameObject.Name}' failed in {where}: {e.GetType().Name}: {e.Message} {frame}".TrimEnd());
    }

    /// <summary>
    /// Moves on whenever an object of this game gains or loses a component that hears trigger contacts (or one
    /// carrying such a component joins), so the physics world can keep which contacts anyone hears. Kept per game: another
    /// game in the same process (a test running alongside, a second runtime) never makes this one weigh again.
    /// </summary>
    internal int TriggerHandlerStamp { get; private set; }

    internal void TriggerHandlersChanged() => TriggerHandlerStamp++;

    /// <summary>Puts a detached hierarchy into a scene (under a parent if given) without waking it.</summary>
    internal void Attach(GameObject root, Scene scene, Transform? parent)
    {
        SetRuntime(root);
        if (parent is not null)
        {
            parent.AttachChildUnchecked(root.Transform);
            root.SetScene(parent.GameObject.Scene);
            root.SetHierarchyFlag(parent.GameObject.ActiveInHierarchy);
        }
        else
        {
            root.SetScene(scene);
            scene.AddRoot(root);
            root.SetHierarchyFlag(true);
        }
    }

    /// <summary>Wakes, then enables, every active object of the given hierarchies: all wakes before any enable.</summary>
    internal void WakeAndEnable(IReadOnlyList<GameObject> roots)
    {
        foreach (var root in roots)
        {
            WakeTree(root);
        }

        foreach (var root in roots)
        {
            EnableTree(root);
        }
    }

    internal void WakeAndEnable(GameObject root)
    {
        WakeTree(root);
        EnableTree(root);
    }

    internal void ActivateHierarchy(GameObject root)
    {
        root.SetHierarchyFlag(true);
        WakeAndEnable(root);
    }

    internal void DeactivateHierarchy(GameObject root)
    {
        root.SetHierarchyFlag(false);
        DisableTree(root);
    }

    internal void Wake(Component component)
    {
        if (component.Awoken || component.IsDestroyed)
        {
            return;
        }

        component.Awoken = true;
        var hooks = component.Hooks;
        if ((hooks & LifecycleHooks.FixedUpdate) != 0)
        {
            _fixedList.Add(component);
        }

        if ((hooks & LifecycleHooks.Update) != 0)
        {
            _updateList.Add(component);
        }

        if ((hooks & LifecycleHooks.LateUpdate) != 0)
        {
            _lateList.Add(component);
        }

        try
        {
            component.Awake();
        }
        catch (Exception e)
        {
            ReportException(component, "Awake", e);
        }
    }

    internal void SignalEnable(Component component)
    {
        if (component.EnableSignalled || !component.Enabled || !component.Awoken || component.IsDestroyed)
        {
            return;
        }

        component.EnableSignalled = true;
        if (!component.Started)
        {
            _pendingStart.Add(component);
        }

        try
        {
            component.OnEnable();
        }
        catch (Exception e)
        {
            ReportException(component, "OnEnable", e);
        }
    }

    internal void SignalDisable(Component component)
    {
        if (!component.EnableSignalled)
        {
            return;
        }

        component.EnableSignalled = false;
        try
        {
            component.OnDisable();
        }
        catch (Exception e)
        {
            ReportException(component, "OnDisable", e);
        }
    }

    /// <summary>Removes a whole scene's objects at once (used by scene loads); hooks run as for any removal.</summary>
    internal void DestroyImmediately(GameObject root) => DestroyNow(root);

    private void WakeTree(GameObject obj) => WalkActive(obj, wake: true);

    private void EnableTree(GameObject obj) => WalkActive(obj, wake: false);

    /// <summary>Wakes (or enables) the components of every active object below and including <paramref name="obj"/>,
    /// parents first; a hook that deactivates an object stops the walk there.</summary>
    private void WalkActive(GameObject obj, bool wake)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count && obj.ActiveInHierarchy; i++)
        {
            if (wake)
            {
                Wake(components[i]);
            }
            else
            {
                SignalEnable(components[i]);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            WalkActive(children[i].GameObject, wake);
        }
    }

    private void DisableTree(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            SignalDisable(component);
            if (component is Behaviour behaviour)
            {
                behaviour.StopAllRoutines();
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DisableTree(children[i].GameObject);
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Starts may add more components; those that are ready start in this same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var component = _pendingStart[i];
            if (component.Started || !component.IsActiveAndEnabled)
            {
                continue;
            }

            component.Started = true;
            try
            {
                component.Start();
            }
            catch (Exception e)
            {
                ReportException(component, "Start", e);
            }
        }

        // Those not ready are filed again when they are next enabled.
        _pendingStart.Clear();
    }

    private void RunPhase(List<Component> list, LifecycleHooks hook)
    {
        // Components woken during this phase are appended past the count and wait for their Start.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var component = list[i];
            if (!component.Started || !component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case LifecycleHooks.FixedUpdate: component.FixedUpdate(); break;
                    case LifecycleHooks.Update: component.Update(); break;
                    default: component.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(component, hook.ToString(), e);
            }
        }
    }

    private void ProcessRemovals()
    {
        if (_delayedRemovals.Count > 0)
        {
            var now = Time.Time + 1e-5;
            for (var i = _delayedRemovals.Count - 1; i >= 0; i--)
            {
                if (_delayedRemovals[i].Due <= now)
                {
                    var target = _delayedRemovals[i].Target;
                    _delayedRemovals.RemoveAt(i);
                    Destroy(target);
                }
            }
        }

        for (var i = 0; i < _componentRemovals.Count; i++)
        {
            DestroyComponentNow(_componentRemovals[i]);
        }

        _componentRemovals.Clear();

        // Removal hooks may ask for more removals; they are done in this same pass.
        for (var i = 0; i < _removals.Count; i++)
        {
            DestroyNow(_removals[i]);
        }

        _removals.Clear();
    }

    private void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        if (root.ActiveInHierarchy)
        {
            root.SetHierarchyFlag(false);
            DisableTree(root);
        }

        MarkDestroyed(root);
        if (root.Transform.Parent is not null)
        {
            root.Transform.DetachUnchecked();
        }
        else
        {
            root.Scene?.RemoveRoot(root);
        }
        _listsNeedCompaction = true;
    }

    private void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Awoken && !component.IsDestroyed)
            {
                try
                {
                    component.OnDestroy();
                }
                catch (Exception e)
                {
                    ReportException(component, "OnDestroy", e);
                }
            }

            component.IsDestroyed = true;
            if (component is Behaviour behaviour)
            {
                behaviour.StopAllRoutines();
                TimedCalls.RemoveOwner(behaviour);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].GameObject);
        }
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        SignalDisable(component);
        if (component.Awoken)
        {
            try
            {
                component.OnDestroy();
            }
            catch (Exception e)
            {
                ReportException(component, "OnDestroy", e);
            }
        }

        component.IsDestroyed = true;
        if (component is Behaviour behaviour)
        {
            behaviour.StopAllRoutines();
            TimedCalls.RemoveOwner(behaviour);
        }

        component.GameObject.RemoveComponentEntry(component);
        _listsNeedCompaction = true;
    }

    private void CompactLists()
    {
        if (!_listsNeedCompaction)
        {
            return;
        }

        _listsNeedCompaction = false;
        _fixedList.RemoveAll(static c => c.IsDestroyed);
        _updateList.RemoveAll(static c => c.IsDestroyed);
        _lateList.RemoveAll(static c => c.IsDestroyed);
    }

    private void SetRuntime(GameObject obj)
    {
        obj.Runtime = this;
        if (obj.TriggerHandlerCount > 0)
        {
            // Its handlers were counted while it was detached, where no world could hear of them.
            TriggerHandlersChanged();
        }

        foreach (var child in obj.Transform.ChildList)
        {
            SetRuntime(child.GameObject);
        }
    }

    private static void CollectEnabled<T>(GameObject obj, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.ActiveInHierarchy)
        {
            return;
        }

        // Index loops: a foreach over these read-only views would make an enumerator per object.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is T match && !component.IsDestroyed && (includeInactive || component.Enabled))
            {
                results.Add(match);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectEnabled(children[i].GameObject, results, includeInactive);
        }
    }

    private GameObject? FindFirstActive(string key, Func<GameObject, string, bool> matches)
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = FindFirstActive(root, key, matches);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static GameObject? FindFirstActive(GameObject obj, string key, Func<GameObject, string, bool> matches)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (matches(obj, key))
        {
            return obj;
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindFirstActive(children[i].GameObject, key, matches);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
