using Hollowtide.Engine.Scenes;

namespace Hollowtide.Engine.Core;

/// <summary>
/// An object in a scene: a name, a tag, a physics layer, a transform and a list of components.
/// An object made with <c>new</c> is detached (a template's prototype): it runs no hooks until a
/// runtime adopts it or a copy of it.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;
    private bool _destroyed;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer index, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer != value)
            {
                _layer = value;
                Transform.Observer?.LayerChanged(this);
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>The running game this object is part of; null for a detached prototype.</summary>
    public Runtime? Runtime { get; internal set; }

    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once removed; a removed object never comes back.</summary>
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            Transform.OfDestroyedObject = value;
        }
    }

    internal bool DestroyRequested { get; set; }

    /// <summary>Components that hear trigger contacts: the physics world skips objects without any.</summary>
    internal int TriggerHandlerCount { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        }

        return AddComponent(ComponentFactory.Create(type));
    }

    /// <summary>Attaches a freshly made component; it wakes at once if this object is active in a running scene.</summary>
    public Component AddComponent(Component component)
    {
        component.GameObject = this;
        component.Hooks = ComponentFactory.HooksOf(component.GetType());
        _components.Add(component);
        if ((component.Hooks & LifecycleHooks.TriggerContacts) != 0)
        {
            TriggerHandlerCount++;
            Runtime?.TriggerHandlersChanged();
        }

        if (Runtime is not null && _activeInHierarchy && !IsDestroyed)
        {
            Runtime.Wake(component);
            Runtime.SignalEnable(component);
        }

        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>The first component of type T on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates this object; the change reaches every descendant at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        var parentActive = Transform.Parent?.GameObject._activeInHierarchy ?? true;
        var now = value && parentActive;
        if (now == _activeInHierarchy)
        {
            return;
        }

        if (Runtime is null)
        {
            SetHierarchyFlag(now);
            return;
        }

        if (now)
        {
            Runtime.ActivateHierarchy(this);
        }
        else
        {
            Runtime.DeactivateHierarchy(this);
        }
    }

    public override string ToString() => Name;

    /// <summary>The object's path from its root, "Root/Child/Grandchild".</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    internal void OnComponentEnabledChanged(Component component)
    {
        if (Runtime is null || !_activeInHierarchy || !component.Awoken || component.IsDestroyed)
        {
            return;
        }

        if (component.Enabled)
        {
            Runtime.SignalEnable(component);
        }
        else
        {
            Runtime.SignalDisable(component);
        }
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent?.GameObject;
        if (parent is null)
        {
            // Back at the root of its scene.
            Scene?.AddRoot(this);
        }
        else if (parent.Scene != Scene)
        {
            SetScene(parent.Scene);
        }

        var now = _activeSelf && (parent?._activeInHierarchy ?? true);
        if (now == _activeInHierarchy)
        {
            return;
        }

        if (Runtime is null)
        {
            SetHierarchyFlag(now);
        }
        else if (now)
        {
            Runtime.ActivateHierarchy(this);
        }
        else
        {
            Runtime.DeactivateHierarchy(this);
        }
    }

    internal void SetScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.SetScene(scene);
        }
    }

    /// <summary>Sets the cached hierarchy flag on this object and the descendants it decides for.</summary>
    internal void SetHierarchyFlag(bool active)
    {
        _activeInHierarchy = active && _activeSelf;

        // By index: a foreach over the read-only list would box its enumerator at every pooled activation.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.SetHierarchyFlag(_activeInHierarchy);
        }
    }

    internal void RemoveComponentEntry(Component component)
    {
        if (_components.Remove(component) && (component.Hooks & LifecycleHooks.TriggerContacts) != 0)
        {
            TriggerHandlerCount--;
            Runtime?.TriggerHandlersChanged();
        }
    }

    internal void SetActiveSelfUnchecked(bool value) => _activeSelf = value;
}
