/*
 * Covers SpawnSystemHelper, a pool that makes copies of template objects ahead of time and hands
 * them out in rotation. The Pool helper spawns one and steps a frame so that it fills, after which
 * the tests use the static calls, which act on the current instance. Copies are compared by
 * reference to reveal the rotation, and EnableCounter reveals whether a copy was really switched
 * on again. Misuse is checked through the exact warnings and errors logged.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Tests.Core;

/// <summary>Counts how often its object was switched on.</summary>
public sealed class EnableCounter : Behaviour
{
    /// <summary>
    /// Counts switch-ons over the object's whole life, so tests compare two readings instead of
    /// expecting a fixed number.
    /// </summary>
    public int enables;

    protected override void OnEnable() => enables++;
}

public sealed class SpawnSystemHelperTests
{
    /// <summary>
    /// Splits the pairs into the two parallel lists the pool expects, matched by index, so their
    /// lengths agree. The pool is stepped once before it is returned, because it fills on its
    /// start.
    /// </summary>
    private static SpawnSystemHelper Pool(GameFixture game, params (GameObject Template, int Count)[] preload)
    {
        var pool = game.Spawn<SpawnSystemHelper>("Pool", p =>
        {
            p.objectsToPreload = [.. preload.Select(e => e.Template)];
            p.objectsToPreloadTimes = [.. preload.Select(e => e.Count)];
        });
        game.Step();
        return pool;
    }

    [Fact]
    public void Copies_are_handed_out_in_a_fixed_rotation_per_template()
    {
        var game = new GameFixture();
        var spark = GameFixture.Template<EnableCounter>("Spark");
        var shell = GameFixture.Template<EnableCounter>("Shell");
        var pool = Pool(game, (spark, 3), (shell, 2));
        Assert.True(pool.AllObjectsLoaded);

        // One more request than there are copies: with 3 sparks the fourth returns the first, and
        // with 2 shells the third does. Taking all the sparks first must not advance the shells'
        // rotation.
        var sparks = Enumerable.Range(0, 4).Select(_ => SpawnSystemHelper.GetNextObject(spark, activateObject: false)!).ToList();
        var shells = Enumerable.Range(0, 3).Select(_ => SpawnSystemHelper.GetNextObject(shell, activateObject: false)!).ToList();

        Assert.Equal(3, sparks.Take(3).Distinct().Count());
        Assert.Same(sparks[0], sparks[3]);
        Assert.Same(shells[0], shells[2]);
        Assert.DoesNotContain(shells[0], sparks);
        // A copy handed out without activation stays parked at the preload position and switched
        // off; the caller has to place and enable it.
        Assert.All(sparks.Concat(shells), c => Assert.Equal(SpawnSystemHelper.PreloadPosition, c.Transform.Position));
        Assert.All(sparks, c => Assert.Equal("Spark", c.Name));
        Assert.All(sparks, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void A_handout_before_the_pool_has_started_gets_a_copy_and_the_pool_is_filled_once()
    {
        // A grenade thrown on the scene's first frame, before the pool's Start.
        var game = new GameFixture();
        var grenade = GameFixture.Template<EnableCounter>("Grenade");
        var pool = game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([grenade], [2]));

        // No frame has run yet, so this request itself has to cause the filling.
        var first = SpawnSystemHelper.GetNextObject(grenade, activateObject: false);
        game.Step();
        var handed = Enumerable.Range(0, 2).Select(_ => SpawnSystemHelper.GetNextObject(grenade, activateObject: false)).ToList();

        Assert.NotNull(first);
        Assert.True(pool.AllObjectsLoaded);
        // The early request took copy 1 of 2, so the next two give copy 2 and then copy 1 again.
        // If Start had filled the pool a second time there would be 4 copies, and the last check
        // would fail.
        Assert.NotSame(first, handed[0]);
        Assert.Same(first, handed[1]);
        Assert.Equal(0, game.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void Preloading_a_template_again_lengthens_its_rotation()
    {
        var game = new GameFixture();
        var spark = GameFixture.Template<EnableCounter>("Spark");
        Pool(game, (spark, 2));
        // The 2 new copies join the 2 existing ones, so the fifth request is the first to repeat.
        SpawnSystemHelper.PreloadObject(spark, 2);

        var handed = Enumerable.Range(0, 5).Select(_ => SpawnSystemHelper.GetNextObject(spark, false)).ToList();

        Assert.Equal(4, handed.Take(4).Distinct().Count());
        Assert.Same(handed[0], handed[4]);
    }

    [Fact]
    public void Activation_forms_place_and_switch_on_the_copy_and_leave_a_busy_copy_as_it_is()
    {
        var game = new GameFixture();
        var spark = GameFixture.Template<EnableCounter>("Spark");
        // A depth of 9 on the template exposes where the depth comes from: placing with a 2D
        // position must give 0, not the template's 9.
        spark.Transform.Position = new Vector3(5f, 5f, 9f);
        // With a single copy, each request returns the same object, which lets the test follow it
        // from quiet to placed to busy.
        Pool(game, (spark, 1));

        var quiet = SpawnSystemHelper.GetNextObject(spark, activateObject: false)!;
        Assert.False(quiet.ActiveSelf);
        Assert.Equal(SpawnSystemHelper.PreloadPosition, quiet.Transform.Position);

        var placed = SpawnSystemHelper.GetNextObject(spark, new Vector2(2f, -3f), activateObject: true)!;
        Assert.Same(quiet, placed);
        Assert.True(placed.ActiveInHierarchy);
        Assert.Equal(new Vector3(2f, -3f, 0f), placed.Transform.Position);
        var enables = placed.GetComponent<EnableCounter>()!.enables;

        // Still in use and handed out again: stays on, is not switched on a second time.
        var again = SpawnSystemHelper.GetNextObject(spark, true)!;
        Assert.True(again.ActiveSelf);
        Assert.Equal(enables, again.GetComponent<EnableCounter>()!.enables);
    }

    [Fact]
    public void Unknown_and_empty_templates_yield_nothing_with_the_pool_lines()
    {
        var game = new GameFixture();
        var listed = GameFixture.Template<EnableCounter>("Dust");
        var stranger = GameFixture.Template<EnableCounter>("Stranger");
        // A count of 0 makes the template known but empty, a case reported as a warning, while an
        // unknown template is an error.
        Pool(game, (listed, 0));
        var id = ObjectIdentity.Of(stranger);

        Assert.Null(SpawnSystemHelper.GetNextObject(stranger, true));
        Assert.Null(SpawnSystemHelper.GetNextObject(listed, true));
        // Asking a second time yields nothing again but must not add a second warning, as the
        // exact list below shows.
        Assert.Null(SpawnSystemHelper.GetNextObject(listed, true));
        SpawnSystemHelper.UnloadObjects(stranger);

        Assert.Equal([$"[SpawnSystemHelper.GetNextPoolObject()] Object hasn't been preloaded: Stranger (ID:{id})"], game.LogLines.Errors);
        Assert.Equal(
            [
                $"[SpawnSystemHelper.GetNextPoolObject()] Object was preloaded with no copies: Dust (ID:{ObjectIdentity.Of(listed)})",
                $"[SpawnSystemHelper.removeObjectsFromPool()] There aren't any preloaded object for: Stranger (ID:{id})",
            ],
            game.LogLines.Warnings);
    }

    [Fact]
    public void Unloading_removes_every_copy_and_forgets_the_template()
    {
        var game = new GameFixture();
        var spark = GameFixture.Template<EnableCounter>("Spark");
        Pool(game, (spark, 2));
        var copies = new[] { SpawnSystemHelper.GetNextObject(spark, false)!, SpawnSystemHelper.GetNextObject(spark, false)! };

        SpawnSystemHelper.UnloadObjects(spark);
        // Destruction is checked after a frame, so it need not be complete when UnloadObjects
        // returns.
        game.Step();

        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.Null(SpawnSystemHelper.GetNextObject(spark, true));
        // The error shows that the template now counts as unknown; a known template without copies
        // would have given a warning.
        Assert.Single(game.LogLines.Errors);
    }

    [Fact]
    public void A_second_pool_in_a_scene_warns_and_takes_over()
    {
        var game = new GameFixture();
        var first = Pool(game);
        Assert.Same(first, SpawnSystemHelper.instance);

        // The newer pool becomes the instance at the cost of one warning. Static calls then reach
        // its templates, not those of the first pool.
        var second = Pool(game);

        Assert.Same(second, SpawnSystemHelper.instance);
        Assert.Equal(["SpawnSystemHelper: There should only be one instance of SpawnSystemHelper per Scene!"], game.LogLines.Warnings);
    }

    [Fact]
    public void Short_count_lists_are_reported_with_the_template_that_got_no_copies()
    {
        var game = new GameFixture();
        var spark = GameFixture.Template<EnableCounter>("Spark");
        var smoke = GameFixture.Template<EnableCounter>("Smoke");
        // Built by hand, because the Pool helper cannot produce lists of unequal length. Spark is
        // matched with the 1, while Smoke has no count; it is reported, and Spark still gets its
        // copy.
        game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([spark, smoke], [1]));
        game.Step();

        Assert.NotNull(SpawnSystemHelper.GetNextObject(spark, false));
        var error = Assert.Single(game.LogLines.Errors);
        Assert.Contains("'Smoke' gets no copies", error, StringComparison.Ordinal);
    }
}
