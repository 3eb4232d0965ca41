/*
 * Drives an Animator through a small state machine and checks which state it is in and how far
 * that state has played. A test usually makes an animator from the shared Machine text, sets
 * parameters or calls Play, runs frames of 0.125 s through the fixture and then reads
 * CurrentState. The frame that takes a transition leaves the new state at time 0, so the frame
 * counts below spend one frame on entering a state before its time advances. Other tests cover the
 * exit time rule on its own, condition operators, warnings and allocation.
 */
using Hollowtide.Engine.Animation;

namespace Hollowtide.Engine.Tests.Animation;

public sealed class AnimatorStateMachineTests
{
    // Clip lengths of 1 s make normalised time read as seconds; frames of 1/8 s keep the sums exact.
    private const string Machine = """
        {
          "clips": [
            { "name": "idle", "length": 1, "loop": true },
            { "name": "walk", "length": 1, "loop": true },
            { "name": "attack", "length": 1 },
            { "name": "hurt", "length": 0.5 },
            { "name": "die", "length": 2 }
          ],
          "controllers": [{
            "name": "machine",
            "parameters": [
              { "name": "speed", "type": "float" },
              { "name": "attack", "type": "trigger" },
              { "name": "hurt", "type": "trigger" },
              { "name": "dead", "type": "bool" },
              { "name": "rate", "type": "float", "default": 1 }
            ],
            "states": [
              { "name": "Idle", "clip": "idle" },
              { "name": "Walk", "clip": "walk" },
              { "name": "Attack", "clip": "attack", "speedParameter": "rate" },
              { "name": "Hurt", "clip": "hurt" },
              { "name": "Die", "clip": "die" }
            ],
            "transitions": [
              { "from": "*", "to": "Die", "conditions": [{ "parameter": "dead", "is": true }] },
              { "from": "*", "to": "Hurt", "canTransitionToSelf": true, "conditions": [{ "parameter": "hurt" }] },
              { "from": "Idle", "to": "Attack", "conditions": [{ "parameter": "attack" }] },
              { "from": "Idle", "to": "Walk", "conditions": [{ "parameter": "speed", "greater": 0.5 }] },
              { "from": "Walk", "to": "Idle", "exitTime": 0.5, "conditions": [{ "parameter": "speed", "less": 0.5 }] },
              { "from": "Attack", "to": "Idle", "exitTime": 1 },
              { "from": "Hurt", "to": "Idle", "exitTime": 1 }
            ]
          }]
        }
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own runtime,
    /// log and library. The fixture's constructor also asserts that Machine parses without errors.
    /// </summary>
    private readonly AnimationFixture _fx = new(Machine);

    /// <summary>
    /// Machine names no default state, so the first one listed, Idle, is used. "rate" declares a
    /// default of 1, while "dead" declares none and starts as false.
    /// </summary>
    [Fact]
    public void Starts_in_the_default_state_with_parameter_defaults()
    {
        var (animator, _) = _fx.Make("machine");

        Assert.Equal("Idle", animator.CurrentState.Name);
        Assert.Equal(1f, animator.GetFloat("rate"));
        Assert.False(animator.GetBool("dead"));
    }

    /// <summary>
    /// A trigger is a flag, not a counter: setting it twice leaves one pending use, which the
    /// transition clears.
    /// </summary>
    [Fact]
    public void A_trigger_set_twice_before_its_transition_is_consumed_once()
    {
        var (animator, _) = _fx.Make("machine");
        animator.SetTrigger("attack");
        animator.SetTrigger("attack");

        _fx.Frames(1);
        Assert.Equal("Attack", animator.CurrentState.Name);
        // GetBool also reads triggers, which is how these tests see whether one is still pending.
        Assert.False(animator.GetBool("attack"));

        // Attack plays its second out and returns to Idle, and stays there: nothing is left to fire it again.
        _fx.Frames(8);
        Assert.Equal("Idle", animator.CurrentState.Name);
        _fx.Frames(8);
        Assert.Equal("Idle", animator.CurrentState.Name);
    }

    /// <summary>
    /// After the first frame Walk is at 0 and three more take it to 0.375. With the speed back at
    /// 0, the next frame reaches the exit time of 0.5 and leads to Idle, where the waiting trigger
    /// opens the way to Attack. Attack needs 8 frames to finish, so it is still playing when the
    /// six frames end.
    /// </summary>
    [Fact]
    public void A_trigger_no_transition_can_use_stays_set_until_one_can()
    {
        var (animator, _) = _fx.Make("machine");
        animator.SetFloat("speed", 1f);
        _fx.Frames(1);
        Assert.Equal("Walk", animator.CurrentState.Name);

        // Walk has no way to Attack: the trigger waits.
        animator.SetTrigger("attack");
        _fx.Frames(3);
        Assert.True(animator.GetBool("attack"));

        animator.SetFloat("speed", 0f);
        _fx.Frames(6);
        Assert.Equal("Attack", animator.CurrentState.Name);
        Assert.False(animator.GetBool("attack"));
    }

    /// <summary>
    /// One frame would be enough for a pending trigger to move Idle to Attack, so staying in Idle
    /// for two shows that it is gone.
    /// </summary>
    [Fact]
    public void ResetTrigger_withdraws_a_pending_trigger()
    {
        var (animator, _) = _fx.Make("machine");
        animator.SetTrigger("attack");
        animator.ResetTrigger("attack");

        _fx.Frames(2);

        Assert.Equal("Idle", animator.CurrentState.Name);
    }

    /// <summary>
    /// Covers both settings of canTransitionToSelf: Die leaves it out and Hurt sets it to true.
    /// </summary>
    [Fact]
    public void Any_state_transitions_leave_every_state_but_do_not_restart_their_target_unless_allowed()
    {
        var (animator, _) = _fx.Make("machine");
        animator.SetFloat("speed", 1f);
        _fx.Frames(1);
        animator.SetBool("dead", true);
        _fx.Frames(1);
        Assert.Equal("Die", animator.CurrentState.Name);

        // The bool still holds, yet Die keeps playing instead of starting over each frame.
        _fx.Frames(4);
        Assert.Equal("Die", animator.CurrentState.Name);
        // Four frames add 0.5 s, a quarter of the 2 s clip; a restart on each frame would leave
        // this at 0.
        Assert.Equal(0.25f, animator.CurrentState.NormalizedTime, 3);

        // Hurt may restart itself: each trigger starts it from the beginning.
        animator.SetBool("dead", false);
        // "dead" has to be cleared first, because the transition to Die is listed ahead of the one
        // to Hurt and would win.
        animator.SetTrigger("hurt");
        _fx.Frames(3);
        Assert.Equal("Hurt", animator.CurrentState.Name);
        // The first of the three frames enters Hurt and the other two add 0.25 s, half of its 0.5
        // s clip.
        Assert.Equal(0.5f, animator.CurrentState.NormalizedTime, 3);
        animator.SetTrigger("hurt");
        _fx.Frames(1);
        Assert.Equal("Hurt", animator.CurrentState.Name);
        Assert.Equal(0f, animator.CurrentState.NormalizedTime, 3);
    }

    /// <summary>
    /// From Idle, the transitions to Die, Hurt and Attack are all open at once. Die wins as the
    /// first one written for any state. Only the transition that is taken uses up its triggers, so
    /// "attack" and "hurt" stay set.
    /// </summary>
    [Fact]
    public void Any_state_transitions_are_tried_before_the_states_own_and_in_authored_order()
    {
        var (animator, _) = _fx.Make("machine");
        animator.SetTrigger("attack");
        animator.SetTrigger("hurt");
        animator.SetBool("dead", true);

        _fx.Frames(1);

        Assert.Equal("Die", animator.CurrentState.Name);
        Assert.True(animator.GetBool("attack"));
        Assert.True(animator.GetBool("hurt"));
    }

    /// <summary>
    /// After the frame that enters Attack, seven frames give 0.875 and the eighth reaches 1.0,
    /// where the exit time alone opens the way to Idle.
    /// </summary>
    [Fact]
    public void A_state_that_plays_once_leaves_at_its_exit_time_and_not_before()
    {
        var (animator, _) = _fx.Make("machine");
        animator.SetTrigger("attack");
        _fx.Frames(1);

        _fx.Frames(7);
        Assert.Equal("Attack", animator.CurrentState.Name);
        Assert.Equal(0.875f, animator.CurrentState.NormalizedTime, 3);

        _fx.Frames(1);
        Assert.Equal("Idle", animator.CurrentState.Name);
    }

    /// <summary>
    /// The normalised time of a looping state keeps counting past 1, so 1.375 means the second pass
    /// is at 0.375. From 0.625, six frames lead to 1.375 and the seventh reaches 1.5, the next time
    /// the pass meets 0.5.
    /// </summary>
    [Fact]
    public void A_looping_state_leaves_only_when_a_pass_crosses_its_exit_time()
    {
        var (animator, _) = _fx.Make("machine");
        animator.SetFloat("speed", 1f);
        _fx.Frames(1);
        _fx.Frames(5);
        Assert.Equal(0.625f, animator.CurrentState.NormalizedTime, 3);

        // The condition now holds, but this pass is past 0.5: Walk loops on until 1.5.
        animator.SetFloat("speed", 0f);
        _fx.Frames(6);
        Assert.Equal("Walk", animator.CurrentState.Name);
        Assert.Equal(1.375f, animator.CurrentState.NormalizedTime, 3);

        _fx.Frames(1);
        Assert.Equal("Idle", animator.CurrentState.Name);
    }

    /// <summary>
    /// Without looping, the exit is open once the end of the step has reached it, and stays open:
    /// 2.0 to 2.125 still passes for 0.5. With looping, the step must cross the exit point of some
    /// pass, with its start excluded and its end included: 0.375 to 0.5 opens and 0.5 to 0.625 does
    /// not, while 1.375 to 1.625 opens by crossing 1.5. Since the start is excluded, an exit at 0
    /// opens on the first pass only through the just-started flag. An empty step opens nothing.
    /// </summary>
    [Theory]
    // exit, from, to, state just started, loop → open
    [InlineData(1.0f, 0.875, 1.0, false, false, true)]
    [InlineData(1.0f, 0.75, 0.875, false, false, false)]
    [InlineData(0.5f, 2.0, 2.125, false, false, true)]
    [InlineData(0.5f, 0.375, 0.5, false, true, true)]
    [InlineData(0.5f, 0.5, 0.625, false, true, false)]
    [InlineData(0.5f, 1.375, 1.625, false, true, true)]
    [InlineData(0.5f, 0.625, 1.375, false, true, false)]
    [InlineData(0.0f, 0.0, 0.125, true, true, true)]
    [InlineData(0.0f, 0.0, 0.125, false, true, false)]
    [InlineData(1.5f, 0.75, 1.25, false, true, false)]
    [InlineData(1.5f, 1.25, 1.5, false, true, true)]
    [InlineData(0.5f, 0.5, 0.5, false, true, false)]
    public void Exit_time_opens_a_transition_as_documented(float exit, double from, double to, bool fromStart, bool loop, bool open) =>
        Assert.Equal(open, Animator.ExitTimeReached(exit, from, to, fromStart, loop));

    /// <summary>
    /// "greater" and "less" are strict, so a value equal to the limit does not pass.
    /// </summary>
    [Theory]
    [InlineData("float", "\"greater\": 0.5", "0.6", true)]
    [InlineData("float", "\"greater\": 0.5", "0.5", false)]
    [InlineData("float", "\"less\": 0.5", "0.4", true)]
    [InlineData("float", "\"less\": 0.5", "0.5", false)]
    [InlineData("int", "\"equals\": 2", "2", true)]
    [InlineData("int", "\"equals\": 2", "3", false)]
    [InlineData("int", "\"notEquals\": 2", "3", true)]
    [InlineData("int", "\"greater\": 2", "2", false)]
    [InlineData("int", "\"less\": 2", "1", true)]
    [InlineData("bool", "\"is\": true", "true", true)]
    [InlineData("bool", "\"is\": false", "true", false)]
    [InlineData("bool", "\"is\": false", "false", true)]
    public void Conditions_compare_their_parameter(string type, string test, string value, bool taken)
    {
        // Builds its own controller because the parameter type changes from row to row. The only
        // transition carries the condition under test, so a single frame ends in B if it holds and
        // in A if not.
        var fx = new AnimationFixture($$"""
            {
              "clips": [{ "name": "a", "length": 1, "loop": true }, { "name": "b", "length": 1, "loop": true }],
              "controllers": [{
                "name": "c",
                "parameters": [{ "name": "p", "type": "{{type}}" }],
                "states": [{ "name": "A", "clip": "a" }, { "name": "B", "clip": "b" }],
                "transitions": [{ "from": "A", "to": "B", "conditions": [{ "parameter": "p", {{test}} }] }]
              }]
            }
            """);
        var (animator, _) = fx.Make("c");
        // The setter has to match the declared type, since a call with the wrong type changes
        // nothing but the log.
        switch (type)
        {
            case "float": animator.SetFloat("p", float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case "int": animator.SetInteger("p", int.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: animator.SetBool("p", bool.Parse(value)); break;
        }

        fx.Frames(1);

        Assert.Equal(taken ? "B" : "A", animator.CurrentState.Name);
    }

    /// <summary>
    /// The factors are multiplied: a rate of 2 and an animator speed of 0.5 give normal speed, so
    /// four frames reach 0.5. A rate of 4 then doubles the pace in the middle of the state, and two
    /// frames cover the remaining 0.5.
    /// </summary>
    [Fact]
    public void Speeds_multiply_state_speed_parameter_and_animator_speed()
    {
        var (animator, _) = _fx.Make("machine");
        animator.SetFloat("rate", 2f);
        animator.speed = 0.5f;
        animator.SetTrigger("attack");
        _fx.Frames(1);

        _fx.Frames(4);
        Assert.Equal(0.5f, animator.CurrentState.NormalizedTime, 3);

        animator.SetFloat("rate", 4f);
        _fx.Frames(2);
        Assert.Equal("Idle", animator.CurrentState.Name);
    }

    /// <summary>
    /// No frame is run, so the switch must happen inside Play. The second argument is a share of
    /// the clip, not seconds: 0.25 of the 2 s clip is 0.5 s in.
    /// </summary>
    [Fact]
    public void Play_switches_at_once_and_the_state_info_reports_clip_and_length()
    {
        var (animator, _) = _fx.Make("machine");

        animator.Play("Die", 0.25f);

        var info = animator.CurrentState;
        Assert.True(info.IsName("Die"));
        Assert.Equal("die", info.ClipName);
        Assert.Equal(2f, info.Length);
        Assert.Equal(0.25f, info.NormalizedTime, 3);
        Assert.False(info.Loop);
        Assert.Equal(Animator.StringToHash("Die"), info.NameHash);
    }

    /// <summary>
    /// Frames passes real seconds and the time scale turns them into game time. At scale 2, four
    /// frames make 1 s, half of the 2 s clip.
    /// </summary>
    [Fact]
    public void Game_time_drives_the_machine_frozen_at_scale_0_and_doubled_at_2()
    {
        var (animator, _) = _fx.Make("machine");
        animator.Play("Die");
        _fx.Runtime.Time.TimeScale = 0f;
        _fx.Frames(4);
        Assert.Equal(0f, animator.CurrentState.NormalizedTime);

        _fx.Runtime.Time.TimeScale = 2f;
        _fx.Frames(4);
        Assert.Equal(0.5f, animator.CurrentState.NormalizedTime, 3);
    }

    /// <summary>
    /// By default, switching the object off and on returns both the state and the parameters to
    /// their starting values. With keepStateOnDisable set, Die survives, and the two frames run
    /// while the object is off do not advance it.
    /// </summary>
    [Fact]
    public void Re_enabling_starts_over_unless_told_to_keep_its_state()
    {
        var (animator, _) = _fx.Make("machine");
        animator.Play("Die");
        animator.SetBool("dead", true);
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        Assert.Equal("Idle", animator.CurrentState.Name);
        Assert.False(animator.GetBool("dead"));

        animator.keepStateOnDisable = true;
        animator.Play("Die");
        animator.GameObject.SetActive(false);
        _fx.Frames(2);
        Assert.Equal(0f, animator.CurrentState.NormalizedTime);
        animator.GameObject.SetActive(true);
        Assert.Equal("Die", animator.CurrentState.Name);
    }

    /// <summary>
    /// Mixes hashed writes with reads by string, so both forms must lead to the same stored value.
    /// </summary>
    [Fact]
    public void Hashed_names_reach_the_same_parameters_as_strings()
    {
        var (animator, _) = _fx.Make("machine");
        var speed = Animator.StringToHash("speed");

        animator.SetFloat(speed, 0.75f);
        animator.SetTrigger(Animator.StringToHash("hurt"));

        Assert.Equal(0.75f, animator.GetFloat("speed"));
        Assert.True(animator.GetBool("hurt"));
    }

    /// <summary>
    /// Three rounds of five calls give four warnings, one per bad name. Both animators use "sped"
    /// and share a single warning, so the repeat check spans animators of the same controller.
    /// </summary>
    [Fact]
    public void Unknown_names_and_wrong_types_log_one_warning_each_and_change_nothing()
    {
        var (animator, _) = _fx.Make("machine");
        var (other, _) = _fx.Make("machine", "other");

        for (var i = 0; i < 3; i++)
        {
            animator.SetFloat("sped", 1f);
            other.SetTrigger("sped");
            animator.SetTrigger("speed");
            animator.Play("Jump");
            Assert.Equal(0f, animator.GetFloat("nothing"));
        }

        var warnings = _fx.Log.Warnings.ToList();
        Assert.Equal(4, warnings.Count);
        Assert.Single(warnings, w => w.Contains("'sped'", StringComparison.Ordinal));
        // A known name used with the wrong type is told apart from an unknown one by naming the
        // parameter's real type.
        Assert.Single(warnings, w => w.Contains("'speed'", StringComparison.Ordinal) && w.Contains("float", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("'Jump'", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("'nothing'", StringComparison.Ordinal));
        Assert.Equal(0f, animator.GetFloat("speed"));
        Assert.Equal("Idle", animator.CurrentState.Name);
    }

    /// <summary>
    /// Setting a trigger, calling Play and running frames all meet the missing controller, yet they
    /// share one warning between them and none of them throws.
    /// </summary>
    [Fact]
    public void An_animator_without_a_controller_answers_defaults_and_warns_once()
    {
        var obj = _fx.Runtime.CreateObject("bare");
        var animator = obj.AddComponent<Animator>();

        animator.SetTrigger("x");
        animator.Play("y");
        _fx.Frames(2);

        Assert.Equal(0f, animator.GetClipLength("Die"));
        Assert.Equal("", animator.CurrentState.Name);
        Assert.Single(_fx.Log.Warnings);
    }

    /// <summary>
    /// The two calls before the measurement get the one-time warning for "sped" out of the way, as
    /// building its message would count as an allocation. The loop then repeats the unknown name as
    /// well, so the silent path after a warning must also be free of allocations.
    /// </summary>
    [Fact]
    public void Parameter_lookups_by_name_do_not_allocate()
    {
        var (animator, _) = _fx.Make("machine");
        animator.SetFloat("sped", 0f);
        animator.SetFloat("speed", 0f);

        var allocated = AllocationMeter.LeastBytesPerWindow(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                animator.SetFloat("speed", i);
                animator.SetBool("dead", false);
                animator.SetTrigger("hurt");
                animator.ResetTrigger("hurt");
                animator.SetFloat("sped", 1f);
                _ = animator.GetFloat("rate");
            }
        });

        Assert.Equal(0, allocated);
    }
}
