using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game;
using Hollowtide.Game.Core;

namespace Hollowtide.Content.Tests;

/// <summary>The shipped title menu, pressed headless as a player would with the pointer.</summary>
public sealed class MenuSceneTests
{
    private static (Runtime Runtime, HeadlessHost Host, SimulatedInput Input) OpenMenu()
    {
        var runtime = new Runtime();
        var content = GameContent.Load(runtime, ContentPaths.Find()!);
        Assert.True(content.Errors.Count == 0, content.Errors.ToString());
        GameRun.Enter(runtime);
        var input = runtime.SimulatedInput();
        var host = new HeadlessHost(runtime);
        Assert.True(runtime.Scenes.LoadSceneNow("Menu"));
        host.Step(2);
        return (runtime, host, input);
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
        var (runtime, host, input) = OpenMenu();

        Press(runtime, host, input, "Practice");

        Assert.Equal("Sandbox", runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_quit_button_quits()
    {
        var (runtime, host, input) = OpenMenu();

        Press(runtime, host, input, "Quit");

        Assert.True(runtime.Application.QuitRequested);
    }
}
