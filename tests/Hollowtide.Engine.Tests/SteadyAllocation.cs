namespace Hollowtide.Engine.Tests;

/// <summary>
/// Measures managed allocation in steady play. One-off work (a type's first use, a cache filled by
/// whichever test ran first) can land in any single window; an allocation made every frame shows in
/// every window, so the least of a few windows is what a frame costs.
/// </summary>
public static class SteadyAllocation
{
    public static long BytesPerWindow(Action window, int windows = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < windows; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
