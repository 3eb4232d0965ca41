using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Rendering;

/// <summary>
/// An orthographic view of the world, centred on its object. Screen points are pixels of the game's
/// screen (the letterboxed area, <see cref="Platform.Screen"/>) from its top-left corner, y down, as the
/// pointer and the widgets have them; viewport points run from (0,0) bottom-left to (1,1) top-right,
/// y up like the world. z is the distance from the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainTag = "MainCamera";

    /// <summary>Half the height of the view, in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>What shows where nothing is drawn.</summary>
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>The camera the game is drawn through: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main(Runtime runtime) => runtime.Rendering().MainCamera;

    /// <summary>Width over height of the game's screen.</summary>
    public float Aspect
    {
        get
        {
            var (w, h) = PixelSize;
            return w / h;
        }
    }

    /// <summary>Half the width of the view, in world units.</summary>
    public float HalfWidth => OrthoSize * Aspect;

    /// <summary>What the camera sees, in world units.</summary>
    public WorldRect ViewBounds
    {
        get
        {
            var centre = Centre;
            var half = new Vector2(HalfWidth, OrthoSize);
            return new WorldRect(centre - half, centre + half);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var centre = Centre;
        return new Vector3(
            0.5f + ((world.X - centre.X) / (2f * HalfWidth)),
            0.5f + ((world.Y - centre.Y) / (2f * OrthoSize)),
            world.Z - Transform.Position.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var centre = Centre;
        return new Vector3(
            centre.X + ((viewport.X - 0.5f) * 2f * HalfWidth),
            centre.Y + ((viewport.Y - 0.5f) * 2f * OrthoSize),
            Transform.Position.Z + viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var (w, h) = PixelSize;
        return new Vector3(screen.X / w, 1f - (screen.Y / h), screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var (w, h) = PixelSize;
        return new Vector3(viewport.X * w, (1f - viewport.Y) * h, viewport.Z);
    }

    protected internal override void OnEnable() => Runtime.Rendering().Add(this);

    protected internal override void OnDisable() => GameObject.Runtime?.GetSystem<RenderQueue>()?.Remove(this);

    private Vector2 Centre
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>A size of zero or less would turn every conversion into infinities; it reads as the smallest sane view.</summary>
    private float OrthoSize => orthographicSize > 1e-4f ? orthographicSize : 1e-4f;

    private (float Width, float Height) PixelSize
    {
        get
        {
            var screen = GameObject.Runtime?.Screen;
            return screen is null ? (Platform.Screen.DefaultWidth, Platform.Screen.DefaultHeight) : (Math.Max(1, screen.Width), Math.Max(1, screen.Height));
        }
    }
}
