/*
 * Measures the memory that 120 frames of walking and automatic fire allocate on the current
 * thread, and allows no more than the saving of bullets costs. That cost is found afterwards by
 * writing to the same store once per shot, so the limit follows the store and is not a fixed
 * number of bytes.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Tests.Player;

public sealed class SteadyPlayTests
{
    /// <summary>A pooled effect that asks nothing of the frame.</summary>
    public sealed class StillEffect : Component
    {
    }

    [Fact]
    public void Walking_and_firing_an_automatic_gun_into_a_target_allocates_nothing_beyond_saving_the_bullets()
    {
        var tracer = GameFixture.Template<StillEffect>("Tracer");
        var flash = GameFixture.Template<StillEffect>("Flash");
        var rig = PlayerRig.Create(PlayerRig.GunRecord("auto", g => (g.shootingMethob, g.rate, g.maxBullet, g.maxBulletPerShoot, g.muzzleTracerFX, g.muzzleFX) =
            (ShootingMethob.AutoShoot, 0.05f, 9999, 3, tracer, flash)));
        rig.Game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([tracer, flash], [8, 8]));
        var target = Targets.Box(rig, rig.Muzzle + new Vector2(4f, 0f), new Vector2(1f, 10f))!;
        // Reserved up front, because a list growing as hits arrive would be counted as an
        // allocation of the game.
        target.hits.Capacity = 10_000;
        rig.Input.HoldButton("Shoot");
        rig.Input.SetAxis("Vertical", 0.3f);
        // Firing for a second first keeps first-use allocations out of the measurement.
        rig.Seconds(1.0);

        var bulletsBefore = rig.Gun.bullet;
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var shots = bulletsBefore - rig.Gun.bullet;

        // Every shot stores the bullets left, as the saved values demand; what the store itself spends on a
        // write is its own business, and everything else must be free.
        var store = rig.Game.Runtime.SavedValues;
        var key = "steady-play-probe";
        // Creates the entry before measuring, so the loop pays only for overwriting it.
        store.SetInt(key, -1);
        var storeBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < shots; i++)
        {
            store.SetInt(key, i);
        }

        var storeCost = GC.GetAllocatedBytesForCurrentThread() - storeBefore;

        // At rate 0.05, two seconds allow about 40 shots; a much lower count would make the
        // measurement meaningless.
        Assert.True(shots >= 35, $"{shots} shots");
        Assert.True(target.hits.Count >= 3 * shots - 3);
        Assert.True(allocated <= storeCost, $"{allocated} bytes allocated in 120 frames; the store's writes alone cost {storeCost}");
    }
}
