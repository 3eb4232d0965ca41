/*
 * Checks when the animator fires the events written into clips, and which calls reach the
 * components of its object. Each test has its own fixture; Make builds an object with an animator
 * and a component that records the calls it receives in a list. A test plays a state, steps the
 * runtime by frames and compares that list, or the logged errors, with what the clip's event times
 * predict. Frames steps by 0.125 s unless told otherwise, and most expected values rest on that.
 */
namespace Hollowtide.Engine.Tests.Animation;

public sealed class AnimationEventTests
{
    /// <summary>
    /// Play takes state names, which are capitalised here, while errors name the clip in lower
    /// case. The clips cover separate cases: edges has events at both ends of a loop, jump changes
    /// state from within an event, and lost holds one call nobody answers and one with the wrong
    /// argument type.
    /// </summary>
    private const string Clips = """
        {
          "clips": [
            { "name": "idle", "length": 1, "loop": true },
            { "name": "strike", "length": 0.6, "events": [{ "time": 0.3, "call": "Hit" }] },
            { "name": "tick", "length": 0.1, "loop": true, "events": [{ "time": 0.05, "call": "Mark", "string": "tick" }] },
            {
              "name": "edges", "length": 1, "loop": true,
              "events": [{ "time": 0, "call": "Mark", "string": "start" }, { "time": 1, "call": "Mark", "string": "end" }]
            },
            {
              "name": "args", "length": 1,
              "events": [
                { "time": 0.1, "call": "Amount", "float": 2.5 },
                { "time": 0.2, "call": "Count", "int": 3 },
                { "time": 0.3, "call": "SetStance", "string": "High" },
                { "time": 0.4, "call": "SetStance", "int": 0 }
              ]
            },
            {
              "name": "jump", "length": 1,
              "events": [{ "time": 0.1, "call": "Play", "string": "Idle" }, { "time": 0.2, "call": "Mark", "string": "late" }]
            },
            { "name": "lost", "length": 1, "events": [{ "time": 0.1, "call": "Vanish" }, { "time": 0.2, "call": "Count", "string": "x" }] }
          ],
          "controllers": [{
            "name": "events",
            "parameters": [{ "name": "go", "type": "trigger" }],
            "states": [
              { "name": "Idle", "clip": "idle" },
              { "name": "Strike", "clip": "strike" },
              { "name": "Tick", "clip": "tick" },
              { "name": "Edges", "clip": "edges" },
              { "name": "Args", "clip": "args" },
              { "name": "Jump", "clip": "jump" },
              { "name": "Lost", "clip": "lost" }
            ],
            "transitions": [
              { "from": "Idle", "to": "Strike", "conditions": [{ "parameter": "go" }] },
              { "from": "Strike", "to": "Idle", "exitTime": 1 }
            ]
          }]
        }
        """;

    private readonly AnimationFixture _fx = new(Clips);

    /// <summary>
    /// The last number is the earliest real time for the event at 0.3 s: time scale 2 halves it to
    /// 0.15 s, and frames of 0.25 s end at 0.25 and 0.5, so the second is the first to reach it.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f, 0.3)]
    [InlineData(2f, 1f / 60f, 0.15)]
    [InlineData(1f, 0.25f, 0.5)]
    public void An_event_fires_once_in_the_frame_that_passes_its_time(float timeScale, float frame, double firstRealSecond)
    {
        var (animator, events) = _fx.Make("events");
        _fx.Runtime.Time.TimeScale = timeScale;
        animator.Play("Strike");

        var real = 0.0;
        // The limit of 2 s ends the loop if the event never fires; the range check then fails
        // instead of the test hanging.
        while (events.calls.Count == 0 && real < 2)
        {
            _fx.Runtime.Frame(frame);
            real += frame;
        }

        // The strike lands in the first frame whose end reaches 0.3 s of game time, wherever that falls.
        Assert.InRange(real, firstRealSecond - 1e-4, firstRealSecond + frame);
        // Twenty more frames carry every case past the strike's end at 0.6 s, so a second firing
        // on the way out would show.
        _fx.Frames(20, frame);
        Assert.Single(events.calls);
    }

    [Fact]
    public void Events_wait_while_the_game_is_paused()
    {
        var (animator, events) = _fx.Make("events");
        animator.Play("Strike");
        // Two frames reach 0.25 s, just short of the event at 0.3 s. The fifty paused frames add
        // nothing, so the next one ends at 0.375 s.
        _fx.Frames(2);
        _fx.Runtime.Time.TimeScale = 0f;

        _fx.Frames(50);
        Assert.Empty(events.calls);

        _fx.Runtime.Time.TimeScale = 1f;
        _fx.Frames(1);
        Assert.Equal(["Hit@0.375"], events.calls);
    }

    [Fact]
    public void A_clip_played_again_fires_its_events_again()
    {
        var (animator, events) = _fx.Make("events");
        for (var i = 0; i < 3; i++)
        {
            animator.SetTrigger("go");
            // Eight frames make 1 s, enough for the 0.6 s strike to play out and return to Idle.
            // The trigger is used up by then, so each round needs its own.
            _fx.Frames(8);
            Assert.Equal("Idle", animator.CurrentState.Name);
        }

        Assert.Equal(3, events.calls.Count);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_looping_clip_fires_every_pass_even_several_in_one_long_frame(float timeScale)
    {
        var (animator, events) = _fx.Make("events");
        _fx.Runtime.Time.TimeScale = timeScale;
        animator.Play("Tick");
        // A fixed seed gives the same frame lengths on every run, so a failure can be repeated.
        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            // Frames from a hundredth of a second to a stall the clock caps at a third.
            _fx.Runtime.Frame((float)(0.01 + (random.NextDouble() * 0.5)));
        }

        // One tick at 0.05 s into every 0.1 s pass played so far: none missed, none twice.
        var played = animator.StateTime;
        // StateTime keeps growing across passes. Over 30 s means more than 300 passes, so the
        // count below is tested on a long run.
        Assert.True(played > 30);
        // Example: 0.27 s played gives floor(0.22 / 0.1) + 1 = 3, for the ticks at 0.05, 0.15 and
        // 0.25.
        Assert.Equal((int)Math.Floor((played - 0.05f) / 0.1f) + 1, events.calls.Count);
    }

    [Fact]
    public void A_long_frame_over_a_short_loop_fires_each_pass_in_that_frame()
    {
        var (animator, events) = _fx.Make("events");
        // A real frame is capped at a third of a second, so doubling the time scale lets a single
        // frame cover six whole passes and part of a seventh.
        _fx.Runtime.Time.TimeScale = 2f;
        animator.Play("Tick");

        _fx.Runtime.Frame(1f / 3f);

        // 2/3 s of game time: ticks at 0.05, 0.15, ... 0.65.
        Assert.Equal(7, events.calls.Count);
    }

    [Fact]
    public void Events_at_a_loops_start_and_end_fire_once_per_pass_each()
    {
        var (animator, events) = _fx.Make("events");
        animator.Play("Edges");

        // An event at time 0 must fire in the first frame, although no earlier moment lies before
        // it to be passed.
        _fx.Frames(1);
        Assert.Equal(["start"], events.calls);

        // Reaching 1 s ends the first pass and begins the second at the same moment.
        _fx.Frames(7);
        Assert.Equal(["start", "end", "start"], events.calls);
        // Steps of 0.125 s add up exactly in floating point, so this lands on 2 s itself and tests
        // the boundary, not a point just after it.
        _fx.Frames(8);
        Assert.Equal(["start", "end", "start", "end", "start"], events.calls);
    }

    [Fact]
    public void Events_carry_their_argument_to_the_operation_including_the_games_enums()
    {
        var (animator, events) = _fx.Make("events");
        animator.Play("Args");

        // Four frames reach 0.5 s and pass all four events. An enum argument may be given by name,
        // as High is, or by number, as 0 is for Low.
        _fx.Frames(4);

        Assert.Equal(["Amount:2.5", "Count:3", "Stance:High", "Stance:Low"], events.calls);
    }

    [Fact]
    public void An_event_that_changes_state_ends_the_old_clips_events_for_that_frame()
    {
        var (animator, events) = _fx.Make("events");
        animator.Play("Jump");

        // One frame passes both events. The first, at 0.1 s, calls Play on the animator and leaves
        // the clip, so the mark at 0.2 s must be dropped.
        _fx.Runtime.Frame(0.3f);

        Assert.Equal("Idle", animator.CurrentState.Name);
        Assert.Empty(events.calls);
    }

    [Fact]
    public void Events_skip_disabled_components()
    {
        var (animator, events) = _fx.Make("events");
        events.Enabled = false;
        animator.Play("Strike");

        _fx.Frames(8);

        Assert.Empty(events.calls);
    }

    [Fact]
    public void An_event_no_component_answers_logs_one_error_naming_clip_event_and_object()
    {
        var (first, _) = _fx.Make("events", "zombie");
        var (second, _) = _fx.Make("events", "zombie");
        first.Play("Lost");
        second.Play("Lost");

        _fx.Frames(8);
        first.Play("Lost");
        _fx.Frames(8);

        var errors = _fx.Log.Errors.ToList();
        // The two objects play the clip three times in all, which makes six unanswered events but
        // only two errors: repeats are not logged again, even from another object of the same
        // name.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("'Vanish'", StringComparison.Ordinal) && e.Contains("'lost'", StringComparison.Ordinal) && e.Contains("'zombie'", StringComparison.Ordinal));
        // Count exists, but takes an int, not the string the event carries.
        Assert.Contains(errors, e => e.Contains("'Count'", StringComparison.Ordinal) && e.Contains("string", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_receiver_is_reported_and_the_animator_goes_on()
    {
        var fx = new AnimationFixture("""
            {
              "clips": [{ "name": "a", "length": 1, "loop": true, "events": [{ "time": 0.1, "call": "Boom" }, { "time": 0.2, "call": "Mark", "string": "after" }] }],
              "controllers": [{ "name": "c", "states": [{ "name": "A", "clip": "a" }] }]
            }
            """);
        var (animator, events) = fx.Make("c");
        animator.GameObject.AddComponent<Bomb>();

        // The controller enters its only state without a call to Play. Boom throws in the first
        // frame, at 0.125 s, and the mark at 0.2 s must still arrive in the second.
        fx.Frames(2);

        Assert.Single(fx.Log.Errors, e => e.Contains("Boom", StringComparison.Ordinal));
        Assert.Equal(["after"], events.calls);
    }

    public sealed class Bomb : Hollowtide.Engine.Core.Component
    {
        public void Boom() => throw new InvalidOperationException("boom");
    }
}
