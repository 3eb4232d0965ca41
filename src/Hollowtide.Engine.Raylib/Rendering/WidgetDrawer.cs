/*
 * Walks the widget system's list in index order and turns each entry into painter calls, so where
 * two overlap the later one lands on top. The focus frame follows the whole list, and the overlay
 * labels come last. Images take their sprite through a cache kept for the drawer's lifetime, while
 * labels get their lines from their own layout at the entry's scale. An image without a sprite
 * still draws, as a shape in its colour.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Image = Hollowtide.Engine.Widgets.Image;

namespace Hollowtide.Engine.Raylib.Rendering;

/// <summary>
/// Draws the widget system's list for the frame (images whole, nine-sliced or filled; labels line by line)
/// and then the overlay labels, in screen pixels. Sprites are found by name once and remembered.
/// </summary>
public sealed class WidgetDrawer(Runtime runtime)
{
    /// <summary>
    /// Holds null for a name that failed to load, so a missing sprite costs one lookup and one
    /// warning instead of one per frame. Entries are not dropped, so a name keeps its first result.
    /// </summary>
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    public void Draw(WidgetSystem widgets, ScreenPainter painter)
    {
        var list = widgets.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            // A graphic of any other type draws nothing.
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item, painter);
                    break;
                case Label label:
                    DrawLabel(label, item, widgets, painter);
                    break;
            }
        }

        if (widgets.FocusFrame is { } focus)
        {
            DrawFocus(focus, painter);
        }

        var labels = widgets.Overlay.Labels;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            // Sizes below 1 are raised first, so the inset and the text use the same size.
            var size = Math.Max(1, label.FontSize);
            painter.DrawText(label.Text, label.Rect.X, label.Rect.Y + GlyphInset(size), size, label.Color);
        }
    }

    // A light frame inside a dark one, just outside the control: it reads on light and dark panels alike.
    private static void DrawFocus(Rect r, ScreenPainter painter)
    {
        // The two frames touch without overlapping. For a control at x = 100, the dark one covers
        // 93 to 96 and the light one 96 to 100, ending at the control's edge.
        Outline(painter, r.X - 7f, r.Y - 7f, r.Width + 14f, r.Height + 14f, 3f, s_focusShadow);
        Outline(painter, r.X - 4f, r.Y - 4f, r.Width + 8f, r.Height + 8f, 4f, s_focusColor);
    }

    /// <summary>
    /// The side bars start and stop one thickness short, so no corner is painted twice; with a
    /// translucent colour a double coat would show.
    /// </summary>
    private static void Outline(ScreenPainter painter, float x, float y, float w, float h, float t, Color color)
    {
        painter.FillRect(x, y, w, t, color);
        painter.FillRect(x, y + h - t, w, t, color);
        painter.FillRect(x, y + t, t, h - (2f * t), color);
        painter.FillRect(x + w - t, y + t, t, h - (2f * t), color);
    }

    private static readonly Color s_focusColor = new(1f, 0.97f, 0.82f, 1f);
    private static readonly Color s_focusShadow = new(0.05f, 0.04f, 0.1f, 0.85f);

    /// <summary>The font's glyphs fill the middle of their line.</summary>
    private static float GlyphInset(float fontSize) => fontSize * (DesktopText.LineHeightFactor - 1f) * 0.5f;

    private void DrawImage(Image image, in DrawItem item, ScreenPainter painter)
    {
        var r = item.ScreenRect;
        var sprite = SpriteNamed(image.sprite, image);
        switch (image.type)
        {
            // Without a sprite there is nothing to slice, so the guard fails and the image reaches
            // the plain rectangle after the switch.
            case ImageType.Sliced when sprite is not null:
                painter.DrawSliced(sprite, r.X, r.Y, r.Width, r.Height, item.Color, item.Scale);
                return;
            case ImageType.Filled:
                var shape = image.GetFillShape(r);
                if (shape.IsRadial)
                {
                    painter.DrawRadial(sprite, r.X, r.Y, r.Width, r.Height, item.Color, shape.StartDegrees, shape.SweepDegrees, shape.Clockwise);
                    return;
                }

                var v = shape.VisibleRect;
                var uv = shape.VisibleUv;
                if (sprite is null)
                {
                    painter.FillRect(v.X, v.Y, v.Width, v.Height, item.Color);
                }
                else
                {
                    // The texture range shrinks together with the rectangle, so a partial fill
                    // cuts the picture off instead of squeezing it.
                    painter.DrawSprite(sprite, v.X, v.Y, v.Width, v.Height, item.Color, uv.Position, uv.Position + uv.Size);
                }

                return;
        }

        if (sprite is null)
        {
            painter.FillRect(r.X, r.Y, r.Width, r.Height, item.Color);
        }
        else
        {
            painter.DrawSprite(sprite, r.X, r.Y, r.Width, r.Height, item.Color);
        }
    }

    private static void DrawLabel(Label label, in DrawItem item, WidgetSystem widgets, ScreenPainter painter)
    {
        var r = item.ScreenRect;
        var layout = label.LayoutFor(r, item.Scale, widgets.TextMeasurer);
        var size = layout.ScreenFontSize;
        var inset = GlyphInset(size);
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Line positions are relative to the label's rectangle, so its corner is added here.
            painter.DrawText(line.Text, r.X + line.X, r.Y + line.Y + inset, size, item.Color);
        }
    }

    private Sprite? SpriteNamed(string? name, Image image)
    {
        // An image with no name is a plain rectangle by choice, so it gives no warning.
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (!_sprites.TryGetValue(name, out var sprite))
        {
            sprite = runtime.Resources.Load<Sprite>(name);
            _sprites[name] = sprite;
            if (sprite is null)
            {
                runtime.Log.Warning($"Image on '{image.GameObject.Path}': no sprite named '{name}'; it draws as a plain rectangle.");
            }
        }

        return sprite;
    }
}
