/*
 * Checks that the digit keys spawn enemies in the Sandbox scene only when the run is in developer
 * mode. Both tests start from OpenSandbox, which boots a fresh runtime, sets the mode and loads
 * the scene, then hands back the parts a test drives. The tests press keys through the simulated
 * input and step the host, because a press has its effect only as frames run.
 */
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Input;
using Hollowtide.Game;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;

namespace Hollowtide.Content.Tests;

/// <summary>The practice range's developer keys that bring in each kind of enemy.</summary>
public sealed class SandboxSpawnerTests
{
    private static (Runtime Runtime, HeadlessHost Host, SimulatedInput Input, CaptureLogSink Log) OpenSandbox(bool developerMode)
    {
        var runtime = new Runtime();
        var log = new CaptureLogSink();
        runtime.Log.AddSink(log);
        AudioSystem.Install(runtime);
        var content = GameContent.Load(runtime, ContentPaths.Find()!);
        Assert.True(content.Errors.Count == 0, content.Errors.ToString());
        GameRun.Enter(runtime);
        // Set after the run is entered, which gives it a place to live, and before the scene
        // loads, so the scene sees the mode from its first frame.
        GameRun.Of(runtime).DeveloperMode = developerMode;
        var input = runtime.SimulatedInput();
        var host = new HeadlessHost(runtime);
        Assert.True(runtime.Scenes.LoadSceneNow("Sandbox"));
        host.RunGameSeconds(0.3);
        return (runtime, host, input, log);
    }

    [Fact]
    public void In_developer_mode_each_digit_brings_in_its_kind_and_they_come_for_the_player()
    {
        var (runtime, host, input, log) = OpenSandbox(developerMode: true);

        for (var key = Key.Digit1; key <= Key.Digit7; key++)
        {
            input.PressKey(key);
            host.Step(2);
        }

        var enemies = runtime.FindObjectsOfType<SmartEnemyGrounded>();
        Assert.Equal(7, enemies.Length);
        // Seven distinct names show that each digit brought in a different kind, not one kind
        // seven times.
        Assert.Equal(7, enemies.Select(e => e.GameObject.Name).Distinct().Count());
        var startX = enemies.Select(e => e.Transform.Position.X).ToArray();

        host.RunGameSeconds(3);

        var player = GameManager.Instance!.Player!;
        // An enemy counts if it is gone or has moved more than 0.5 to the left: from X 10, 9.4
        // counts and 9.6 does not. IsDestroyed is tested first, so the position of a destroyed
        // enemy is not read.
        Assert.True(enemies.Zip(startX).Count(p => p.First.IsDestroyed || p.First.Transform.Position.X < p.Second - 0.5f) >= 5,
            "most kinds should have walked towards the player");
        Assert.True(player.Transform.Position.X < startX.Min());
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Without_developer_mode_the_digits_bring_in_nothing()
    {
        var (runtime, host, input, _) = OpenSandbox(developerMode: false);

        input.PressKey(Key.Digit1);
        host.Step(3);

        Assert.Empty(runtime.FindObjectsOfType<SmartEnemyGrounded>());
    }
}
