/*
 * Checks the ranges and repeatability of RandomSource. Integer ranges leave out the upper end,
 * while float ranges are checked against both ends. Seeds are fixed, so a run gives the same draws
 * each time and the statistical checks do not fail by chance.
 */
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Tests.Core;

public sealed class RandomSourceTests
{
    [Fact]
    public void Integer_draws_take_the_lower_end_up_to_one_below_the_upper()
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 10_000; i++)
        {
            seen.Add(random.Range(2, 5));
        }

        // Sorted first, because a HashSet promises no order.
        Assert.Equal([2, 3, 4], seen.Order());
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 1)]
    public void An_empty_integer_range_gives_its_lower_end(int min, int max)
    {
        // A reversed range counts as empty too: (5, 1) gives 5 and does not throw or swap the
        // ends.
        Assert.Equal(min, new RandomSource(1).Range(min, max));
    }

    [Fact]
    public void Float_draws_stay_within_both_ends_and_reach_near_each()
    {
        var random = new RandomSource(11);
        float low = float.MaxValue, high = float.MinValue;
        for (var i = 0; i < 100_000; i++)
        {
            var v = random.Range(-1f, 1f);
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
        }

        // The accepted band is 0.001 of a range 2 wide, so about 50 of the 100,000 draws should
        // land in it.
        Assert.InRange(low, -1f, -0.999f);
        Assert.InRange(high, 0.999f, 1f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_another_seed_does_not()
    {
        // Builds a new source on each call, so equal results come from the seed and not from
        // shared state.
        static int[] Draws(int seed)
        {
            var random = new RandomSource(seed);
            return Enumerable.Range(0, 32).Select(_ => random.Range(0, 1000)).ToArray();
        }

        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));
    }
}
