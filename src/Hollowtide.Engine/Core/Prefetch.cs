using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Hollowtide.Engine.Core;

/// <summary>
/// Asks the processor to start loading an object into its caches ahead of use. The per-frame passes over
/// many small objects (posing parts, collecting renderers) otherwise wait on memory for each in turn once
/// the GPU driver's work has pushed them out of the caches; asked for a few objects ahead, the loads overlap.
/// A hint only: it never faults, and an object the collector moves in between is simply not helped.
/// </summary>
internal static class Prefetch
{
    /// <summary>The first three cache lines of <paramref name="obj"/> (its header and the fields a hot pass reads).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? obj)
    {
        if (!Sse.IsSupported || obj is null)
        {
            return;
        }

        var address = Unsafe.As<object, nint>(ref obj);
        Sse.Prefetch0((void*)address);
        Sse.Prefetch0((void*)(address + 64));
        Sse.Prefetch0((void*)(address + 128));
    }
}
