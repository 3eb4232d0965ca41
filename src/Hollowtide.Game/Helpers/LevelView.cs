using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Helpers;

/// <summary>
/// A main view that can also say where it looks and map screen pixels back into the world: what barrels
/// (hittable only on screen) and the area-effect taps need. A game registers one with <c>runtime.AddSystem</c>.
/// </summary>
public interface ILevelView : IWorldView
{
    /// <summary>The world point at the middle of the view.</summary>
    Vector2 Centre { get; }

    /// <summary>Half the visible width in world units (the aspect ratio times half the height).</summary>
    float HalfWidth { get; }

    /// <summary>The world point under <paramref name="screen"/>, in widget screen pixels (y down, as the pointer).</summary>
    Vector2 ScreenToWorld(Vector2 screen);
}

/// <summary>
/// The level's view as gameplay asks about it. Without an <see cref="ILevelView"/> it is the same fallback
/// view the floating texts use: centred on the world origin, 10 units tall, as wide as the screen's shape.
/// </summary>
public static class LevelView
{
    /// <summary>Whether the game has registered a view; without one only the fallback is known.</summary>
    public static bool HasView(Runtime runtime) => runtime.GetSystem<ILevelView>() is not null;

    public static Vector2 Centre(Runtime runtime) => runtime.GetSystem<ILevelView>()?.Centre ?? Vector2.Zero;

    public static float HalfWidth(Runtime runtime)
    {
        if (runtime.GetSystem<ILevelView>() is { } view)
        {
            return view.HalfWidth;
        }

        var screen = runtime.Widgets().ScreenSize;
        return WorldView.FallbackHalfHeight * screen.X / screen.Y;
    }

    /// <summary>The world point under a point of the screen in widget pixels (y down).</summary>
    public static Vector2 ScreenToWorld(Runtime runtime, Vector2 screen)
    {
        if (runtime.GetSystem<ILevelView>() is { } view)
        {
            return view.ScreenToWorld(screen);
        }

        var size = runtime.Widgets().ScreenSize;
        var halfHeight = WorldView.FallbackHalfHeight;
        var halfWidth = halfHeight * size.X / size.Y;
        return new Vector2((screen.X / size.X - 0.5f) * 2f * halfWidth, (0.5f - screen.Y / size.Y) * 2f * halfHeight);
    }
}
