/*
 * Boots the shipped game headless, loads the Sandbox scene and plays it in one pass. The log sink
 * and the recording audio go in before the content, and the run state, simulated input and host
 * are ready before the scene loads. After that, input is set and game time is run in turn, so each
 * check reads what the earlier frames left behind: coins, sounds, hits and damage text.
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
using Hollowtide.Game.Menus;
using Hollowtide.Game.Player;

namespace Hollowtide.Content.Tests;

/// <summary>The shipped sandbox scene, played headless: walk, collect, shoot the dummies.</summary>
public sealed class SandboxSceneTests
{
    [Fact]
    public void Walking_right_collects_the_coins_with_their_sound_and_firing_shows_damage_on_the_first_dummy()
    {
        var runtime = new Runtime();
        var log = new CaptureLogSink();
        runtime.Log.AddSink(log);
        var audio = AudioSystem.Install(runtime).Recording!;
        var content = GameContent.Load(runtime, ContentPaths.Find()!);
        Assert.True(content.Errors.Count == 0, content.Errors.ToString());
        GameRun.Enter(runtime);
        var input = runtime.SimulatedInput();
        var host = new HeadlessHost(runtime);
        Assert.True(runtime.Scenes.LoadSceneNow("Sandbox"));
        host.RunGameSeconds(0.5);

        var player = GameManager.Instance!.Player!;
        Assert.Equal(GameState.Playing, GameManager.Instance.State);
        // Read before the walk, so the check below is on the gain of 15 and not on a fixed total.
        var coins = GlobalValue.SavedCoins;

        input.SetAxis("Horizontal", 1f);
        host.RunGameSeconds(0.8);
        input.SetAxis("Horizontal", 0f);
        host.RunGameSeconds(0.2);
        Assert.Equal(coins + 15, GlobalValue.SavedCoins);
        Assert.Equal(3, audio.Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == "coin"));

        input.HoldButton("Shoot");
        host.RunGameSeconds(1.5);
        input.ReleaseButton("Shoot");

        // Sorted by X, so index 0 is the leftmost dummy whatever order the search returns.
        var dummies = runtime.FindObjectsOfType<TargetDummy>().OrderBy(d => d.Transform.Position.X).ToArray();
        Assert.Equal(3, dummies.Length);
        Assert.True(dummies[0].HitsTaken > 0, $"the first dummy took no hit; the player stands at {player.Transform.Position}");
        // The invariant culture keeps the expected text the same on a machine with another decimal
        // sign.
        Assert.Contains(runtime.FindObjectsOfType<FloatingText>(), t => t.floatingText!.text == dummies[0].LastDamage.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(!log.Errors.Any(), string.Join("\n", log.Errors));
        Assert.NotNull(GunManager.Instance);
    }
}
