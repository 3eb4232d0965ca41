/*
 * Checks which floor height a pooled particle effect hands to its emitter, where ParticleFloor
 * sits on the root and the emitter on a child. The pool is filled and stepped first; then a copy
 * is shown at one height, run for two seconds, switched off, moved and shown again. The floor is
 * compared after both showings.
 */
using System.Numerics;
using Hollowtide.Engine.Particles;
using Hollowtide.Game.Core;
using Hollowtide.Game.Helpers;

namespace Hollowtide.Game.Tests.Helpers;

public sealed class ParticleFloorTests
{
    [Fact]
    public void Each_showing_puts_the_floor_of_every_emitter_at_the_effect_height()
    {
        var game = new GameFixture();
        var template = GameFixture.Template<ParticleFloor>("Gibs", f => f.offset = -0.5f);
        var child = new Hollowtide.Engine.Core.GameObject("Chunks");
        child.AddComponent(new ParticleSystem { gravityModifier = 1f, startSpeed = new FloatRange(3f), looping = false });
        child.Transform.SetParent(template.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([template], [1]));
        game.Step();

        // Height -3 plus the offset -0.5 gives -3.5. The emitter hangs one unit above the root, at
        // -2, so measuring from it would give -2.5 instead.
        var copy = SpawnSystemHelper.GetNextObject(template, new Vector2(2f, -3f), activateObject: true)!;
        game.Host.RunGameSeconds(2);

        var emitter = copy.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(emitter.collideWithFloor);
        Assert.Equal(-3.5f, emitter.floorHeight);
        foreach (var particle in emitter.Particles)
        {
            Assert.True(emitter.ToWorld(particle).Y >= -3.5f - 1e-3f);
        }

        // No frame runs after the reactivation, so the new floor, 1 - 0.5 = 0.5, has to be set by
        // the activation itself.
        copy.SetActive(false);
        copy.Transform.Position = new Vector3(0f, 1f, 0f);
        copy.SetActive(true);
        Assert.Equal(0.5f, emitter.floorHeight);
    }
}
