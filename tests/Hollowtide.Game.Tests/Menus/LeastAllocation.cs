namespace Hollowtide.Game.Tests.Menus;

/// <summary>
/// Managed allocation in steady play: the least of a few windows, since one-off work (a type's first
/// use) can land in any single window while a per-frame allocation shows in every one.
/// </summary>
internal static class LeastAllocation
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
