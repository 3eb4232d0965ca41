using Hollowtide.Engine.Rendering;
using Raylib_cs;
using Color = Hollowtide.Engine.Widgets.Color;

namespace Hollowtide.Engine.Raylib.Rendering;

/// <summary>
/// Draws world-space quads through Raylib's vertex batch: one GL draw per run of quads on the same atlas
/// page. Corners are used as they come, so mirrors and shears from the world matrix show as they are.
/// Expects premultiplied-alpha blending (the atlas is uploaded premultiplied).
/// </summary>
public sealed class RaylibQuadBatch(AtlasTextures textures) : IRenderer
{
    /// <summary>Quads asked of Raylib's batch at a time: far fewer than it holds (8192), so it never flushes early by much.</summary>
    private const int RoomPerCheck = 256;

    private uint _texture;
    private uint _color;
    private int _room;

    /// <summary>Quads drawn since <see cref="Begin"/>.</summary>
    public int QuadCount { get; private set; }

    public AtlasTextures Textures { get; set; } = textures;

    public void Begin()
    {
        _texture = 0;
        _color = 0;
        _room = 0;
        QuadCount = 0;
    }

    public void End()
    {
        if (_texture != 0)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            _texture = 0;
        }
    }

    public void DrawQuad(in SpriteQuad quad)
    {
        var texture = Textures.IdOf(quad.page);
        if (texture == 0)
        {
            return;
        }

        // Room for a run of quads is made at once; a batch drawn to make it restarts on Raylib's default texture.
        if (_room == 0)
        {
            if (Rlgl.CheckRenderBatchLimit(RoomPerCheck * 4))
            {
                _texture = 0;
            }

            _room = RoomPerCheck;
        }

        _room--;

        if (texture != _texture)
        {
            BindTexture(DrawMode.Quads, texture);
            _texture = texture;
        }

        var packed = Premultiply(quad.color);
        if (packed != _color || QuadCount == 0)
        {
            RlglVertices.Color4ub((byte)(packed >> 24), (byte)(packed >> 16), (byte)(packed >> 8), (byte)packed);
            _color = packed;
        }

        // The room made above holds these four vertices, so none of these calls can draw the batch.
        RlglVertices.TexCoord2f(quad.uvMin.X, quad.uvMin.Y);
        RlglVertices.Vertex2f(quad.topLeft.X, quad.topLeft.Y);
        RlglVertices.TexCoord2f(quad.uvMin.X, quad.uvMax.Y);
        RlglVertices.Vertex2f(quad.bottomLeft.X, quad.bottomLeft.Y);
        RlglVertices.TexCoord2f(quad.uvMax.X, quad.uvMax.Y);
        RlglVertices.Vertex2f(quad.bottomRight.X, quad.bottomRight.Y);
        RlglVertices.TexCoord2f(quad.uvMax.X, quad.uvMin.Y);
        RlglVertices.Vertex2f(quad.topRight.X, quad.topRight.Y);
        QuadCount++;
    }

    /// <summary>
    /// Starts drawing in <paramref name="mode"/> with <paramref name="texture"/>. Raylib's batch gives a draw
    /// the default texture when its mode changes, and a new draw opened for a texture starts as quads, so
    /// the texture is bound on both sides of the mode change.
    /// </summary>
    internal static void BindTexture(DrawMode mode, uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(texture);
    }

    /// <summary>The tint as premultiplied RGBA8, packed 0xRRGGBBAA.</summary>
    internal static uint Premultiply(Color color)
    {
        var a = Math.Clamp(color.A, 0f, 1f);
        var r = (uint)MathF.Round(Math.Clamp(color.R, 0f, 1f) * a * 255f);
        var g = (uint)MathF.Round(Math.Clamp(color.G, 0f, 1f) * a * 255f);
        var b = (uint)MathF.Round(Math.Clamp(color.B, 0f, 1f) * a * 255f);
        return (r << 24) | (g << 16) | (b << 8) | (uint)MathF.Round(a * 255f);
    }
}
