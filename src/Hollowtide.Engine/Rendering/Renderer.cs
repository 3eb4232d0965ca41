using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world (sprites, rig parts, particles). While enabled it is in the
/// game's <see cref="RenderQueue"/>, which draws it in order of sorting layer, then sorting order,
/// then creation order.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The sorting layer by name (the game's layers come from the project file); unknown names draw with "Default".</summary>
    public string sortingLayerName = SortingLayers.DefaultName;

    /// <summary>Order within the layer: higher draws later, on top. Kept to −32768..32767.</summary>
    public int sortingOrder;

    /// <summary>True when the main camera saw it in the last frame drawn.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Where the queue keeps it while enabled; −1 when not queued.</summary>
    internal int QueueSlot { get; set; } = -1;

    /// <summary>Creation order, the last tie-break of the draw order; given once, when first queued.</summary>
    internal uint Sequence { get; set; }

    internal string? ResolvedLayerName { get; set; }

    internal int ResolvedLayerIndex { get; set; }

    internal int ResolvedLayersVersion { get; set; } = -1;

    /// <summary>World-space bounds for culling; false when there is nothing to draw.</summary>
    public abstract bool TryGetWorldBounds(out WorldRect bounds);

    /// <summary>Sends this renderer's quads to <paramref name="target"/>, in the order they are to be drawn.</summary>
    public abstract void Render(IRenderer target);

    /// <summary>The 2D part of the world matrix: how the object moves points of the z = 0 plane.</summary>
    protected Matrix3x2 WorldMatrix2D()
    {
        var m = Transform.LocalToWorldMatrix;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    protected internal sealed override void OnEnable() => Runtime.Rendering().Add(this);

    protected internal sealed override void OnDisable() => GameObject.Runtime?.GetSystem<RenderQueue>()?.Remove(this);
}
