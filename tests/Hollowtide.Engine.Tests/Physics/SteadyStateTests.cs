/*
 * Checks that physics work which recurs every frame stops allocating managed memory once its
 * buffers have grown. Each allocation test builds its world, runs the workload once to warm it up,
 * and then measures further runs of the same local function through AllocationMeter. A last test
 * covers a separate matter: how layer names map to indices and masks, and how bad names are
 * reported.
 */
using System.Numerics;
using Hollowtide.Engine.Physics;

namespace Hollowtide.Engine.Tests.Physics;

public sealed class SteadyStateTests
{
    [Fact]
    public void Queries_and_steps_with_contacts_allocate_nothing_once_warm()
    {
        var f = new PhysicsFixture();
        for (var i = 0; i < 50; i++)
        {
            f.Box($"crate{i}", new Vector2(i * 1.5f, 0f), Vector2.One);
        }

        var zone = f.Box("zone", new Vector2(10f, 0f), new Vector2(6f, 6f), trigger: true);
        var counter = zone.GameObject.AddComponent<StayCounter>();
        var runner = f.Body(f.Circle("runner", new Vector2(8f, 3f), 0.3f), RigidbodyType2D.Kinematic);
        // The slow drift makes the runner's position change at each step while it stays inside the
        // zone, so a moving contact is measured along with resting ones.
        runner.Velocity = new Vector2(0.005f, 0f);
        var hits = new List<RaycastHit2D>();
        var found = new List<Collider2D>();
        var buffer = new RaycastHit2D[8];

        // The lists and the array are made once outside and reused, so any bytes measured come
        // from the queries and the step, not from the caller.
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                f.World.Raycast(new Vector2(-5f, 0.2f), new Vector2(2f, 0.1f), 100f, LayerMask.Everything);
                f.World.RaycastAll(new Vector2(-5f, 0f), Vector2.UnitX, 100f, LayerMask.Everything, hits);
                f.World.CircleCastAll(new Vector2(8f, 0f), 2f, Vector2.Zero, 0f, LayerMask.Everything, buffer.AsSpan());
                f.World.OverlapCircleAll(new Vector2(20f, 0f), 3f, LayerMask.Everything, found);
                f.World.OverlapBox(new Vector2(30f, 0f), Vector2.One, 0f, LayerMask.Everything);
                f.World.Linecast(new Vector2(0f, 5f), new Vector2(0f, -5f), LayerMask.Everything);
                f.Step();
            }
        }

        Play(200);
        var allocated = AllocationMeter.LeastBytesPerWindow(() => Play(70));

        // The zone covers x from 7 to 13. Crates 5 to 9 touch it, the last only with its edge at
        // 13.5 - 0.5 = 13, and the runner makes six.
        Assert.Equal(6, f.World.TriggerContactCount);
        // Shows that the contacts were really delivered: six per step give 199 × 6 = 1,194 stays
        // in the warm-up alone, its first step bringing enters.
        Assert.True(counter.stays > 1000);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_pooled_body_with_a_collider_and_a_child_is_switched_off_and_on_again_without_allocating()
    {
        // A pool hands out the same grenade, bullet or blood splash again and again: each re-enable of its
        // body and collider must reuse what the first one made.
        var f = new PhysicsFixture();
        var shell = f.Body(f.Circle("shell", new Vector2(0f, 3f), 0.2f), RigidbodyType2D.Dynamic);
        var trail = f.Runtime.CreateObject("trail");
        trail.Transform.SetParent(shell.Transform);

        // The step after each switch lets the world process the body's leaving and return
        // separately.
        void Cycle()
        {
            for (var i = 0; i < 20; i++)
            {
                shell.GameObject.SetActive(false);
                f.Step();
                shell.GameObject.SetActive(true);
                f.Step();
            }
        }

        Cycle();
        Assert.Equal(0, AllocationMeter.LeastBytesPerWindow(Cycle));
        // Repeated returns must not register the collider twice.
        Assert.Equal(1, f.World.ColliderCount);
    }

    /// <summary>
    /// Only counts, because building strings as TriggerJournal does would itself allocate in the
    /// measured run.
    /// </summary>
    private sealed class StayCounter : Engine.Core.Component, ITriggerHandler
    {
        public int stays;

        public void OnTriggerStay2D(Collider2D other) => stays++;
    }

    [Fact]
    public void Layer_names_build_masks_and_bad_names_are_reported()
    {
        var f = new PhysicsFixture();
        // A name's index is its layer number, so the empty entry holds place 1 and keeps Player at
        // 2.
        f.World.SetLayerNames(["Default", "", "Player", "Enemy", "Ground"]);

        Assert.Equal(3, f.World.NameToLayer("Enemy"));
        Assert.Equal("Ground", f.World.LayerToName(4));
        Assert.Equal((1 << 2) | (1 << 3), f.World.GetMask("Player", "Enemy").Value);
        // An unknown name adds no bit but does not spoil the others: Ground's bit survives, and
        // the error names both the bad name and a known one.
        Assert.Equal(1 << 4, f.World.GetMask("Ground", "Water").Value);
        Assert.Contains(f.Capture.Errors, e => e.Contains("\"Water\"", StringComparison.Ordinal) && e.Contains("\"Enemy\"", StringComparison.Ordinal));

        // A repeated name makes the call return false, yet the new names are in force and the
        // first use wins: Enemy moves from 3 to 1.
        Assert.False(f.World.SetLayerNames(["Default", "Enemy", "Enemy"]));
        Assert.Equal(1, f.World.NameToLayer("Enemy"));
        Assert.Contains(f.Capture.Errors, e => e.Contains("layer 2 repeats", StringComparison.Ordinal));
    }
}
