using Hollowtide.Engine.Raylib.Audio;

namespace Hollowtide.Desktop.Tests;

/// <summary>The thread that feeds the sound device: it runs on its own, stops when closed, and hands a fault back.</summary>
public sealed class AudioFeedThreadTests
{
    [Fact]
    public void The_pump_runs_while_the_game_thread_is_busy_and_not_once_after_closing()
    {
        var pumps = 0;
        var feeder = new AudioFeedThread(() => Interlocked.Increment(ref pumps));

        // The game thread only sleeps, as in a long frame: the device is fed all the same, again and again.
        for (var i = 0; i < 500 && Volatile.Read(ref pumps) < 3; i++)
        {
            Thread.Sleep(10);
        }

        Assert.True(Volatile.Read(ref pumps) >= 3, $"pumped {pumps} times");

        feeder.Dispose();
        var afterClose = Volatile.Read(ref pumps);
        Thread.Sleep(50);
        Assert.Equal(afterClose, Volatile.Read(ref pumps));
        Assert.Null(feeder.TakeFault());
    }

    [Fact]
    public void A_fault_stops_the_pump_and_is_handed_to_the_game_thread_once()
    {
        var pumps = 0;
        var feeder = new AudioFeedThread(() =>
        {
            Interlocked.Increment(ref pumps);
            throw new InvalidOperationException("device gone");
        });

        Exception? fault = null;
        for (var i = 0; i < 200 && fault is null; i++)
        {
            Thread.Sleep(5);
            fault = feeder.TakeFault();
        }

        Assert.Equal("device gone", fault?.Message);
        Assert.Null(feeder.TakeFault());
        Assert.Equal(1, Volatile.Read(ref pumps));
        feeder.Dispose();
    }
}
