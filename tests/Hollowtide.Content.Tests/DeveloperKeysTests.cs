/*
 * Plays a level headless with the autoplay bot, presses R in mid-fight, and checks that the bot
 * can go on and kill again with no error logged. Developer mode, the level number and the starting
 * guns are set before the scene loads. The false case presses R alone, the true case presses it
 * with left Ctrl held.
 */
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Input;
using Hollowtide.Game;
using Hollowtide.Game.Autoplay;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Player;

namespace Hollowtide.Content.Tests;

/// <summary>The developer keys in the middle of a shipped level, with the fight going on.</summary>
public sealed class DeveloperKeysTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reloading_or_erasing_progress_mid_level_leaves_a_level_the_bot_can_play_without_an_error(bool erase)
    {
        var runtime = new Runtime(seed: 3);
        var log = new CaptureLogSink();
        runtime.Log.AddSink(log);
        Assert.Equal(0, GameContent.Load(runtime, ContentPaths.Find()!).Errors.Count);
        GameRun.Enter(runtime);
        GameRun.Of(runtime).DeveloperMode = true;
        runtime.CreateObject("GameMode").AddComponent<GameMode>();
        GlobalValue.levelPlaying = 1;
        StartingGuns.PickWhereEmpty(runtime);
        var input = runtime.SimulatedInput();
        AutoplayBot.Install(runtime);
        var host = new HeadlessHost(runtime);
        Assert.True(runtime.Scenes.LoadSceneNow("Playing"));

        // Into the fight: shots, sparks and blood in the air when the key comes.
        host.RunUntil(() => LevelEnemyManager.Instance is { Kills: > 0 } || runtime.Time.Time > 60);
        // Ctrl goes down before R, so the press is seen with the modifier already held.
        if (erase)
        {
            input.HoldKey(Key.LeftControl);
        }

        input.PressKey(Key.R);
        host.Step(2);
        input.ReleaseAll();
        // Needs a kill counted by the current LevelEnemyManager as well as a clock past 90
        // seconds.
        host.RunUntil(() => runtime.Time.Time > 90 && LevelEnemyManager.Instance is { Kills: > 0 });

        Assert.Empty(log.Errors);
        Assert.NotNull(GunManager.Instance?.getGunID());
        // Success counts too, since the bot may have finished the level by now.
        Assert.Contains(GameManager.Instance!.State, (GameState[])[GameState.Playing, GameState.Success]);
    }
}
