/*
 * Checks routines and timed calls against game time, frame phases, and the state of the object
 * that owns them. A Ticker supplies the routines and the methods called by name, and journals what
 * ran. Tests start work on it, step frames of 0.1 s, and compare the journal. Starting a routine
 * runs it at once up to its first yield, so its first entry appears before any frame has been
 * stepped.
 */
using System.Collections;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Tests.Core;

/// <summary>A behaviour whose routines and timed calls write what happened, with the frame and game time.</summary>
public sealed class Ticker : Behaviour
{
    public List<string> journal = [];

    public void Tick() => journal.Add($"tick@{Time.Time:0.00}");

    public void Once() => journal.Add("once");

    /// <summary>
    /// Cancels its own schedule while that call is still running, so the scheduler must cope with
    /// an entry removed during its own call.
    /// </summary>
    public void StopSelf()
    {
        journal.Add("stop");
        CancelInvoke(nameof(StopSelf));
    }

    public IEnumerator WaitSeconds(float seconds)
    {
        journal.Add("begin");
        yield return new WaitForSeconds(seconds);
        journal.Add($"after@{Time.Time:0.00}");
    }

    /// <summary>
    /// Never ends by itself; it runs until it is stopped or its object is deactivated or removed.
    /// </summary>
    public IEnumerator EveryFrame()
    {
        while (true)
        {
            journal.Add($"frame{Time.FrameCount}");
            yield return null;
        }
    }

    /// <summary>
    /// Writes nothing before the first yield, so an empty journal means no fixed step has come yet.
    /// </summary>
    public IEnumerator Phases()
    {
        yield return WaitForFixedUpdate.Instance;
        journal.Add("fixed");
        yield return WaitForEndOfFrame.Instance;
        journal.Add("end");
    }
}

public sealed class RoutineAndTimedCallTests
{
    private const float Frame = 0.1f;
    private readonly Runtime _runtime = new();
    private readonly CaptureLogSink _capture = new();
    private readonly Ticker _ticker;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the runtime, log capture
    /// and ticker are not shared between tests.
    /// </summary>
    public RoutineAndTimedCallTests()
    {
        _runtime.Log.AddSink(_capture);
        _ticker = _runtime.CreateObject("ticker").AddComponent<Ticker>();
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _runtime.Frame(Frame);
        }
    }

    /// <summary>
    /// A wait ends once frames × 0.1 × scale reaches 1 s: ten frames at scale 1 or five at scale 2.
    /// One frame fewer leaves it waiting, and at scale 0 it never ends.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, true)]
    [InlineData(1f, 9, false)]
    [InlineData(2f, 5, true)]
    [InlineData(2f, 4, false)]
    [InlineData(0f, 100, false)]
    public void Waits_in_seconds_follow_the_time_scale(float timeScale, int frames, bool resumed)
    {
        _runtime.Time.TimeScale = timeScale;
        _ticker.StartRoutine(_ticker.WaitSeconds(1f));
        Assert.Equal(["begin"], _ticker.journal);

        Frames(frames);

        // Two entries mean "begin" and "after", so the routine got past its wait.
        Assert.Equal(resumed, _ticker.journal.Count == 2);
    }

    [Theory]
    [InlineData(1f, 10, 1)]
    [InlineData(2f, 5, 1)]
    [InlineData(0f, 50, 0)]
    public void Timed_calls_follow_the_time_scale(float timeScale, int frames, int expectedCalls)
    {
        _runtime.Time.TimeScale = timeScale;
        _ticker.Invoke(nameof(Ticker.Once), 1f);

        Frames(frames);

        Assert.Equal(expectedCalls, _ticker.journal.Count);
        // A single call counts as invoking while it is pending and no longer does once it has run.
        Assert.Equal(expectedCalls == 0, _ticker.IsInvoking(nameof(Ticker.Once)));
    }

    [Fact]
    public void A_repeating_call_runs_at_its_rate_and_can_be_cancelled_by_name()
    {
        // The first call is due at 0.2 s and the rest 0.3 s apart: 0.2, 0.5, 0.8. The next, at
        // 1.1, lies past the ten frames, which end at 1.0.
        _ticker.InvokeRepeating(nameof(Ticker.Tick), 0.2f, 0.3f);
        Frames(10);
        Assert.Equal(["tick@0.20", "tick@0.50", "tick@0.80"], _ticker.journal);

        _ticker.CancelInvoke(nameof(Ticker.Tick));
        Frames(10);
        Assert.Equal(3, _ticker.journal.Count);
        Assert.False(_ticker.IsInvoking());
    }

    [Fact]
    public void A_repeating_call_can_cancel_itself()
    {
        _ticker.InvokeRepeating(nameof(Ticker.StopSelf), 0.1f, 0.1f);
        Frames(5);
        Assert.Equal(["stop"], _ticker.journal);
    }

    [Fact]
    public void An_unknown_operation_is_logged_and_nothing_is_scheduled()
    {
        _ticker.Invoke("NoSuchThing", 0.1f);

        Assert.Contains("Timed call 'NoSuchThing' not found on Ticker: nothing scheduled", _capture.Errors);
        Assert.False(_ticker.IsInvoking());
    }

    /// <summary>
    /// The routine writes frame0 on starting and frame1 in the first frame, then ends for good, as
    /// reactivation does not revive it. The timed call falls due at 0.25 s, while the object is
    /// inactive, and still runs.
    /// </summary>
    [Fact]
    public void Deactivation_stops_routines_but_not_timed_calls()
    {
        _ticker.StartRoutine(_ticker.EveryFrame());
        _ticker.Invoke(nameof(Ticker.Once), 0.25f);
        Frames(1);
        _ticker.GameObject.SetActive(false);
        Frames(5);
        _ticker.GameObject.SetActive(true);
        Frames(2);

        Assert.Equal(["frame0", "frame1", "once"], _ticker.journal);
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_routines_running()
    {
        _ticker.StartRoutine(_ticker.EveryFrame());
        _ticker.Enabled = false;
        Frames(2);
        // One entry from the start and one from each of the two frames.
        Assert.Equal(3, _ticker.journal.Count);
    }

    [Fact]
    public void Removal_stops_routines_and_timed_calls()
    {
        _ticker.StartRoutine(_ticker.EveryFrame());
        _ticker.InvokeRepeating(nameof(Ticker.Tick), 0.1f, 0.1f);
        // Requested before any frame, yet the object still lives through the first one, where its
        // routine resumes ahead of the timed call.
        _runtime.Destroy(_ticker.GameObject);
        Frames(5);

        // The object lives to the end of the frame that removed it, then nothing of it runs again.
        Assert.Equal(["frame0", "frame1", "tick@0.10"], _ticker.journal);
        // Beyond falling silent, the removed object must leave no entries behind in either
        // scheduler.
        Assert.Equal(0, _runtime.TimedCalls.PendingCount);
        Assert.Equal(0, _runtime.Routines.WaitingCount);
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_a_frame_wait_resumes_next_frame()
    {
        var routine = _ticker.StartRoutine(_ticker.EveryFrame());
        Frames(2);
        _ticker.StopRoutine(routine);
        Frames(2);

        Assert.Equal(["frame0", "frame1", "frame2"], _ticker.journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Physics_step_and_end_of_frame_waits_resume_in_their_phases()
    {
        _ticker.StartRoutine(_ticker.Phases());
        // At scale 0 no game time passes, so no fixed steps run and the routine stays at its first
        // wait.
        _runtime.Time.TimeScale = 0f;
        Frames(3);
        Assert.Empty(_ticker.journal);

        _runtime.Time.TimeScale = 1f;
        // One frame of 0.1 s holds fixed steps and an end-of-frame phase, so both waits finish
        // within it, in that order.
        Frames(1);
        Assert.Equal(["fixed", "end"], _ticker.journal);
    }

    [Fact]
    public void A_routine_waits_for_a_nested_one()
    {
        // Yields an enumerator directly, without StartRoutine; the outer routine goes on only
        // after the inner one has run to its end.
        IEnumerator Outer()
        {
            yield return _ticker.WaitSeconds(0.5f);
            _ticker.journal.Add("outer");
        }

        _ticker.StartRoutine(Outer());
        // The inner wait ends in the fifth frame, at 0.5 s; the sixth leaves room for the outer
        // routine to continue.
        Frames(6);

        Assert.Equal(["begin", "after@0.50", "outer"], _ticker.journal);
    }
}
