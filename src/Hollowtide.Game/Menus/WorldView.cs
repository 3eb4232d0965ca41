using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Game.Menus;

/// <summary>
/// How the game's main view maps the world onto the screen: viewport points run from (0, 0) bottom-left
/// to (1, 1) top-right. A game registers one with <c>runtime.AddSystem</c>; without one the view is
/// centred on the world origin and shows 10 units from bottom to top.
/// </summary>
public interface IWorldView : IFrameSystem
{
    Vector3 WorldToViewportPoint(Vector3 world);
}

/// <summary>Places widgets over points of the world.</summary>
public static class WorldView
{
    /// <summary>Half the height of the fallback view, in world units.</summary>
    public const float FallbackHalfHeight = 5f;

    /// <summary>Where <paramref name="world"/> shows, in widget screen pixels (y down).</summary>
    public static Vector2 ToWidgetScreen(Runtime runtime, Vector2 world)
    {
        var screen = runtime.Widgets().ScreenSize;
        Vector3 viewport;
        if (runtime.GetSystem<IWorldView>() is { } view)
        {
            viewport = view.WorldToViewportPoint(new Vector3(world, 0f));
        }
        else
        {
            var halfWidth = FallbackHalfHeight * screen.X / screen.Y;
            viewport = new Vector3(0.5f + world.X / (2f * halfWidth), 0.5f + world.Y / (2f * FallbackHalfHeight), 0f);
        }

        // Viewports count up from the bottom, widgets down from the top.
        return new Vector2(viewport.X * screen.X, (1f - viewport.Y) * screen.Y);
    }
}
