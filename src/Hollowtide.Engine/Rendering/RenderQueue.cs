using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Rendering;

/// <summary>
/// Keeps the enabled renderers and cameras of one game, and in each frame's drawing phase collects the
/// renderers the main camera sees, sorted back to front by (sorting layer, sorting order, creation
/// order). Collecting allocates nothing once its arrays have grown to the scene's size.
/// </summary>
public sealed class RenderQueue : IFrameSystem
{
    private const int OrderBias = 32768;

    private readonly Runtime _runtime;
    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly HashSet<string> _warnedLayers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedSprites = new(StringComparer.Ordinal);
    private ProjectSettings? _project;
    private Renderer[] _visible = new Renderer[256];
    private ulong[] _keys = new ulong[256];
    private int _visibleCount;
    private uint _nextSequence;

    public RenderQueue(Runtime runtime) => _runtime = runtime;

    public SortingLayers SortingLayers { get; } = new();

    /// <summary>Every enabled renderer, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].GameObject.Tag == Camera.MainTag)
                {
                    return _cameras[i];
                }
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The camera of the last collection; null when there was none to draw through.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>What the last collection found, back to front.</summary>
    public ReadOnlySpan<Renderer> Visible => _visible.AsSpan(0, _visibleCount);

    void IFrameSystem.Draw() => Collect();

    /// <summary>Gathers what the main camera sees and sorts it for drawing.</summary>
    public void Collect()
    {
        FollowProjectLayers();
        for (var i = 0; i < _visibleCount; i++)
        {
            _visible[i].IsVisible = false;
        }

        Array.Clear(_visible, 0, _visibleCount);
        _visibleCount = 0;
        var camera = MainCamera;
        Camera = camera;
        if (camera is null)
        {
            return;
        }

        var view = camera.ViewBounds;
        for (var i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            if (!renderer.TryGetWorldBounds(out var bounds) || !bounds.Overlaps(view))
            {
                continue;
            }

            if (_visibleCount == _visible.Length)
            {
                Array.Resize(ref _visible, _visible.Length * 2);
                Array.Resize(ref _keys, _keys.Length * 2);
            }

            renderer.IsVisible = true;
            _visible[_visibleCount] = renderer;
            _keys[_visibleCount] = SortKey(renderer);
            _visibleCount++;
        }

        // Keys are unique (the creation order is in them), so this unstable sort gives a stable order.
        _keys.AsSpan(0, _visibleCount).Sort(_visible.AsSpan(0, _visibleCount));
    }

    /// <summary>Sends the quads of everything collected to <paramref name="target"/>, back to front.</summary>
    public void Submit(IRenderer target)
    {
        for (var i = 0; i < _visibleCount; i++)
        {
            _visible[i].Render(target);
        }
    }

    /// <summary>The index of a renderer's sorting layer; an unknown name is reported once and drawn with "Default".</summary>
    public int LayerIndexOf(Renderer renderer)
    {
        var name = renderer.sortingLayerName;
        if (ReferenceEquals(name, renderer.ResolvedLayerName) && renderer.ResolvedLayersVersion == SortingLayers.Version)
        {
            return renderer.ResolvedLayerIndex;
        }

        var index = SortingLayers.IndexOf(name);
        if (index < 0)
        {
            index = SortingLayers.DefaultIndex;
            if (_warnedLayers.Add(name ?? ""))
            {
                _runtime.Log.Warning($"{renderer.GetType().Name} on '{renderer.GameObject.Path}': sorting layer '{name}' is not one of the game's sorting layers ({string.Join(", ", SortingLayers.Names)}); drawing it on '{SortingLayers.DefaultName}'.");
            }
        }

        renderer.ResolvedLayerName = name;
        renderer.ResolvedLayerIndex = index;
        renderer.ResolvedLayersVersion = SortingLayers.Version;
        return index;
    }

    internal void ReportMissingSprite(Renderer renderer, string name)
    {
        if (_warnedSprites.Add(name))
        {
            _runtime.Log.Warning($"{renderer.GetType().Name} on '{renderer.GameObject.Path}': no sprite named '{name}'; the picture stays as it was.");
        }
    }

    internal void Add(Renderer renderer)
    {
        if (renderer.QueueSlot >= 0)
        {
            return;
        }

        if (renderer.Sequence == 0)
        {
            renderer.Sequence = ++_nextSequence;
        }

        renderer.QueueSlot = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        var slot = renderer.QueueSlot;
        if (slot < 0 || slot >= _renderers.Count || _renderers[slot] != renderer)
        {
            return;
        }

        // Order here does not matter (the sort decides), so the last one fills the gap.
        var last = _renderers.Count - 1;
        _renderers[slot] = _renderers[last];
        _renderers[slot].QueueSlot = slot;
        _renderers.RemoveAt(last);
        renderer.QueueSlot = -1;
        renderer.IsVisible = false;
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    /// <summary>Once content has loaded, the project file's sorting layers are the game's.</summary>
    private void FollowProjectLayers()
    {
        var project = _runtime.Resources.Load<ProjectSettings>(ProjectSettings.ResourceName);
        if (project is not null && !ReferenceEquals(project, _project))
        {
            _project = project;
            SortingLayers.Set(project.SortingLayers);
        }
    }

    private ulong SortKey(Renderer renderer)
    {
        var layer = (ulong)(uint)Math.Clamp(LayerIndexOf(renderer), 0, 0xFFFF);
        var order = (ulong)(uint)(Math.Clamp(renderer.sortingOrder, -OrderBias, OrderBias - 1) + OrderBias);
        return (layer << 48) | (order << 32) | renderer.Sequence;
    }
}
