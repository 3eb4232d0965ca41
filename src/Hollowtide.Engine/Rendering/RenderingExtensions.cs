using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Rendering;

/// <summary>Reaches the game's render queue, creating it the first time it is asked for.</summary>
public static class RenderingExtensions
{
    public static RenderQueue Rendering(this Runtime runtime)
    {
        var queue = runtime.GetSystem<RenderQueue>();
        if (queue is null)
        {
            queue = new RenderQueue(runtime);
            runtime.AddSystem(queue);
        }

        return queue;
    }

    /// <summary>The camera the game is drawn through, or null when there is none.</summary>
    public static Camera? MainCamera(this Runtime runtime) => runtime.Rendering().MainCamera;
}
