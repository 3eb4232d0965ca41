/*
 * Tests how AutoDestroy times an object's end, either switching it off for reuse or destroying it.
 * PooledSpark puts one copy into a pool, and the tests count frames of a quarter second from the
 * moment GetNextObject shows it. A lifetime of t seconds thus ends on frame 4t + 1.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Helpers;

namespace Hollowtide.Game.Tests.Helpers;

public sealed class AutoDestroyTests
{
    // Quarter-second frames add up exactly, so "3 s plus one frame" is a whole number of frames.
    private const float Frame = 0.25f;

    private static (GameFixture Game, GameObject Template) PooledSpark(bool onlyDisactive, float lifetime = 3f)
    {
        var game = new GameFixture(Frame);
        var spark = GameFixture.Template<AutoDestroy>("Spark", a => (a.onlyDisactive, a.destroyAfterTime) = (onlyDisactive, lifetime));
        game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([spark], [1]));
        game.Step();
        return (game, spark);
    }

    [Fact]
    public void A_pooled_spark_goes_dark_its_lifetime_plus_one_frame_after_each_activation_and_is_reused()
    {
        var (game, template) = PooledSpark(onlyDisactive: true);

        for (var round = 0; round < 2; round++)
        {
            var spark = SpawnSystemHelper.GetNextObject(template, true)!;
            // 3 s are 12 frames, through which the spark stays on; the thirteenth switches it off.
            // The second round shows that the timer starts anew with the next activation.
            game.Step(12);
            Assert.True(spark.ActiveSelf);
            game.Step();
            Assert.False(spark.ActiveSelf);
            Assert.False(spark.IsDestroyed);
        }
    }

    [Fact]
    public void Showing_a_pooled_spark_again_and_again_allocates_nothing()
    {
        // 0.5 s ends on the third frame, so the four frames of a showing leave the copy free for
        // the next one.
        var (game, template) = PooledSpark(onlyDisactive: true, lifetime: 0.5f);
        void Cycle()
        {
            for (var i = 0; i < 20; i++)
            {
                SpawnSystemHelper.GetNextObject(template, true);
                game.Step(4);
            }
        }

        // A first run outside the measurement takes the one-time costs, such as compiling and
        // growing buffers.
        Cycle();

        // The least of three windows: a first use may land in one, a cost per showing lands in all.
        var least = AllocationMeter.LeastBytesPerWindow(Cycle);

        Assert.Equal(0, least);
    }

    [Fact]
    public void Without_only_disactive_the_object_is_removed_for_good()
    {
        var (game, template) = PooledSpark(onlyDisactive: false);
        var spark = SpawnSystemHelper.GetNextObject(template, true)!;

        game.Step(13);

        Assert.True(spark.IsDestroyed);
        // The pool held a single copy, and once that is destroyed it has nothing to hand out.
        Assert.Null(SpawnSystemHelper.GetNextObject(template, true));
    }

    [Fact]
    public void A_lifetime_set_in_the_activation_frame_counts_now_and_a_later_one_from_the_next_activation()
    {
        var (game, template) = PooledSpark(onlyDisactive: true);
        var spark = SpawnSystemHelper.GetNextObject(template, true)!;
        var timer = spark.GetComponent<AutoDestroy>()!;
        // Set before any frame has run, so 1 s replaces the 3 s for this showing. The 2 s given a
        // frame later must wait.
        timer.Init(1f);
        game.Step();
        timer.Init(2f);

        game.Step(4);
        // Five frames have run: 1 s is four, plus one. Had the 2 s counted already, the spark
        // would stay on until the ninth, as it does after the next activation.
        Assert.False(spark.ActiveSelf);

        SpawnSystemHelper.GetNextObject(template, true);
        game.Step(8);
        Assert.True(spark.ActiveSelf);
        game.Step();
        Assert.False(spark.ActiveSelf);
    }

    [Fact]
    public void An_effect_switched_off_early_and_reused_starts_a_fresh_lifetime()
    {
        var (game, template) = PooledSpark(onlyDisactive: true, lifetime: 1f);
        var spark = SpawnSystemHelper.GetNextObject(template, true)!;
        // Stops two frames short of the end. If the old timer ran on, the reused spark would go
        // dark on its second frame and not on its fifth.
        game.Step(3);
        spark.SetActive(false);

        SpawnSystemHelper.GetNextObject(template, true);
        game.Step(4);
        Assert.True(spark.ActiveSelf);
        game.Step();
        Assert.False(spark.ActiveSelf);
    }
}
