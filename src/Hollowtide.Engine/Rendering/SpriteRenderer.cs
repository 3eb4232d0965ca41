using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Rendering;

/// <summary>How a sprite fills its renderer.</summary>
public enum SpriteDrawMode
{
    /// <summary>The picture at its own size.</summary>
    Simple,

    /// <summary>Stretched to <see cref="SpriteRenderer.size"/> by its nine-slice borders.</summary>
    Sliced,

    /// <summary>Repeated to fill <see cref="SpriteRenderer.size"/>.</summary>
    Tiled,
}

/// <summary>
/// Draws one sprite under its object's world matrix: tinted, flipped about the pivot, stretched by nine
/// slices or repeated, and scrolled by a texture offset (repeating background layers).
/// </summary>
public sealed class SpriteRenderer : Renderer, IAnimatedVisual
{
    private const float Sliver = 1e-5f;

    public Sprite? sprite;

    public Color color = Color.White;

    /// <summary>Mirrors the picture left-right about its pivot.</summary>
    public bool flipX;

    /// <summary>Mirrors the picture top-bottom about its pivot.</summary>
    public bool flipY;

    public SpriteDrawMode drawMode;

    /// <summary>Size in world units for sliced and tiled drawing; an axis of zero or less takes the sprite's own.</summary>
    public Vector2 size;

    /// <summary>
    /// Scrolls the picture inside its rectangle, in fractions of the picture (1 = one whole picture; it wraps):
    /// a repeating background layer moves by raising x. Used by simple and tiled drawing.
    /// </summary>
    public Vector2 textureOffset;

    /// <summary>The drawn rectangle in world units, whatever the mode.</summary>
    public Vector2 DrawnSize => sprite is null ? Vector2.Zero : RegionSize(sprite);

    /// <summary>Shows the sprite registered under <paramref name="name"/>; an unknown name keeps the current one and is reported once.</summary>
    public void SetPicture(string name)
    {
        if (sprite?.Name == name || GameObject.Runtime is not { } runtime)
        {
            return;
        }

        var found = runtime.Resources.Load<Sprite>(name);
        if (found is null)
        {
            runtime.Rendering().ReportMissingSprite(this, name);
            return;
        }

        sprite = found;
    }

    public void SetColor(Vector4 rgba) => color = new Color(rgba.X, rgba.Y, rgba.Z, rgba.W);

    public override bool TryGetWorldBounds(out WorldRect bounds)
    {
        var s = sprite;
        if (s is null || color.A <= 0f)
        {
            bounds = default;
            return false;
        }

        var region = RegionSize(s);
        var min = RegionMin(s, region);
        bounds = WorldRect.Around(LocalToWorld(), min, min + region);
        return true;
    }

    public override void Render(IRenderer target)
    {
        var s = sprite;
        if (s is null || color.A <= 0f)
        {
            return;
        }

        var m = LocalToWorld();
        var region = RegionSize(s);
        var min = RegionMin(s, region);
        if (drawMode == SpriteDrawMode.Sliced && !s.Border.IsEmpty)
        {
            EmitSliced(target, s, m, min, region, color);
        }
        else if (drawMode != SpriteDrawMode.Tiled && textureOffset == Vector2.Zero)
        {
            EmitWhole(target, s, m, min, region, color);
        }
        else
        {
            EmitTiled(target, s, m, min, region, drawMode == SpriteDrawMode.Tiled ? s.Size : region, textureOffset, color);
        }
    }

    /// <summary>The common case: one quad showing the whole picture.</summary>
    internal static void EmitWhole(IRenderer target, Sprite s, in Matrix3x2 m, Vector2 min, Vector2 region, Color color)
    {
        var max = min + region;
        var quad = new SpriteQuad
        {
            page = s.Page,
            bottomLeft = Vector2.Transform(min, m),
            bottomRight = Vector2.Transform(new Vector2(max.X, min.Y), m),
            topRight = Vector2.Transform(max, m),
            topLeft = Vector2.Transform(new Vector2(min.X, max.Y), m),
            uvMin = s.UvMin,
            uvMax = s.UvMax,
            color = color,
        };
        target.DrawQuad(quad);
    }

    /// <summary>
    /// Fills the local rectangle <paramref name="min"/>..min+<paramref name="region"/> with copies of the picture,
    /// each <paramref name="tile"/> units large, shifted by <paramref name="offset"/> pictures: a quad for every
    /// piece between two seams, none of them outside the rectangle.
    /// </summary>
    internal static void EmitTiled(IRenderer target, Sprite s, in Matrix3x2 m, Vector2 min, Vector2 region, Vector2 tile, Vector2 offset, Color color)
    {
        if (region.X <= 0 || region.Y <= 0 || tile.X <= 0 || tile.Y <= 0)
        {
            return;
        }

        var quad = new SpriteQuad { page = s.Page, color = color };
        var uvSize = s.UvMax - s.UvMin;
        // Phase of the bottom row, in pictures: rows climb from the bottom edge so ground and sky line up.
        var startV = offset.Y - MathF.Floor(offset.Y);
        var startU = offset.X - MathF.Floor(offset.X);
        var y = 0f;
        var v = startV;
        while (region.Y - y > Sliver)
        {
            var rowHeight = MathF.Min((1f - v) * tile.Y, region.Y - y);
            var vEnd = v + (rowHeight / tile.Y);
            var x = 0f;
            var u = startU;
            while (region.X - x > Sliver)
            {
                var width = MathF.Min((1f - u) * tile.X, region.X - x);
                var uEnd = u + (width / tile.X);
                var x0 = min.X + x;
                var y0 = min.Y + y;
                quad.bottomLeft = Vector2.Transform(new Vector2(x0, y0), m);
                quad.bottomRight = Vector2.Transform(new Vector2(x0 + width, y0), m);
                quad.topRight = Vector2.Transform(new Vector2(x0 + width, y0 + rowHeight), m);
                quad.topLeft = Vector2.Transform(new Vector2(x0, y0 + rowHeight), m);
                // Texture v runs down the picture while local y runs up it.
                quad.uvMin = new Vector2(s.UvMin.X + (u * uvSize.X), s.UvMax.Y - (vEnd * uvSize.Y));
                quad.uvMax = new Vector2(s.UvMin.X + (uEnd * uvSize.X), s.UvMax.Y - (v * uvSize.Y));
                target.DrawQuad(quad);
                x += width;
                u = 0f;
            }

            y += rowHeight;
            v = 0f;
        }
    }

    /// <summary>Nine quads: corners at their own size, edges stretched one way, the middle both ways.</summary>
    internal static void EmitSliced(IRenderer target, Sprite s, in Matrix3x2 m, Vector2 min, Vector2 region, Color color)
    {
        var ppu = s.PixelsPerUnit;
        var b = s.Border;
        var left = MathF.Max(0, b.Left) / ppu;
        var right = MathF.Max(0, b.Right) / ppu;
        var top = MathF.Max(0, b.Top) / ppu;
        var bottom = MathF.Max(0, b.Bottom) / ppu;
        // Borders wider than the rectangle shrink together, as a button narrower than its corners would.
        var fitX = left + right > region.X ? region.X / (left + right) : 1f;
        var fitY = top + bottom > region.Y ? region.Y / (top + bottom) : 1f;

        Span<float> xs = [min.X, min.X + (left * fitX), min.X + region.X - (right * fitX), min.X + region.X];
        Span<float> ys = [min.Y, min.Y + (bottom * fitY), min.Y + region.Y - (top * fitY), min.Y + region.Y];
        var pw = (float)s.PageWidth;
        var ph = (float)s.PageHeight;
        Span<float> us = [s.UvMin.X, s.UvMin.X + (MathF.Max(0, b.Left) / pw), s.UvMax.X - (MathF.Max(0, b.Right) / pw), s.UvMax.X];
        // Rows go up in local space and down in texture space.
        Span<float> vs = [s.UvMax.Y, s.UvMax.Y - (MathF.Max(0, b.Bottom) / ph), s.UvMin.Y + (MathF.Max(0, b.Top) / ph), s.UvMin.Y];

        var quad = new SpriteQuad { page = s.Page, color = color };
        for (var row = 0; row < 3; row++)
        {
            if (ys[row + 1] - ys[row] <= Sliver)
            {
                continue;
            }

            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= Sliver)
                {
                    continue;
                }

                quad.bottomLeft = Vector2.Transform(new Vector2(xs[col], ys[row]), m);
                quad.bottomRight = Vector2.Transform(new Vector2(xs[col + 1], ys[row]), m);
                quad.topRight = Vector2.Transform(new Vector2(xs[col + 1], ys[row + 1]), m);
                quad.topLeft = Vector2.Transform(new Vector2(xs[col], ys[row + 1]), m);
                quad.uvMin = new Vector2(us[col], vs[row + 1]);
                quad.uvMax = new Vector2(us[col + 1], vs[row]);
                target.DrawQuad(quad);
            }
        }
    }

    private Vector2 RegionSize(Sprite s)
    {
        var own = s.Size;
        if (drawMode == SpriteDrawMode.Simple)
        {
            return own;
        }

        return new Vector2(size.X > 0 ? size.X : own.X, size.Y > 0 ? size.Y : own.Y);
    }

    /// <summary>The rectangle keeps the sprite's pivot at the same fraction of its size.</summary>
    private static Vector2 RegionMin(Sprite s, Vector2 region) => new(-s.Pivot.X * region.X, -(1f - s.Pivot.Y) * region.Y);

    private Matrix3x2 LocalToWorld()
    {
        var m = WorldMatrix2D();
        if (flipX || flipY)
        {
            m = Matrix3x2.CreateScale(flipX ? -1f : 1f, flipY ? -1f : 1f) * m;
        }

        return m;
    }
}
