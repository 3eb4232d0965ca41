using System.Numerics;
using System.Runtime.InteropServices;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Rendering;

/// <summary>
/// Keeps the enabled renderers and cameras of one game, and in each frame's drawing phase collects the
/// renderers the main camera sees, sorted back to front by (sorting layer, sorting order, creation
/// order). Each renderer's quads are made once, there, and kept for <see cref="Submit"/>; a renderer is
/// seen when its quads reach into the view. Collecting allocates nothing once its arrays have grown to
/// the scene's size.
/// </summary>
public sealed class RenderQueue : IFrameSystem
{
    int IFrameSystem.Order => FrameOrder.Drawing;

    private const int OrderBias = 32768;
    private const int PrefetchDistance = 8;

    private readonly Runtime _runtime;
    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly HashSet<string> _warnedLayers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedSprites = new(StringComparer.Ordinal);
    private ProjectSettings? _project;
    private readonly QuadCapture _capture = new();
    private readonly PageGrouping _grouping = new();
    private int[] _sequence = new int[1024];
    private WorldRect _view;
    private Renderer[] _visible = new Renderer[256];
    private Renderer[] _sorted = new Renderer[256];
    private ulong[] _keys = new ulong[256];
    private ulong[] _sortedKeys = new ulong[256];
    private ulong[] _lastKeys = new ulong[256];
    private int _lastCount = -1;
    private int[] _order = new int[256];
    private int[] _firstQuad = new int[257];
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
    public ReadOnlySpan<Renderer> Visible => _sorted.AsSpan(0, _visibleCount);

    /// <summary>Quads the last collection kept.</summary>
    public int QuadCount => _capture.Count;

    void IFrameSystem.Draw()
    {
        if (_runtime.BuildsDrawLists)
        {
            Collect();
        }
    }

    /// <summary>Gathers what the main camera sees, with its quads, and sorts it for drawing.</summary>
    public void Collect()
    {
        FollowProjectLayers();
        var previous = _visibleCount;
        _visibleCount = 0;
        _capture.Clear();
        var camera = MainCamera;
        Camera = camera;
        if (camera is null)
        {
            for (var i = 0; i < previous; i++)
            {
                _sorted[i].IsVisible = false;
            }

            Array.Clear(_visible, 0, previous);
            Array.Clear(_sorted, 0, previous);
            return;
        }

        var view = camera.ViewBounds;
        _view = view;
        var all = CollectionsMarshal.AsSpan(_renderers);
        for (var i = 0; i < all.Length; i++)
        {
            // Renderers eight ahead, and the transforms of those four ahead (read from renderers loaded by then).
            if (i + PrefetchDistance < all.Length)
            {
                Prefetch.Object(all[i + PrefetchDistance]);
            }

            if (i + (PrefetchDistance / 2) < all.Length)
            {
                Prefetch.Object(all[i + (PrefetchDistance / 2)].Transform);
            }

            var renderer = all[i];
            var first = _capture.Count;
            _capture.BeginRenderer();
            renderer.Render(_capture);
            // Each renderer's flag is set as it is looked at, while it is at hand; one removed from the queue was cleared then.
            if (_capture.Count == first || !_capture.Bounds.Overlaps(view))
            {
                renderer.IsVisible = false;
                _capture.Truncate(first);
                continue;
            }

            if (_visibleCount == _visible.Length)
            {
                Grow();
            }

            renderer.IsVisible = true;
            _visible[_visibleCount] = renderer;
            _keys[_visibleCount] = SortKey(renderer);
            _firstQuad[_visibleCount] = first;
            _visibleCount++;
        }

        _firstQuad[_visibleCount] = _capture.Count;

        // In steady play the same renderers come in the same order with the same keys: last frame's order holds.
        var keys = _keys.AsSpan(0, _visibleCount);
        if (_visibleCount != _lastCount || !keys.SequenceEqual(_lastKeys.AsSpan(0, _visibleCount)))
        {
            keys.CopyTo(_lastKeys);
            keys.CopyTo(_sortedKeys);
            _lastCount = _visibleCount;
            for (var i = 0; i < _visibleCount; i++)
            {
                _order[i] = i;
            }

            // Keys are unique (the creation order is in them), so this unstable sort gives a stable order.
            _sortedKeys.AsSpan(0, _visibleCount).Sort(_order.AsSpan(0, _visibleCount));
        }

        for (var i = 0; i < _visibleCount; i++)
        {
            _sorted[i] = _visible[_order[i]];
        }

        // Only the slots left over from a larger collection still hold renderers to let go of.
        if (previous > _visibleCount)
        {
            Array.Clear(_visible, _visibleCount, previous - _visibleCount);
            Array.Clear(_sorted, _visibleCount, previous - _visibleCount);
        }
    }

    /// <summary>Sends the quads of everything collected to <paramref name="target"/>, back to front.</summary>
    public void Submit(IRenderer target)
    {
        var quads = _capture.Quads;
        for (var i = 0; i < _visibleCount; i++)
        {
            var index = _order[i];
            var end = _firstQuad[index + 1];
            for (var q = _firstQuad[index]; q < end; q++)
            {
                target.DrawQuad(quads[q]);
            }
        }
    }

    /// <summary>
    /// Sends the same quads with those of one atlas page brought together wherever no quad between them
    /// covers the same place: the same picture, with far fewer texture switches for a batching backend.
    /// </summary>
    public void SubmitGroupedByPage(IRenderer target)
    {
        var count = _capture.Count;
        if (_sequence.Length < count)
        {
            _sequence = new int[Math.Max(count, _sequence.Length * 2)];
        }

        var n = 0;
        for (var i = 0; i < _visibleCount; i++)
        {
            var index = _order[i];
            var end = _firstQuad[index + 1];
            for (var q = _firstQuad[index]; q < end; q++)
            {
                _sequence[n++] = q;
            }
        }

        var quads = _capture.Quads;
        _grouping.Group(quads.AsSpan(0, count), _sequence.AsSpan(0, n), _view);
        foreach (var q in _grouping.Order)
        {
            target.DrawQuad(quads[q]);
        }
    }

    /// <summary>Texture switches the last <see cref="SubmitGroupedByPage"/> left: one per group of quads on one page.</summary>
    public int PageGroups => _grouping.Groups;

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

    private void Grow()
    {
        var size = _visible.Length * 2;
        Array.Resize(ref _visible, size);
        Array.Resize(ref _sorted, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _sortedKeys, size);
        Array.Resize(ref _lastKeys, size);
        Array.Resize(ref _order, size);
        Array.Resize(ref _firstQuad, size + 1);
    }

    private ulong SortKey(Renderer renderer)
    {
        var layer = (ulong)(uint)Math.Clamp(LayerIndexOf(renderer), 0, 0xFFFF);
        var order = (ulong)(uint)(Math.Clamp(renderer.sortingOrder, -OrderBias, OrderBias - 1) + OrderBias);
        return (layer << 48) | (order << 32) | renderer.Sequence;
    }
}

/// <summary>Where collection keeps the quads renderers make, and the bounds of the current renderer's.</summary>
internal sealed class QuadCapture : IRenderer
{
    private SpriteQuad[] _quads = new SpriteQuad[1024];
    private Vector2 _min;
    private Vector2 _max;

    public int Count { get; private set; }

    public SpriteQuad[] Quads => _quads;

    /// <summary>The bounds of the quads since <see cref="BeginRenderer"/>.</summary>
    public WorldRect Bounds => new(_min, _max);

    public void Clear() => Count = 0;

    public void Truncate(int count) => Count = count;

    public void BeginRenderer()
    {
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
    }

    public void DrawQuad(in SpriteQuad quad)
    {
        if (Count == _quads.Length)
        {
            Array.Resize(ref _quads, _quads.Length * 2);
        }

        _quads[Count++] = quad;
        _min = Vector2.Min(_min, Vector2.Min(Vector2.Min(quad.bottomLeft, quad.bottomRight), Vector2.Min(quad.topRight, quad.topLeft)));
        _max = Vector2.Max(_max, Vector2.Max(Vector2.Max(quad.bottomLeft, quad.bottomRight), Vector2.Max(quad.topRight, quad.topLeft)));
    }
}
