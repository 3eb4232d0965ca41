/*
 * Calls an action in untimed warm-up rounds and then in timed ones, and boils the rounds down to a
 * Result that Print writes as one aligned line. A round makes callsPerRound calls under a single
 * stopwatch, so short actions are not lost in the timer's resolution.
 */
using System.Diagnostics;

namespace Hollowtide.Bench;

/// <summary>Times an action over many rounds after a warm-up and reports the median and managed bytes per call.</summary>
public static class Measure
{
    public readonly record struct Result(string Name, double MedianMicroseconds, double MinMicroseconds, double BytesPerCall);

    public static Result Run(string name, Action action, int callsPerRound, int rounds = 15, int warmupRounds = 3)
    {
        for (var i = 0; i < warmupRounds; i++)
        {
            for (var j = 0; j < callsPerRound; j++)
            {
                action();
            }
        }

        var times = new double[rounds];
        long bytes = 0;
        for (var r = 0; r < rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var j = 0; j < callsPerRound; j++)
            {
                action();
            }

            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times[r] = watch.Elapsed.TotalMicroseconds / callsPerRound;
        }

        Array.Sort(times);
        // With the times sorted, index 0 is the fastest round and rounds / 2 the median, index 4
        // of 9. Bytes are a mean over the timed calls, so a rare allocation shows as a fraction.
        return new Result(name, times[rounds / 2], times[0], (double)bytes / (rounds * callsPerRound));
    }

    public static void Print(Result result) =>
        Console.WriteLine($"{result.Name,-48} median {result.MedianMicroseconds,10:0.00} µs   min {result.MinMicroseconds,10:0.00} µs   {result.BytesPerCall,8:0.#} B/call");
}
