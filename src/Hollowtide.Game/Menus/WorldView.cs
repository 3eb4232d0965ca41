using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Game.Menus;

/// <summary>Places widgets over points of the world, as the main camera sees them.</summary>
public static class WorldView
{
    /// <summary>Half the height of the view assumed while the scene has no camera, in world units.</summary>
    public const float FallbackHalfHeight = 5f;

    /// <summary>Where <paramref name="world"/> shows, in widget screen pixels (y down).</summary>
    public static Vector2 ToWidgetScreen(Runtime runtime, Vector2 world)
    {
        var screen = runtime.Widgets().ScreenSize;
        Vector3 viewport;
        if (Camera.Main(runtime) is { } camera)
        {
            viewport = camera.WorldToViewportPoint(new Vector3(world, 0f));
        }
        else
        {
            // No camera (a test scene, a menu): a view centred on the world origin.
            var halfWidth = FallbackHalfHeight * screen.X / screen.Y;
            viewport = new Vector3(0.5f + world.X / (2f * halfWidth), 0.5f + world.Y / (2f * FallbackHalfHeight), 0f);
        }

        // Viewports count up from the bottom, widgets down from the top.
        return new Vector2(viewport.X * screen.X, (1f - viewport.Y) * screen.Y);
    }
}
