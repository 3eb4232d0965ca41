/*
 * Keeps one list of pending entries sorted by due time, so the next call to run is at the front.
 * Schedule resolves the operation name to a delegate and files an entry; the runtime calls RunDue
 * once a frame, after the Update phase and the routines' frame waits, and it takes entries off the
 * front until one is not yet due. Finished and cancelled entries go to a free stack for reuse.
 */
namespace Hollowtide.Engine.Core;

/// <summary>
/// Timed calls by operation name, in game time. Deactivating the owner does not cancel them; removing
/// it does. Calls that come due in the same frame run in order of due time, then of scheduling.
/// </summary>
public sealed class TimedCallScheduler
{
    private const double TimeTolerance = 1e-5;

    // A repeating call faster than the frame catches up, but never runs away.
    private const int MaxRunsPerFrame = 64;

    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = [];
    private readonly Stack<Entry> _free = new();
    private long _sequence;

    internal TimedCallScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// A one-shot call is no longer counted while it runs; a repeating one is, having been filed
    /// again.
    /// </summary>
    public int PendingCount => _entries.Count;

    internal void Schedule(Behaviour owner, string operation, float delay, float rate)
    {
        var call = OperationTable.Find(owner.GetType(), operation);
        if (call is null)
        {
            _runtime.Log.Error($"Timed call '{operation}' not found on {owner.GetType().Name}: nothing scheduled");
            return;
        }

        var entry = _free.Count > 0 ? _free.Pop() : new Entry();
        entry.Owner = owner;
        entry.Operation = operation;
        entry.Call = call;
        // A negative delay counts as zero, and a call due at once can still run in this frame if
        // RunDue has not finished.
        entry.Due = _runtime.Time.Time + Math.Max(0f, delay);
        entry.Rate = rate;
        entry.Sequence = _sequence++;
        entry.RunsThisFrame = 0;
        Insert(entry);
    }

    internal void Cancel(Behaviour owner, string? operation)
    {
        // Walks backwards so that RemoveAt shifts only entries already checked.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (entry.Owner == owner && (operation is null || entry.Operation == operation))
            {
                _entries.RemoveAt(i);
                Recycle(entry);
            }
        }
    }

    internal bool IsPending(Behaviour owner, string? operation)
    {
        foreach (var entry in _entries)
        {
            if (entry.Owner == owner && (operation is null || entry.Operation == operation))
            {
                return true;
            }
        }

        return false;
    }

    internal void RunDue()
    {
        var now = _runtime.Time.Time + TimeTolerance;
        var frame = _runtime.Time.FrameCount;
        while (_entries.Count > 0 && _entries[0].Due <= now)
        {
            var entry = _entries[0];
            _entries.RemoveAt(0);
            var owner = entry.Owner!;
            if (owner.IsDestroyed)
            {
                Recycle(entry);
                continue;
            }

            if (entry.Frame != frame)
            {
                entry.Frame = frame;
                entry.RunsThisFrame = 0;
            }

            entry.RunsThisFrame++;
            var repeating = entry.Rate > 0f;
            if (repeating)
            {
                // Re-filed before the call so that the call can cancel itself.
                entry.Due += entry.Rate;
                // With rate 0.01 and a one-second frame starting at 0, the 64th run moves Due to
                // 0.65, still behind; Due then becomes 1.01 and the missed runs are dropped.
                if (entry.RunsThisFrame >= MaxRunsPerFrame && entry.Due <= now)
                {
                    entry.Due = _runtime.Time.Time + entry.Rate;
                }

                Insert(entry);
            }

            try
            {
                entry.Call!(owner);
            }
            catch (Exception e)
            {
                _runtime.ReportException(owner, entry.Operation!, e);
            }

            // A one-shot entry left the list before its call, so Cancel could not recycle it; a
            // repeating one may have been recycled by its own call and must not be pushed twice.
            if (!repeating)
            {
                Recycle(entry);
            }
        }
    }

    internal void RemoveOwner(Behaviour owner) => Cancel(owner, null);

    /// <summary>
    /// Binary search for the first entry that sorts after this one; a repeating entry keeps its
    /// Sequence, so ties stay in scheduling order.
    /// </summary>
    private void Insert(Entry entry)
    {
        var lo = 0;
        var hi = _entries.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            var other = _entries[mid];
            if (other.Due < entry.Due || (other.Due == entry.Due && other.Sequence < entry.Sequence))
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        _entries.Insert(lo, entry);
    }

    /// <summary>
    /// The entry must already be out of the list; clearing its references keeps the pool from
    /// holding on to removed owners.
    /// </summary>
    private void Recycle(Entry entry)
    {
        entry.Owner = null;
        entry.Call = null;
        entry.Operation = null;
        _free.Push(entry);
    }

    private sealed class Entry
    {
        public Behaviour? Owner;
        public string? Operation;
        public Action<Component>? Call;
        public double Due;
        public float Rate;
        public long Sequence;
        public long Frame;
        public int RunsThisFrame;
    }
}
