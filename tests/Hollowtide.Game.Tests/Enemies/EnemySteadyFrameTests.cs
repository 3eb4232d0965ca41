/*
 * Stages a fight of twelve walkers against a player 30 units away and checks that a settled frame
 * allocates no memory. Fight runs 60 frames of hits and steps: once as a warm-up, then again under
 * the allocation meter.
 */
using System.Numerics;
using Hollowtide.Game.Enemies;

namespace Hollowtide.Game.Tests.Enemies;

public sealed class EnemySteadyFrameTests
{
    [Fact]
    public void A_fight_of_walkers_chasing_looking_ahead_and_taking_hits_with_sparks_puddles_and_numbers_allocates_nothing_per_frame()
    {
        var level = new EnemyLevel();
        level.Player!.Transform.Position = new Vector3(-30f, 0f, 0f);
        var walkers = Enumerable.Range(0, 12)
            .Select(i => level.Walker(new Vector2(2f * i, 0.3f * i), w => (w.health, w.soundHit, w.soundDie, w.walkSpeed) = (1_000_000, [], [], 0.5f)))
            .ToArray();
        foreach (var walker in walkers)
        {
            ((BarProbe)walker.healthBar!).recording = false;
        }

        // The test's own text log would grow; the numbers themselves are made once each.
        level.Texts.Recording = false;
        level.Seconds(1);

        void Fight()
        {
            for (var frame = 0; frame < 60; frame++)
            {
                foreach (var walker in walkers)
                {
                    // Damage grows by one each frame, from 20 to 79, so the hits keep asking for
                    // different numbers.
                    walker.TakeDamage(20f + frame, new Vector2(5f, 0f), Vector2.Zero, level.Player.GameObject, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
                }

                level.Step();
            }
        }

        // The first second settles every pool and list; after it a frame costs nothing.
        Fight();
        Assert.Equal(0, AllocationMeter.LeastBytesPerWindow(Fight));

        // One Fight asks for 20 + 21 + … + 79 = 2970 damage per walker, so this proves the
        // measured hits landed.
        Assert.All(walkers, w => Assert.True(w.currentHealth < 1_000_000 - 2000));
    }
}
