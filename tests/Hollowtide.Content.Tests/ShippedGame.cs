using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Input;
using Hollowtide.Game;
using Hollowtide.Game.Core;

namespace Hollowtide.Content.Tests;

/// <summary>
/// A game on the shipped content, booted headless as the launcher boots one: the log captured, simulated
/// input, and <c>scene</c> loaded after <c>beforeScene</c> has set up what earlier screens would have.
/// </summary>
internal class ShippedGame
{
    public ShippedGame(string scene, int seed = 0, Action<Runtime>? beforeScene = null)
    {
        Runtime = new Runtime(seed);
        Runtime.Log.AddSink(Log);
        var content = GameContent.Load(Runtime, ContentPaths.Find()!);
        Assert.True(content.Errors.Count == 0, content.Errors.ToString());
        GameRun.Enter(Runtime);
        beforeScene?.Invoke(Runtime);
        Input = Runtime.SimulatedInput();
        Host = new HeadlessHost(Runtime);
        Assert.True(Runtime.Scenes.LoadSceneNow(scene));
    }

    public Runtime Runtime { get; }

    public CaptureLogSink Log { get; } = new();

    public SimulatedInput Input { get; }

    public HeadlessHost Host { get; }
}
