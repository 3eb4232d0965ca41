using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game;
using Hollowtide.Game.Core;

namespace Hollowtide.Content.Tests;

/// <summary>The shipped title menu, pressed headless as a player would with the pointer.</summary>
public sealed class MenuSceneTests
{

    private static (Runtime Runtime, HeadlessHost Host, SimulatedInput Input, CaptureLogSink Log) OpenMenu()
    {
        var runtime = new Runtime();
        var log = new CaptureLogSink();
        runtime.Log.AddSink(log);
        var content = GameContent.Load(runtime, ContentPaths.Find()!);
        Assert.True(content.Errors.Count == 0, content.Errors.ToString());
        GameRun.Enter(runtime);
        var input = runtime.SimulatedInput();
        var host = new HeadlessHost(runtime);
        // As a player arrives: through the start scene, which leaves the run-wide settings behind.
        Assert.True(runtime.Scenes.LoadSceneNow("Start"));
        Assert.True(host.RunUntil(() => runtime.Scenes.ActiveScene.Name == "Menu", maxFrames: 600));
        host.Step(2);
        return (runtime, host, input, log);
    }

    private static void Press(Runtime runtime, HeadlessHost host, SimulatedInput input, string buttonPath)
    {
        var button = runtime.FindObject("Menu")!.Transform.Find(buttonPath)!.GameObject.GetComponent<RectWidget>()!;
        input.Tap(button.ScreenRect.Center);
        host.Step(3);
    }

    [Fact]
    public void The_practice_button_opens_the_sandbox()
    {
        var (runtime, host, input, log) = OpenMenu();

        Press(runtime, host, input, "Practice");

        Assert.Equal("Sandbox", runtime.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_level_button_plays_that_level_with_the_guns_owned_from_the_start(int level)
    {
        var (runtime, host, input, log) = OpenMenu();

        Press(runtime, host, input, "Level " + level);

        Assert.Equal("Playing", runtime.Scenes.ActiveScene.Name);
        Assert.Equal(level, GlobalValue.levelPlaying);
        Assert.True(GlobalValue.isPicked(GUNTYPE.typeB, "pistol"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_quit_button_quits()
    {
        var (runtime, host, input, log) = OpenMenu();

        Press(runtime, host, input, "Quit");

        Assert.True(runtime.Application.QuitRequested);
    }
}
