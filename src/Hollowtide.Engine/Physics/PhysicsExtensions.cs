using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Physics;

/// <summary>Reaches a game's physics world, making it on first use.</summary>
public static class PhysicsExtensions
{
    /// <summary>The physics world of this game; created and added to the frame loop on first call.</summary>
    public static PhysicsWorld Physics(this Runtime runtime)
    {
        var world = runtime.GetSystem<PhysicsWorld>();
        if (world is null)
        {
            world = new PhysicsWorld(runtime);
            runtime.AddSystem(world);
        }

        return world;
    }

    /// <summary>The physics world of the game this component runs in.</summary>
    public static PhysicsWorld Physics(this Component component) => component.Runtime.Physics();
}
