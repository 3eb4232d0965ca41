/*
 * Checks how AnimationLibrary.Parse turns animation JSON into clips, controllers and override
 * sets, and how it reports bad input through a ContentErrors collector instead of throwing. The
 * fault table takes a valid file from Doc, swaps in one bad section and tags the faulty line, and
 * MarkedLine finds that tag again, so expected line numbers come from the text itself. The later
 * tests cover dropped objects, references between files, malformed text, a missing folder and the
 * shipped content. Each test makes its own collector, so no errors carry over from one to the
 * next.
 */
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Tests.Animation;

public sealed class AnimationLibraryTests
{
    /// <summary>
    /// Sits inside the JSON as a line comment, so the parser has to accept comments for the fault
    /// rows to yield just their one expected error.
    /// </summary>
    private const string Marker = "// <-";

    /// <summary>
    /// The default states play both "a" and "b", so a replacement has to keep both names, or an
    /// unknown clip would be reported on top of the fault under test.
    /// </summary>
    private const string Clips = """
            { "name": "a", "length": 1, "loop": true },
            { "name": "b", "length": 1 }
        """;

    /// <summary>
    /// The default transition tests "go", so a replacement must still declare it; "speed" is there
    /// for the rows that need a float.
    /// </summary>
    private const string Parameters = """
            { "name": "speed", "type": "float" },
            { "name": "go", "type": "trigger" }
        """;

    /// <summary>
    /// The default transition joins A to B, so a replacement needs both states to stay free of a
    /// second error.
    /// </summary>
    private const string States = """
            { "name": "A", "clip": "a" },
            { "name": "B", "clip": "b" }
        """;

    /// <summary>
    /// Needs no exit time because the trigger condition alone makes the transition valid.
    /// </summary>
    private const string Transitions = """{ "from": "A", "to": "B", "conditions": [{ "parameter": "go" }] }""";

    /// <summary>A whole file with one part replaced; the faulty line carries the marker comment.</summary>
    private static string Doc(string clips = Clips, string parameters = Parameters, string states = States, string transitions = Transitions, string overrides = "") =>
        $$"""
        {
          "clips": [
        {{clips}}
          ],
          "controllers": [{
            "name": "c",
            "parameters": [
        {{parameters}}
            ],
            "states": [
        {{states}}
            ],
            "transitions": [
        {{transitions}}
            ]
          }],
          "overrides": [
        {{overrides}}
          ]
        }
        """;

    public static TheoryData<string, string?, string> Faults => new()
    {
        { Doc(transitions: """{ "from": "A", "to": "Run", "conditions": [{ "parameter": "go" }] } // <-"""), "to", "unknown state 'Run'" },
        { Doc(transitions: """{ "from": "Any", "to": "B", "conditions": [{ "parameter": "go" }] } // <-"""), "from", "unknown state 'Any'" },
        { Doc(transitions: """{ "from": "A", "to": "B", "conditions": [{ "parameter": "sped", "greater": 1 }] } // <-"""), "parameter", "unknown parameter 'sped'" },
        { Doc(transitions: """{ "from": "A", "to": "B", "conditions": [{ "parameter": "speed", "is": true }] } // <-"""), "is", "is a float" },
        { Doc(transitions: """{ "from": "A", "to": "B", "conditions": [{ "parameter": "speed" }] } // <-"""), "parameter", "is a float" },
        { Doc(transitions: """{ "from": "A", "to": "B", "conditions": [] } // <-"""), "conditions", "at least one condition or an \"exitTime\"" },
        { Doc(transitions: """{ "from": "A", "to": "B", "exitTime": -1 } // <-"""), "exitTime", "0 or more" },
        { Doc(transitions: """{ "from": "A", "to": "B", "canTransitionToSelf": true, "exitTime": 1 } // <-"""), "canTransitionToSelf", "only transitions from any state" },
        { Doc(states: """{ "name": "A", "clip": "walk" }, // <-""" + "\n{ \"name\": \"B\", \"clip\": \"b\" }"), "clip", "unknown clip 'walk'" },
        { Doc(states: """{ "name": "A", "clip": "a", "speeed": 2 }, // <-""" + "\n{ \"name\": \"B\", \"clip\": \"b\" }"), "speeed", "unknown field" },
        { Doc(states: """{ "name": "A", "clip": "a" }, { "name": "B", "clip": "b" }, { "name": "A", "clip": "b" } // <-"""), "name", "a second state named 'A'" },
        { Doc(states: """{ "name": "A", "clip": "a", "speedParameter": "go" }, { "name": "B", "clip": "b" } // <-"""), "speedParameter", "a speed needs a float" },
        { Doc(parameters: """{ "name": "speed", "type": "float" }, { "name": "go", "type": "trigger", "default": true } // <-"""), "default", "a trigger has no default" },
        { Doc(parameters: """{ "name": "speed", "type": "double" }, { "name": "go", "type": "trigger" } // <-"""), "type", "expected \"float\", \"int\", \"bool\" or \"trigger\"" },
        { Doc(clips: """{ "name": "a", "length": 1, "parts": { "Arm": { "angle": [[0, 1, 2]] } } }, // <-""" + "\n{ \"name\": \"b\", \"length\": 1 }"), "angle", "bad key: expected [time, degrees]" },
        { Doc(clips: """{ "name": "a", "length": 1, "parts": { "Arm": { "angle": [[0.5, 1], [0.2, 2]] } } }, // <-""" + "\n{ \"name\": \"b\", \"length\": 1 }"), "angle", "keys out of order" },
        { Doc(clips: """{ "name": "a", "length": 1, "parts": { "Arm": { "scale": [[1.5, 1, 1]] } } }, // <-""" + "\n{ \"name\": \"b\", \"length\": 1 }"), "scale", "outside the clip" },
        { Doc(clips: """{ "name": "a", "length": 1, "parts": { "Arm": { "color": [[0, 1, 1, "red", 1]] } } }, // <-""" + "\n{ \"name\": \"b\", \"length\": 1 }"), "color", "bad key" },
        { Doc(clips: """{ "name": "a", "length": 1, "parts": { "Arm": { "picture": [[0, 3]] } } }, // <-""" + "\n{ \"name\": \"b\", \"length\": 1 }"), "picture", "sprite name" },
        { Doc(clips: """{ "name": "a", "length": 1, "parts": { "Arm": { "angle": { "interpolation": "cubic", "keys": [[0, 1]] } } } }, // <-""" + "\n{ \"name\": \"b\", \"length\": 1 }"), "angle", "\"linear\" or \"stepped\"" },
        { Doc(clips: """{ "name": "a", "length": 1, "parts": { "Arm": { "tilt": [[0, 1]] } } }, // <-""" + "\n{ \"name\": \"b\", \"length\": 1 }"), "tilt", "unknown field" },
        { Doc(clips: """{ "name": "a", "length": 1, "events": [{ "time": 1.5, "call": "Hit" }] }, // <-""" + "\n{ \"name\": \"b\", \"length\": 1 }"), "time", "past the clip's length of 1 s" },
        { Doc(clips: """{ "name": "a", "length": 1, "events": [{ "time": 0.5 }] }, // <-""" + "\n{ \"name\": \"b\", \"length\": 1 }"), "call", "missing" },
        { Doc(clips: """{ "name": "a", "length": 1, "events": [{ "time": 0.5, "call": "Hit", "int": 1, "string": "x" }] }, // <-""" + "\n{ \"name\": \"b\", \"length\": 1 }"), "int", "one argument at most" },
        { Doc(clips: """{ "name": "a", "length": 1, "events": [{ "time": 0.5, "call": "Count", "int": 1.5 }] }, // <-""" + "\n{ \"name\": \"b\", \"length\": 1 }"), "int", "a whole number" },
        { Doc(clips: """{ "name": "a", "length": 0 }, // <-""" + "\n{ \"name\": \"b\", \"length\": 1 }"), "length", "above 0" },
        { Doc(clips: """{ "name": "a", "length": 1 }, { "name": "b", "length": 1 }, { "name": "a", "length": 2 } // <-"""), "name", "a second clip named 'a'" },
        { Doc(overrides: """{ "name": "o", "controller": "c", "clips": { "z": "b" } } // <-"""), "clips", "plays no clip named 'z'" },
        { Doc(overrides: """{ "name": "o", "controller": "c", "clips": { "a": "q" } } // <-"""), "clips", "unknown clip 'q'" },
        { Doc(overrides: """{ "name": "o", "controller": "cc", "clips": { "a": "b" } } // <-"""), "controller", "unknown controller 'cc'" },
        { "{\n  \"clips\": [\n    { \"name\": \"a\", \"length\": -01 } // <-\n  ]\n}", null, "not valid JSON" },
    };

    /// <summary>
    /// FindIndex counts from 0 and errors count lines from 1, hence the added 1. A text without the
    /// marker gives -1 + 1 = 0, which matches no real line.
    /// </summary>
    private static int MarkedLine(string text) =>
        Array.FindIndex(text.Split('\n'), l => l.Contains(Marker, StringComparison.Ordinal)) + 1;

    /// <summary>
    /// Runs once per row of Faults. Asking for a single error also proves that one fault does not
    /// set off others: a clip rejected for its length, for example, must not make the state that
    /// plays it report an unknown clip.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_reported_once_with_file_line_and_field(string text, string? field, string message)
    {
        var errors = new ContentErrors();

        var library = AnimationLibrary.Parse([("animations/case.json", text)], errors);

        var error = Assert.Single(errors.All);
        Assert.Equal("animations/case.json", error.File);
        Assert.Equal(MarkedLine(text), error.Line);
        Assert.Equal(field, error.Field);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // The printed form has to begin its position as file, colon, line, colon, such as
        // "animations/case.json:17:".
        Assert.Contains(error.File + ":" + error.Line + ":", error.ToString(), StringComparison.Ordinal);
        _ = library;
    }

    /// <summary>
    /// Transitions are numbered from 0 in the order they are written. The exit time keeps this one
    /// valid apart from its target, so the unknown state is the only error.
    /// </summary>
    [Fact]
    public void The_object_path_names_the_controller_and_the_transition()
    {
        var errors = new ContentErrors();

        AnimationLibrary.Parse([("x.json", Doc(transitions: """{ "from": "A", "to": "Run", "exitTime": 1 }"""))], errors);

        Assert.Equal("controller 'c' transition 0 (A → Run)", Assert.Single(errors.All).ObjectPath);
    }

    /// <summary>
    /// The bad length drops clip "a", which drops controller "c" through its state A, which in turn
    /// drops override set "o". Only the first link in that chain is reported.
    /// </summary>
    [Fact]
    public void An_object_with_a_fault_is_left_out_and_what_uses_it_is_not_reported_again()
    {
        var errors = new ContentErrors();

        var library = AnimationLibrary.Parse([("x.json", Doc(
            clips: """{ "name": "a", "length": -1 }, { "name": "b", "length": 1 }""",
            overrides: """{ "name": "o", "controller": "c", "clips": { "b": "a" } }"""))], errors);

        Assert.Single(errors.All);
        // Clips are keyed by file name without extension, a slash and the clip name, so "a" in
        // x.json would be "x/a".
        Assert.False(library.Clips.ContainsKey("x/a"));
        Assert.Empty(library.Controllers);
        Assert.Empty(library.OverrideSets);
    }

    /// <summary>
    /// A bare clip name refers to the clip in the same file, while "shared/Fall" reaches into
    /// shared.json; the folder "anim" is not part of the name. Two clips from different files may
    /// share a name, but one controller cannot play both, since override sets pick a controller's
    /// clips by bare name.
    /// </summary>
    [Fact]
    public void Files_see_each_others_clips_by_file_name_and_a_controllers_clips_need_distinct_names()
    {
        var errors = new ContentErrors();
        var shared = """{ "clips": [{ "name": "Die", "length": 2 }, { "name": "Fall", "length": 1.5 }] }""";
        var user = """
            {
              "clips": [{ "name": "Die", "length": 1 }],
              "controllers": [
                { "name": "ok", "states": [{ "name": "A", "clip": "shared/Fall" }, { "name": "B", "clip": "Die" }] },
                { "name": "clash", "states": [{ "name": "A", "clip": "shared/Die" }, { "name": "B", "clip": "Die" }] }
              ]
            }
            """;

        var library = AnimationLibrary.Parse([("anim/shared.json", shared), ("anim/user.json", user)], errors);

        // Only Fall in shared.json has a length of 1.5, so this shows that the reference crossed
        // files.
        Assert.Equal(1.5f, library.Controllers["ok"].States[0].Clip.Length);
        var error = Assert.Single(errors.All);
        // The "clash" controller stands on the fifth line of the user text; "ok" on the fourth is
        // unaffected.
        Assert.Equal(5, error.Line);
        Assert.Contains("both named 'Die'", error.Message, StringComparison.Ordinal);
        Assert.False(library.Controllers.ContainsKey("clash"));
    }

    /// <summary>
    /// The inputs are a wrong root type, empty text, fields of the wrong type and objects without
    /// their required fields. An exception from Parse would fail the test by itself. The number of
    /// errors is left open because one text can hold several faults.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("")]
    [InlineData("{ \"clips\": 3, \"controllers\": [1, {}], \"overrides\": {} }")]
    [InlineData("{ \"controllers\": [{ \"name\": \"c\", \"states\": [], \"transitions\": [{}] }] }")]
    [InlineData("{ \"clips\": [{ \"name\": \"a\", \"length\": 1, \"parts\": { \"\": { \"angle\": {} }, \"/x\": 2 }, \"events\": [{ \"time\": \"soon\", \"call\": 1 }] }] }")]
    public void Malformed_files_are_reported_never_thrown(string text)
    {
        var errors = new ContentErrors();

        AnimationLibrary.Parse([("bad.json", text)], errors);

        Assert.NotEmpty(errors.All);
        Assert.All(errors.All, e => Assert.Equal("bad.json", e.File));
    }

    /// <summary>
    /// The random Guid keeps the path from matching a real folder on the machine running the test.
    /// </summary>
    [Fact]
    public void A_missing_folder_is_one_error()
    {
        var errors = new ContentErrors();

        AnimationLibrary.Validate(Path.Combine(Path.GetTempPath(), "no-such-animations-" + Guid.NewGuid()), errors);

        Assert.Single(errors.All);
    }

    /// <summary>
    /// Depends on the shipped test_walker content: changing its state order, the length of Die or
    /// the event in Attack means changing the numbers here too.
    /// </summary>
    [Fact]
    public void The_authored_animations_load_cleanly_and_register_by_name()
    {
        var errors = new ContentErrors();
        var runtime = new Runtime();

        AnimationLibrary.LoadInto(runtime, AnimationFixture.ContentFolder, errors);

        // Comparing the printed errors rather than their count puts the messages into the failure
        // output.
        Assert.Empty(errors.All.Select(e => e.ToString()));
        var walker = runtime.Resources.Load<AnimatorController>("test_walker");
        Assert.NotNull(walker);
        // The comparison is ordered, so states must keep the order in which they were authored.
        Assert.Equal(["Idle", "Walk", "Attack", "Die"], walker.States.Select(s => s.Name));
        Assert.Equal(1.2f, runtime.Resources.Load<AnimationClip>("test_walker/Die")!.Length);
        // The override set must point at the very controller instance that was registered, not at
        // an equal copy.
        Assert.Same(walker, runtime.Resources.Load<AnimatorOverrideSet>("test_walker_heavy")!.Controller);
        var attack = walker.States[walker.FindState("Attack")].Clip;
        Assert.Equal(0.3f, Assert.Single(attack.Events).Time);
    }
}
