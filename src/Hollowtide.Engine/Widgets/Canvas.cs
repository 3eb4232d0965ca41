using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Widgets;

/// <summary>How a canvas turns its reference resolution into the screen's.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference area stays on screen: the smaller of the two ratios wins, the canvas grows along the other side.</summary>
    Expand,

    /// <summary>A blend of the width and height ratios (0 width, 1 height, 0.5 halfway on a log scale).</summary>
    MatchWidthOrHeight,

    /// <summary>The reference area covers the screen: the larger ratio wins, the canvas shrinks along the other side.</summary>
    Shrink,

    /// <summary>A fixed number of pixels per canvas unit, whatever the screen.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen layer. Its children lay out in canvas units, which it scales to screen pixels from a
/// reference resolution (1280×720), and it draws over the world; canvases with higher
/// <see cref="sortingOrder"/> draw over lower ones.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280f, 720f);
    public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>For <see cref="CanvasScaleMode.ConstantPixelSize"/>: pixels per canvas unit.</summary>
    public float scaleFactor = 1f;

    public int sortingOrder;

    /// <summary>Screen pixels per canvas unit at the current screen size.</summary>
    public float ScaleFactor => ScaleFor(ScreenSize);

    /// <summary>The canvas's own size in canvas units (the screen divided by <see cref="ScaleFactor"/>).</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    public Vector2 ScreenSize => GameObject.Runtime?.GetSystem<WidgetSystem>()?.ScreenSize ?? WidgetSystem.DefaultScreenSize;

    /// <summary>True when no canvas sits above this one; a canvas inside another lays out as a plain panel.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public float ScaleFor(Vector2 screen)
    {
        var reference = new Vector2(Math.Max(1f, referenceResolution.X), Math.Max(1f, referenceResolution.Y));
        var rx = Math.Max(1e-4f, screen.X / reference.X);
        var ry = Math.Max(1e-4f, screen.Y / reference.Y);
        return scaleMode switch
        {
            CanvasScaleMode.Expand => Math.Min(rx, ry),
            CanvasScaleMode.Shrink => Math.Max(rx, ry),
            CanvasScaleMode.ConstantPixelSize => scaleFactor > 0f ? scaleFactor : 1f,
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }

    protected internal override void OnEnable() => Runtime.Widgets().Register(this);

    protected internal override void OnDisable() => Runtime.GetSystem<WidgetSystem>()?.Unregister(this);

    internal WidgetFrame RootFrame()
    {
        var screen = ScreenSize;
        var scale = ScaleFor(screen);
        return new WidgetFrame(Vector2.Zero, new Vector2(scale), new Rect(Vector2.Zero, screen / scale));
    }
}

/// <summary>
/// Fades and gates everything below it: its alpha multiplies theirs, <see cref="interactable"/> false makes every
/// control below unusable, and <see cref="blocksRaycasts"/> false lets presses fall through to what lies beneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>Whether the keyboard and gamepad focus may land on controls below (off for a play screen's buttons, which keys drive by their own bindings).</summary>
    public bool navigable = true;

    /// <summary>Start afresh here instead of combining with the groups above.</summary>
    public bool ignoreParentGroups;

    /// <summary>The alpha limited to 0..1.</summary>
    public float Alpha
    {
        get => float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 0f;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The combined effect of every enabled group on and above <paramref name="obj"/>, up to its canvas.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Combined(GameObject obj)
    {
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var group = go.GetComponent<CanvasGroup>();
            if (group is { Enabled: true })
            {
                alpha *= group.Alpha;
                interactable &= group.interactable;
                blocks &= group.blocksRaycasts;
                if (group.ignoreParentGroups)
                {
                    break;
                }
            }

            if (go.GetComponent<Canvas>() is { } canvas && canvas.IsRoot)
            {
                break;
            }
        }

        return (alpha, interactable, blocks);
    }
}
