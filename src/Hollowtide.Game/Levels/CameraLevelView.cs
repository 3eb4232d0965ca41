using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Helpers;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Levels;

/// <summary>
/// The level's view as gameplay and the floating texts ask about it, read from the main camera: where
/// a world point shows, where the view looks, how wide it is, and what lies under a screen point.
/// </summary>
public sealed class CameraLevelView : ILevelView
{
    private readonly Runtime _runtime;

    private CameraLevelView(Runtime runtime) => _runtime = runtime;

    public Vector2 Centre => Camera is { } camera ? new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y) : Vector2.Zero;

    public float HalfWidth => Camera?.HalfWidth ?? 0f;

    private Camera? Camera => Engine.Rendering.Camera.Main(_runtime);

    /// <summary>Registers the view with <paramref name="runtime"/> unless one is there already.</summary>
    public static void Install(Runtime runtime)
    {
        if (runtime.GetSystem<IWorldView>() is null)
        {
            runtime.AddSystem(new CameraLevelView(runtime));
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world) => Camera?.WorldToViewportPoint(world) ?? new Vector3(0.5f, 0.5f, 0f);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        if (Camera is not { } camera)
        {
            return Vector2.Zero;
        }

        // Widget pixels and camera pixels span the same screen; go through the viewport to be sure of it.
        var size = _runtime.Widgets().ScreenSize;
        var world = camera.ViewportToWorldPoint(new Vector3(screen.X / size.X, 1f - (screen.Y / size.Y), 0f));
        return new Vector2(world.X, world.Y);
    }
}
