using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Input;

/// <summary>Reaches a game's input, adding it to the frame on first use.</summary>
public static class InputRuntimeExtensions
{
    /// <summary>The game's input state; created and added as a frame system the first time it is asked for.</summary>
    public static InputState Input(this Runtime runtime)
    {
        var input = runtime.GetSystem<InputState>();
        if (input is null)
        {
            input = new InputState(runtime);
            runtime.AddSystem(input);
        }

        return input;
    }

    /// <summary>Feeds the game from a <see cref="SimulatedInput"/> (made and installed on first use) and returns it.</summary>
    public static SimulatedInput SimulatedInput(this Runtime runtime)
    {
        var input = runtime.Input();
        if (input.Backend is not SimulatedInput simulated)
        {
            simulated = new SimulatedInput();
            input.Backend = simulated;
        }

        return simulated;
    }
}
