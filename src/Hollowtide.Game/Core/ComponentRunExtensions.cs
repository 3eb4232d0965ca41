using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Core;

/// <summary>Lets a component reach its own game's run directly, instead of the run bound to the thread.</summary>
public static class ComponentRunExtensions
{
    extension(Component component)
    {
        /// <summary>The run of the game this component is in; throws when it is not in a running scene.</summary>
        public GameRun Run => GameRun.Of(component.Runtime);
    }
}
