using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Widgets;

/// <summary>
/// A widget's rectangle, laid out inside its parent's rectangle. Widget space runs like the screen: x to the
/// right, y down, so anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right. Sizes and
/// positions are canvas units; <see cref="ScreenRect"/> gives pixels. The object's local scale (x and y)
/// scales the widget and everything below it about its pivot.
/// </summary>
public sealed class RectWidget : Component
{
    /// <summary>Where the rectangle's top-left corner is pinned, as a fraction of the parent's size.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Where its bottom-right corner is pinned, as a fraction of the parent's size.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle (fraction of its size) that <see cref="anchoredPosition"/> places and scaling keeps still.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size beyond the distance between the anchors; with both anchors together it is the size itself.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The pivot's offset from the anchors' reference point (the anchors blended by the pivot).</summary>
    public Vector2 anchoredPosition;

    /// <summary>The rectangle in screen pixels, y down, as of now.</summary>
    public Rect ScreenRect => FrameOf(GameObject).ScreenRect;

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size => FrameOf(GameObject).Local.Size;

    /// <summary>The root canvas this widget is drawn on, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } canvas)
                {
                    found = canvas;
                }
            }

            return found;
        }
    }

    /// <summary>The distance of the top-left corner from the top-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>The distance of the bottom-right corner from the bottom-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    public bool ContainsScreenPoint(Vector2 point) => ScreenRect.Contains(point);

    /// <summary>Moves the widget so that its pivot lands on <paramref name="screenPoint"/> (pixels, y down).</summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        var parent = ParentFrameOf(GameObject);
        if (parent.Scale.X == 0f || parent.Scale.Y == 0f)
        {
            return;
        }

        var wanted = (screenPoint - parent.Origin) / parent.Scale;
        anchoredPosition += wanted - PivotPoint(parent.Local);
    }

    /// <summary>A screen point in this widget's canvas units, relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var frame = FrameOf(GameObject);
        var pivotScreen = frame.ToScreen(frame.Local.Position + frame.Local.Size * pivot);
        return new Vector2(
            frame.Scale.X == 0f ? 0f : (screenPoint.X - pivotScreen.X) / frame.Scale.X,
            frame.Scale.Y == 0f ? 0f : (screenPoint.Y - pivotScreen.Y) / frame.Scale.Y);
    }

    /// <summary>Lays this widget out inside its parent's frame.</summary>
    internal WidgetFrame ComputeFrame(in WidgetFrame parent)
    {
        var pivotPoint = PivotPoint(parent.Local, out var size);
        var local = new Rect(pivotPoint - size * pivot, size);
        var scale = Transform.LocalScale;
        var k = new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y));
        var origin = parent.Origin + pivotPoint * parent.Scale * (Vector2.One - k);
        return new WidgetFrame(origin, parent.Scale * k, local);
    }

    /// <summary>The frame an object lays its children out in: its own widget's, its root canvas's, or its parent's.</summary>
    internal static WidgetFrame FrameOf(GameObject obj)
    {
        if (obj.GetComponent<Canvas>() is { } canvas && canvas.IsRoot)
        {
            return canvas.RootFrame();
        }

        var parent = ParentFrameOf(obj);
        return obj.GetComponent<RectWidget>() is { } widget ? widget.ComputeFrame(parent) : parent;
    }

    internal static WidgetFrame ParentFrameOf(GameObject obj)
    {
        var parent = obj.Transform.Parent;
        if (parent is not null)
        {
            return FrameOf(parent.GameObject);
        }

        var screen = obj.Runtime?.GetSystem<WidgetSystem>()?.ScreenSize ?? WidgetSystem.DefaultScreenSize;
        return new WidgetFrame(Vector2.Zero, Vector2.One, new Rect(Vector2.Zero, screen));
    }

    private Vector2 PivotPoint(Rect parent) => PivotPoint(parent, out _);

    private Vector2 PivotPoint(Rect parent, out Vector2 size)
    {
        var min = parent.Position + anchorMin * parent.Size;
        var max = parent.Position + anchorMax * parent.Size;
        size = max - min + sizeDelta;
        return min + (max - min) * pivot + anchoredPosition;
    }
}

/// <summary>A widget's rectangle in its own layout units and the mapping of those units to screen pixels.</summary>
internal readonly record struct WidgetFrame(Vector2 Origin, Vector2 Scale, Rect Local)
{
    public Rect ScreenRect => new(Origin + Local.Position * Scale, Local.Size * Scale);

    public Vector2 ToScreen(Vector2 point) => Origin + point * Scale;
}
