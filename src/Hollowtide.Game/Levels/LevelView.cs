using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Levels;

/// <summary>
/// The main camera's view as gameplay asks about it: where it looks, how wide it is, and the world point
/// under a press. Without a camera it is the fallback view the floating texts use: centred on the world
/// origin, 10 units tall, as wide as the screen's shape.
/// </summary>
public static class LevelView
{
    /// <summary>Whether the scene has a main camera; without one only the fallback is known.</summary>
    public static bool HasView(Runtime runtime) => Camera.Main(runtime) is not null;

    public static Vector2 Centre(Runtime runtime)
    {
        if (Camera.Main(runtime) is not { } camera)
        {
            return Vector2.Zero;
        }

        var p = camera.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Half the visible width in world units: the aspect ratio times half the height.</summary>
    public static float HalfWidth(Runtime runtime)
    {
        if (Camera.Main(runtime) is { } camera)
        {
            return camera.HalfWidth;
        }

        var screen = runtime.Widgets().ScreenSize;
        return WorldView.FallbackHalfHeight * screen.X / screen.Y;
    }

    /// <summary>The world point under a point of the screen in pixels (y down), as the pointer reports it.</summary>
    public static Vector2 ScreenToWorld(Runtime runtime, Vector2 screen)
    {
        if (Camera.Main(runtime) is { } camera)
        {
            var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
            return new Vector2(world.X, world.Y);
        }

        var size = runtime.Widgets().ScreenSize;
        var halfHeight = WorldView.FallbackHalfHeight;
        var halfWidth = halfHeight * size.X / size.Y;
        return new Vector2((screen.X / size.X - 0.5f) * 2f * halfWidth, (0.5f - screen.Y / size.Y) * 2f * halfHeight);
    }
}
