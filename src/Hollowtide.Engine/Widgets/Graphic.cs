using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Widgets;

/// <summary>
/// A widget that draws: an image or a label. It fills its object's <see cref="RectWidget"/> (or, without one,
/// its parent's rectangle) and, when <see cref="raycastTarget"/> is set, catches presses there.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Presses on this graphic stop here instead of reaching what lies beneath.</summary>
    public bool raycastTarget = true;

    /// <summary>The look a control lays over its target graphic (normal, highlighted, pressed, disabled).</summary>
    public Color TintColor { get; internal set; } = Color.White;

    /// <summary>The rectangle in screen pixels, as of now.</summary>
    public Rect ScreenRect => RectWidget.FrameOf(GameObject).ScreenRect;

    /// <summary>Colour × tint, with the alpha of every group above applied: what the renderer draws.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = color * TintColor;
            return c.WithAlpha(c.A * CanvasGroup.Combined(GameObject).Alpha);
        }
    }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Path}'";
}
