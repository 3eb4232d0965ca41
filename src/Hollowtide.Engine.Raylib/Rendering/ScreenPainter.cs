using System.Numerics;
using Hollowtide.Engine.Rendering;
using Raylib_cs;
using Color = Hollowtide.Engine.Widgets.Color;

namespace Hollowtide.Engine.Raylib.Rendering;

/// <summary>
/// Draws in the game's screen space: pixels of the letterboxed picture from its top-left corner, y down,
/// as widgets and overlay labels have them. Colours are straight alpha; the painter premultiplies them to
/// match the premultiplied atlas and blending.
/// </summary>
public sealed class ScreenPainter
{
    internal ScreenPainter(DesktopText text, Func<AtlasTextures?> textures)
    {
        Text = text;
        _textures = textures;
    }

    private readonly Func<AtlasTextures?> _textures;

    public DesktopText Text { get; }

    /// <summary>A solid rectangle.</summary>
    public void FillRect(float x, float y, float width, float height, Color color)
    {
        if (width <= 0 || height <= 0 || color.A <= 0f)
        {
            return;
        }

        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), Premultiplied(color));
    }

    /// <summary>
    /// A sprite stretched over a rectangle; <paramref name="uvMin"/>..<paramref name="uvMax"/> (0..1 of the
    /// sprite, v down) picks a part of it, for straight fills.
    /// </summary>
    public void DrawSprite(Sprite sprite, float x, float y, float width, float height, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        if (width <= 0 || height <= 0 || color.A <= 0f || TextureOf(sprite) is not { } texture)
        {
            return;
        }

        var size = sprite.UvMax - sprite.UvMin;
        var a = sprite.UvMin + (uvMin * size);
        var b = sprite.UvMin + (uvMax * size);
        RaylibQuadBatch.BindTexture(DrawMode.Quads, texture);
        SetColor(color);
        Rlgl.TexCoord2f(a.X, a.Y);
        Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(a.X, b.Y);
        Rlgl.Vertex2f(x, y + height);
        Rlgl.TexCoord2f(b.X, b.Y);
        Rlgl.Vertex2f(x + width, y + height);
        Rlgl.TexCoord2f(b.X, a.Y);
        Rlgl.Vertex2f(x + width, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawSprite(Sprite sprite, float x, float y, float width, float height, Color color) =>
        DrawSprite(sprite, x, y, width, height, color, Vector2.Zero, Vector2.One);

    /// <summary>Nine-slice: corners at <paramref name="scale"/> screen pixels per sprite pixel, edges and middle stretched.</summary>
    public void DrawSliced(Sprite sprite, float x, float y, float width, float height, Color color, float scale)
    {
        var border = sprite.Border;
        if (border.IsEmpty)
        {
            DrawSprite(sprite, x, y, width, height, color);
            return;
        }

        var w = (float)Math.Max(1, sprite.Rect.Width);
        var h = (float)Math.Max(1, sprite.Rect.Height);
        var left = Math.Max(0, border.Left) * scale;
        var right = Math.Max(0, border.Right) * scale;
        var top = Math.Max(0, border.Top) * scale;
        var bottom = Math.Max(0, border.Bottom) * scale;
        var fitX = left + right > width ? width / (left + right) : 1f;
        var fitY = top + bottom > height ? height / (top + bottom) : 1f;
        Span<float> xs = [x, x + (left * fitX), x + width - (right * fitX), x + width];
        Span<float> ys = [y, y + (top * fitY), y + height - (bottom * fitY), y + height];
        Span<float> us = [0f, Math.Max(0, border.Left) / w, 1f - (Math.Max(0, border.Right) / w), 1f];
        Span<float> vs = [0f, Math.Max(0, border.Top) / h, 1f - (Math.Max(0, border.Bottom) / h), 1f];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                DrawSprite(sprite, xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row], color,
                    new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]));
            }
        }
    }

    /// <summary>
    /// A sector of a sprite (or of a solid rectangle when <paramref name="sprite"/> is null), as a clock hand
    /// sweeps it: from <paramref name="startDegrees"/> (0 up, 90 right) over <paramref name="sweepDegrees"/>.
    /// </summary>
    public void DrawRadial(Sprite? sprite, float x, float y, float width, float height, Color color, float startDegrees, float sweepDegrees, bool clockwise)
    {
        sweepDegrees = Math.Clamp(sweepDegrees, 0f, 360f);
        if (width <= 0 || height <= 0 || color.A <= 0f || sweepDegrees <= 0f)
        {
            return;
        }

        var texture = sprite is null ? Raylib_cs.Raylib.GetShapesTexture().Id : TextureOf(sprite);
        if (texture is not { } id)
        {
            return;
        }

        var uvMin = sprite?.UvMin ?? Vector2.Zero;
        var uvSize = sprite is null ? Vector2.Zero : sprite.UvMax - sprite.UvMin;
        var centre = new Vector2(x + (width / 2), y + (height / 2));
        var size = new Vector2(width, height);

        // The sector clipped to the rectangle is a fan through the corners it passes: exact, whatever the fill.
        var corner = MathF.Atan2(width, height) * (180f / MathF.PI);
        Span<float> turns = stackalloc float[6];
        var count = 0;
        turns[count++] = 0f;
        Span<float> corners = [corner, 180f - corner, 180f + corner, 360f - corner];
        foreach (var c in corners)
        {
            var along = clockwise ? c - startDegrees : startDegrees - c;
            along = ((along % 360f) + 360f) % 360f;
            if (along > 0f && along < sweepDegrees)
            {
                turns[count++] = along;
            }
        }

        turns[count++] = sweepDegrees;
        turns[1..(count - 1)].Sort();

        RaylibQuadBatch.BindTexture(DrawMode.Triangles, id);
        SetColor(color);
        var previous = EdgePoint(startDegrees, width, height);
        for (var i = 1; i < count; i++)
        {
            var next = EdgePoint(startDegrees + (clockwise ? turns[i] : -turns[i]), width, height);
            // Triangles wound the same way whichever way the sweep turns.
            var (first, second) = clockwise ? (next, previous) : (previous, next);
            Vertex(centre, new Vector2(0.5f, 0.5f), uvMin, uvSize);
            Vertex(centre + first, new Vector2(0.5f, 0.5f) + (first / size), uvMin, uvSize);
            Vertex(centre + second, new Vector2(0.5f, 0.5f) + (second / size), uvMin, uvSize);
            previous = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One line of text with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>), <paramref name="fontSize"/> pixels tall.</summary>
    public void DrawText(string text, float x, float y, float fontSize, Color color)
    {
        if (color.A <= 0f)
        {
            return;
        }

        // The built-in font holds only opaque white and clear texels, so it blends premultiplied as it is.
        var a = Math.Clamp(color.A, 0f, 1f);
        Text.Draw(text, new Vector2(x, y), fontSize, new Color(color.R * a, color.G * a, color.B * a, a));
    }

    internal static Raylib_cs.Color Premultiplied(Color color)
    {
        var packed = RaylibQuadBatch.Premultiply(color);
        return new Raylib_cs.Color((byte)(packed >> 24), (byte)(packed >> 16), (byte)(packed >> 8), (byte)packed);
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> (0 up, clockwise) leaves the rectangle.</summary>
    private static Vector2 EdgePoint(float degrees, float width, float height)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var direction = new Vector2(sin, -cos);
        var reach = MathF.Min(
            MathF.Abs(direction.X) > 1e-6f ? width / 2 / MathF.Abs(direction.X) : float.MaxValue,
            MathF.Abs(direction.Y) > 1e-6f ? height / 2 / MathF.Abs(direction.Y) : float.MaxValue);
        return direction * reach;
    }

    private static void Vertex(Vector2 position, Vector2 uv, Vector2 uvMin, Vector2 uvSize)
    {
        var t = uvMin + (uv * uvSize);
        Rlgl.TexCoord2f(t.X, t.Y);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    private static void SetColor(Color color)
    {
        var packed = RaylibQuadBatch.Premultiply(color);
        Rlgl.Color4ub((byte)(packed >> 24), (byte)(packed >> 16), (byte)(packed >> 8), (byte)packed);
    }

    private uint? TextureOf(Sprite sprite)
    {
        var id = _textures()?.IdOf(sprite.Page) ?? 0;
        return id == 0 ? null : id;
    }
}
