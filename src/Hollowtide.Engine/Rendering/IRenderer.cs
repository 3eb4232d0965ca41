using System.Numerics;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Rendering;

/// <summary>
/// One textured quad in world units, ready for a backend: four corners (already through the world matrix,
/// so turns, flips and mirrors are in them) and the texture rectangle they show.
/// </summary>
public struct SpriteQuad
{
    /// <summary>The page of a quad with no picture: it is filled with its colour.</summary>
    public const int SolidPage = -1;

    /// <summary>Atlas page (texture) index, or <see cref="SolidPage"/>.</summary>
    public int page;
    public Vector2 bottomLeft;
    public Vector2 bottomRight;
    public Vector2 topRight;
    public Vector2 topLeft;

    /// <summary>Texture coordinates shown at <see cref="topLeft"/> (0..1, v down).</summary>
    public Vector2 uvMin;

    /// <summary>Texture coordinates shown at <see cref="bottomRight"/>.</summary>
    public Vector2 uvMax;

    /// <summary>Tint, straight alpha.</summary>
    public Color color;
}

/// <summary>Where renderers send their quads: the desktop's textured-quad batch, or a recorder in tests.</summary>
public interface IRenderer
{
    void DrawQuad(in SpriteQuad quad);
}
