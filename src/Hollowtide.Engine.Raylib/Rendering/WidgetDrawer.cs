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
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    public void Draw(WidgetSystem widgets, ScreenPainter painter)
    {
        var list = widgets.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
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

        var labels = widgets.Overlay.Labels;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            var size = Math.Max(1, label.FontSize);
            painter.DrawText(label.Text, label.Rect.X, label.Rect.Y + GlyphInset(size), size, label.Color);
        }
    }

    /// <summary>The font's glyphs fill the middle of their line.</summary>
    private static float GlyphInset(float fontSize) => fontSize * (DesktopText.LineHeightFactor - 1f) * 0.5f;

    private void DrawImage(Image image, in DrawItem item, ScreenPainter painter)
    {
        var r = item.ScreenRect;
        var sprite = SpriteNamed(image.sprite, image);
        switch (image.type)
        {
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
            painter.DrawText(line.Text, r.X + line.X, r.Y + line.Y + inset, size, item.Color);
        }
    }

    private Sprite? SpriteNamed(string? name, Image image)
    {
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
