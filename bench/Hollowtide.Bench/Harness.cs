using System.Diagnostics;

namespace Hollowtide.Bench;

/// <summary>
/// A small timing harness: warm up long enough for the JIT to settle on optimised code (tiering waits
/// about 100 ms before it recompiles hot methods), then the median of several timed rounds, in
/// nanoseconds per operation.
/// </summary>
internal static class Harness
{
    public static double NanosecondsPerOp(int operationsPerRound, Action round, int rounds = 9)
    {
        var warmup = Stopwatch.StartNew();
        while (warmup.ElapsedMilliseconds < 400)
        {
            round();
        }
        var samples = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var watch = Stopwatch.StartNew();
            round();
            watch.Stop();
            samples[i] = watch.Elapsed.TotalNanoseconds / operationsPerRound;
        }

        Array.Sort(samples);
        return samples[rounds / 2];
    }
}
