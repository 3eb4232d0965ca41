/*
 * Guards the rule that a running level allocates no managed memory per frame, with music, the
 * developer overlay and the object pool all at work. The scene is built and stepped past its
 * start-up first, then AllocationMeter takes the smallest of several windows of 60 frames.
 */
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Tests;

public sealed class SteadyFrameTests
{
    [Fact]
    public void A_steady_level_frame_with_music_overlay_developer_keys_and_pool_handouts_allocates_nothing()
    {
        var game = new GameFixture();
        game.Run.DeveloperMode = true;
        AudioSystem.Install(game.Runtime);
        game.Runtime.SimulatedInput();
        var song = new AudioClip("song", new float[60_000], sampleRate: 1000);
        game.Spawn<GameMode>("GameMode");
        game.Spawn<SoundManager>("SoundManager", m => m.musicsGame = song);
        var level = game.Spawn<GameManager>("GameManager");
        var spark = GameFixture.Template<Hollowtide.Game.Tests.Core.EnableCounter>("Spark");
        game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([spark], [4]));
        // These steps, and the ten after StartGame, let loading and start-up work finish before
        // measuring begins.
        game.Step(300);
        level.StartGame();
        game.Step(10);

        // One-off work (a type's first use) can land in any one window; a per-frame cost shows in all of them.
        var least = AllocationMeter.LeastBytesPerWindow(() =>
        {
            for (var i = 0; i < 60; i++)
            {
                // Four preloaded sparks serve 60 requests per window, so the pool has to hand the
                // same objects out again.
                SpawnSystemHelper.GetNextObject(spark, activateObject: false);
                _ = GameManager.Instance!.State;
                game.Step();
            }
        });

        Assert.Equal(0, least);
        // Proves that the overlay was really there; otherwise zero bytes could mean that it never
        // ran.
        Assert.Equal(2, game.Runtime.Widgets().Overlay.Labels.Count);
    }
}
