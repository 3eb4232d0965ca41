/*
 * Checks that EffectSound plays when an effect is shown and not while the pool makes its copies.
 * The recording audio system is installed before the sound manager and the pool, so it hears the
 * filling too.
 */
using Hollowtide.Engine.Audio;
using Hollowtide.Game.Core;
using Hollowtide.Game.Helpers;

namespace Hollowtide.Game.Tests.Helpers;

public sealed class EffectSoundTests
{
    [Fact]
    public void A_pooled_effect_is_quiet_while_the_pool_fills_and_sounds_at_every_showing()
    {
        var game = new GameFixture();
        var audio = AudioSystem.Install(game.Runtime).Recording!;
        // Ten samples at 1000 a second last 0.01 s, less than one frame.
        var bang = new AudioClip("bang", new float[10], sampleRate: 1000);
        game.Spawn<SoundManager>("SoundManager");
        var effect = GameFixture.Template<EffectSound>("Blast", e => (e.clips, e.volume) = ([bang], 0.8f));
        game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([effect], [2]));
        game.Step(2);
        int Bangs() => audio.Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == "bang");
        Assert.Equal(0, Bangs());

        for (var i = 1; i <= 3; i++)
        {
            SpawnSystemHelper.GetNextObject(effect, activateObject: true);
            game.Step();
            // Events are never cleared, so the count must rise by exactly one per showing.
            Assert.Equal(i, Bangs());
            foreach (var copy in game.Runtime.FindObjectsOfType<EffectSound>())
            {
                // Switches the copies off, so the next showing is a new activation.
                copy.GameObject.SetActive(false);
            }
        }
    }
}
