namespace Hollowtide.TestSupport;

/// <summary>
/// Measures managed allocation in steady play. One-off work (a type's first use, code compiled on this
/// thread, a cache filled by whichever test ran first) can land in any single window; an allocation made
/// every time shows in every window, so the least of a few windows is what the work costs.
/// </summary>
public static class AllocationMeter
{
    public static long LeastBytesPerWindow(Action window, int windows = 3)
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
