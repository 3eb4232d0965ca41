/*
 * Steps routine bodies and keeps the waiting ones in three lists, one for each phase. Start runs a
 * body at once through Advance, which passes each yielded value to Enqueue; that either files the
 * routine in a list or lets it run on. The Resume methods later test a list with IsReady and call
 * Advance again for the routines that are due. Nothing here locks, so calls must not overlap
 * across threads.
 */
using System.Collections;

namespace Hollowtide.Engine.Core;

/// <summary>
/// Runs routines: resumes each one at the phase of the frame its wait belongs to. A routine resumed in a
/// phase and waiting again is looked at in the next frame's pass, never twice in one pass.
/// </summary>
public sealed class RoutineScheduler
{
    // Game-time comparisons tolerate float rounding of summed frame times.
    private const double TimeTolerance = 1e-5;

    private readonly Runtime _runtime;
    private List<Routine> _frameWaits = [];
    private List<Routine> _fixedWaits = [];
    private List<Routine> _endWaits = [];
    /// <summary>
    /// Empty between passes; it trades places with a wait list during one, so the two buffers are
    /// reused without allocating.
    /// </summary>
    private List<Routine> _processing = [];
    /// <summary>
    /// Counts the calls to ResumeFixedWaits, which must therefore come once per physics step.
    /// </summary>
    private long _fixedSteps;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>Routines waiting for any phase, for diagnostics and tests.</summary>
    public int WaitingCount => _frameWaits.Count + _fixedWaits.Count + _endWaits.Count;

    /// <summary>
    /// The body runs up to its first real wait before this returns, so the routine handed back may
    /// already be finished. For an inactive owner the result is a stopped routine, not null.
    /// </summary>
    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"Routine of {owner.GetType().Name} on '{owner.GameObject.Name}' not started: its object is inactive");
            routine.Stop();
            return routine;
        }

        (owner.ActiveRoutines ??= []).Add(routine);
        // The routine is in the owner's list before it runs, so that Finish can take it out again
        // if the body ends at once.
        Advance(routine);
        return routine;
    }

    internal void ResumeFrameWaits() => Resume(ref _frameWaits, WaitPhase.Frame);

    internal void ResumeFixedWaits()
    {
        // Counted before the pass, so a routine that yielded at count 4 sees 5 and is due in this
        // step.
        _fixedSteps++;
        Resume(ref _fixedWaits, WaitPhase.Fixed);
    }

    internal void ResumeEndOfFrameWaits() => Resume(ref _endWaits, WaitPhase.EndOfFrame);

    private enum WaitPhase
    {
        Frame,
        Fixed,
        EndOfFrame,
    }

    /// <summary>
    /// The list is swapped for an empty one first, so routines that wait again during the pass land
    /// in the new list and the loop never sees them. Without the swap, an end-of-frame routine that
    /// yields the same wait each time would keep the loop going forever.
    /// </summary>
    private void Resume(ref List<Routine> waits, WaitPhase phase)
    {
        (_processing, waits) = (waits, _processing);
        var frame = _runtime.Time.FrameCount;
        for (var i = 0; i < _processing.Count; i++)
        {
            var routine = _processing[i];
            // Stop only clears the flag, so a stopped routine stays listed until a pass drops it
            // here.
            if (!routine.IsRunning)
            {
                continue;
            }

            var owner = routine.Owner;
            // An inactive owner ends its routines for good; they do not pause and continue on
            // reactivation.
            if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            {
                routine.Finish();
                continue;
            }

            bool ready;
            try
            {
                ready = IsReady(routine, phase, frame);
            }
            catch (Exception e)
            {
                _runtime.ReportException(owner, "routine wait condition", e);
                routine.Finish();
                continue;
            }

            if (ready)
            {
                Advance(routine);
            }
            else
            {
                waits.Add(routine);
            }
        }

        _processing.Clear();
    }

    /// <summary>
    /// Decides whether a wait is over. Condition and KeepWaiting run outside code, and Resume ends
    /// the routine if they throw.
    /// </summary>
    private bool IsReady(Routine routine, WaitPhase phase, long frame)
    {
        switch (phase)
        {
            case WaitPhase.Fixed:
                return _fixedSteps > routine.YieldFrame;
            case WaitPhase.EndOfFrame:
                return true;
        }

        // A routine that yielded in frame 10 is kept through that frame's pass and is first tested
        // in frame 11, even if its time or condition is already met.
        if (frame <= routine.YieldFrame)
        {
            return false;
        }

        // One comparison serves both conditions: WaitUntil stores false and is over when the
        // condition gives true, WaitWhile stores true and is over when it gives false. For
        // seconds, a 0.5 wait yielded at time 2.0 ends in the first later frame whose time reaches
        // 2.5, within the tolerance.
        return routine.Wait switch
        {
            WaitKind.Seconds => _runtime.Time.Time + TimeTolerance >= routine.ResumeAt,
            WaitKind.Condition => routine.Condition!() != routine.ConditionWhile,
            WaitKind.Custom => !routine.Custom!.KeepWaiting,
            WaitKind.Routine => !routine.Awaited!.IsRunning,
            _ => true,
        };
    }

    private void Advance(Routine routine)
    {
        // Loops while the yielded waits are already over, so a body can pass several of them in
        // one call.
        while (true)
        {
            bool more;
            try
            {
                more = routine.Body.MoveNext();
            }
            catch (Exception e)
            {
                _runtime.ReportException(routine.Owner, "routine", e);
                routine.Finish();
                return;
            }

            // The body may have stopped its own routine during MoveNext; what it yielded is then
            // ignored, and the owner's list is tidied here because Stop does not do it.
            if (!routine.IsRunning)
            {
                routine.Owner.ActiveRoutines?.Remove(routine);
                return;
            }

            if (!more)
            {
                routine.Finish();
                return;
            }

            if (Enqueue(routine, routine.Body.Current))
            {
                return;
            }
        }
    }

    /// <summary>Files the routine under its wait; false when the wait is already over and it runs on.</summary>
    private bool Enqueue(Routine routine, object? wait)
    {
        var frame = _runtime.Time.FrameCount;
        routine.YieldFrame = frame;
        // Clears what the last wait left behind, so that old delegates and routines are not kept
        // alive.
        routine.Condition = null;
        routine.Custom = null;
        routine.Awaited = null;
        switch (wait)
        {
            case null:
                routine.Wait = WaitKind.Frame;
                break;
            case WaitForSeconds seconds:
                routine.Wait = WaitKind.Seconds;
                routine.ResumeAt = _runtime.Time.Time + seconds.Seconds;
                break;
            case WaitUntil until:
                routine.Wait = WaitKind.Condition;
                routine.Condition = until.Condition;
                routine.ConditionWhile = false;
                break;
            case WaitWhile whileWait:
                routine.Wait = WaitKind.Condition;
                routine.Condition = whileWait.Condition;
                routine.ConditionWhile = true;
                break;
            case WaitForFixedUpdate:
                routine.Wait = WaitKind.FixedStep;
                // Here the field holds a physics step count instead of a frame number, to match
                // the test in IsReady.
                routine.YieldFrame = _fixedSteps;
                _fixedWaits.Add(routine);
                return true;
            case WaitForEndOfFrame:
                routine.Wait = WaitKind.EndOfFrame;
                _endWaits.Add(routine);
                return true;
            case Routine other:
                if (!other.IsRunning)
                {
                    return false;
                }

                routine.Wait = WaitKind.Routine;
                routine.Awaited = other;
                break;
            case IEnumerator nested:
                // The child runs at once and belongs to the same owner. If it ends without
                // waiting, the parent goes on in the same call. Otherwise the parent is filed
                // after it.
                var child = Start(routine.Owner, nested);
                if (!child.IsRunning)
                {
                    return false;
                }

                routine.Wait = WaitKind.Routine;
                routine.Awaited = child;
                break;
            // Tested after IEnumerator, so an object that is both is run as a nested routine.
            case ICustomWait custom:
                if (!custom.KeepWaiting)
                {
                    return false;
                }

                routine.Wait = WaitKind.Custom;
                routine.Custom = custom;
                break;
            default:
                // Anything else waits one frame.
                routine.Wait = WaitKind.Frame;
                break;
        }

        _frameWaits.Add(routine);
        return true;
    }
}
