/*
 * Exercises a fixed-size ring of commands, first on one thread where the result of each call can
 * be predicted, then with one thread posting while another takes. Both tests post rising integers,
 * so a lost, doubled or swapped value shows up as a mismatch with a plain counter.
 */
using Hollowtide.Engine.Audio.Mixing;

namespace Hollowtide.Engine.Tests.Audio.Mixing;

public sealed class CommandQueueTests
{
    [Fact]
    public void Commands_come_out_in_order_across_the_ring_end_and_a_full_ring_refuses_without_losing_what_it_holds()
    {
        // A requested size of 3 becomes 4. The first lap posts 0 to 3 and takes three, later laps
        // have room for three more, so ten laps post 4 + 9 × 3 = 31 values and the last drain
        // finds one.
        var queue = new CommandQueue<int>(3);
        Assert.Equal(4, queue.Capacity);
        var next = 0;
        var expected = 0;
        // Several laps, taking fewer than are posted each time, so the ring fills and its indices wrap.
        for (var lap = 0; lap < 10; lap++)
        {
            while (queue.TryPost(next))
            {
                next++;
            }

            Assert.Equal(queue.Capacity, queue.Count);
            Assert.False(queue.TryPost(-1));
            for (var i = 0; i < 3; i++)
            {
                Assert.True(queue.TryTake(out var value));
                Assert.Equal(expected++, value);
            }
        }

        while (queue.TryTake(out var value))
        {
            Assert.Equal(expected++, value);
        }

        Assert.Equal(next, expected);
        Assert.False(queue.TryTake(out _));
    }

    [Fact]
    public void One_thread_posting_while_another_takes_loses_and_reorders_nothing_and_posting_allocates_nothing()
    {
        const int count = 200_000;
        var queue = new CommandQueue<long>(64);
        var taken = new List<long>(count);
        var consumer = new Thread(() =>
        {
            while (taken.Count < count)
            {
                if (queue.TryTake(out var value))
                {
                    taken.Add(value);
                }
            }
        });
        consumer.Start();

        // The count covers the calling thread, so nothing the consumer allocates shows here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (long i = 0; i < count; i++)
        {
            // A full ring refuses; the test's producer tries again, as the game would simply drop.
            while (!queue.TryPost(i))
            {
                Thread.SpinWait(1);
            }
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Join comes before the list is read: it makes the consumer's writes visible here, and its
        // time limit turns a lost value, which would leave the consumer looping, into a failure.
        Assert.True(consumer.Join(TimeSpan.FromSeconds(30)), "the consumer finished");
        Assert.Equal(0, allocated);
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(i, taken[i]);
        }
    }
}
