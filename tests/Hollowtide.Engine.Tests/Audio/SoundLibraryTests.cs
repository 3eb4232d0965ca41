/*
 * Checks how sound JSON turns into definitions, errors and finished clips. Most tests pass a
 * string through Parse and look at the definitions and errors that come back together. Tests that
 * need real files build a throwaway content root with TempContent, and the last tests read the
 * shipped content through Repository.Content. Definitions go on to SoundLibrary.Synthesize where a
 * test needs samples, while Load takes a root folder all the way to clips. Expected line numbers
 * depend on where the Sound and Song helpers put their line breaks, so a change to those strings
 * moves the numbers in the fault table.
 */
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Audio.Synthesis;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Tests.Audio;

public class SoundLibraryTests
{
    /// <summary>
    /// Only labels the errors: ParseText is handed the text itself, so no such file has to exist.
    /// Inside this class the constant hides System.IO.File, which is why that type is written out
    /// in full further down.
    /// </summary>
    private const string File = "sounds/test.json";

    /// <summary>
    /// Returns the same error list that ParseText filled, so a test can check what was reported and
    /// what still loaded from one call.
    /// </summary>
    private static (SoundDefinitions Definitions, ContentErrors Errors) Parse(string text)
    {
        var errors = new ContentErrors();
        return (SoundLibrary.ParseText(File, text, errors), errors);
    }

    /// <summary>A sound named "a" whose body starts on line 3.</summary>
    private static string Sound(string body) => "{\n  \"sounds\": {\n    \"a\": " + body + "\n  }\n}";

    /// <summary>A one-bar song named "s" with an instrument "bass" whose body starts on line 5.</summary>
    private static string Song(string instrument, string songFields = "\"bars\": 1,") =>
        "{\n  \"songs\": {\n    \"s\": { " + songFields + "\n      \"instruments\": {\n        \"bass\": " + instrument + "\n      }\n    }\n  }\n}";

    public static TheoryData<string, int, string, string?, string> Faults => new()
    {
        { Sound("{ \"atack\": 0.1 }"), 3, "a", "atack", "unknown field; did you mean 'attack'?" },
        { Sound("{ \"wobble\": 1 }"), 3, "a", "wobble", "unknown field; expected one of: waveform, duty," },
        { Sound("{ \"sustain\": \"long\" }"), 3, "a", "sustain", "expected a number from 0 to 10, found \"long\"" },
        { Sound("{\n \"decay\": 12 }"), 4, "a", "decay", "expected a number from 0 to 10, found 12" },
        { Sound("{ \"bitCrush\": 2.5 }"), 3, "a", "bitCrush", "expected a whole number from 0 to 16, found 2.5" },
        { Sound("{ \"waveform\": \"sqare\" }"), 3, "a", "waveform", "unknown waveform \"sqare\"; expected one of square, saw, triangle, sine, noise, pink" },
        { Sound("{ \"waveform\": 3 }"), 3, "a", "waveform", "expected a waveform name, found a number" },
        { Sound("{ \"frequency\": \"H4\" }"), 3, "a", "frequency", "unknown note \"H4\"" },
        { Sound("{ \"frequency\": 5 }"), 3, "a", "frequency", "expected a number from 10 to 20000, found 5" },
        { Sound("{ \"layers\": [ {} ],\n \"attack\": 0.1 }"), 4, "a", "attack", "not allowed beside \"layers\"" },
        { Sound("{ \"layers\": [ {},\n {\n \"punch\": 2 } ] }"), 5, "a.layers[1]", "punch", "expected a number from 0 to 1, found 2" },
        { Sound("{ \"layers\": [] }"), 3, "a", "layers", "expected at least one layer" },
        { Sound("{ \"layers\": [ {} ], \"bus\": \"voice\" }"), 3, "a", "bus", "expected one of music, effects, voices, interface" },
        { Sound("{ \"layers\": [ {} ], \"variants\": 9 }"), 3, "a", "variants", "expected a whole number from 1 to 8, found 9" },
        { Sound("[ 1 ]"), 3, "a", null, "expected an object, found a list" },
        { "{\n  \"sound\": {} }", 2, "", "sound", "unknown section; expected \"sounds\" or \"songs\"" },
        { "{\n  \"sounds\": {\n    \"a\": { \"decay\": 1 }\n    \"b\": {} } }", 4, "", null, "not valid JSON: '\"' is invalid after a value" },
        { Song("{ \"pattern\": \"C3 H3 . .\" }"), 5, "s.instruments.bass", "pattern", "unknown note \"H3\" at step 2" },
        { Song("{ \"pattern\": \"C3 Am . .\" }"), 5, "s.instruments.bass", "pattern", "unknown note \"Am\" at step 2" },
        { Song("{ \"pattern\": \"C3:0 . . .\" }"), 5, "s.instruments.bass", "pattern", "bad length in \"C3:0\" at step 1" },
        { Song("{ \"pattern\": \"C3 D3 E3\" }"), 5, "s.instruments.bass", "pattern", "the pattern is 3 steps long; it must divide the loop of 16 steps" },
        { Song("{ \"pattern\": 4 }"), 5, "s.instruments.bass", "pattern", "expected a pattern string or a list of them, found a number" },
        { Song("{ \"waveform\": \"saw\" }"), 5, "s.instruments.bass", "pattern", "missing; every instrument needs a pattern" },
        { Song("{ \"note\": \"C\", \"pattern\": \"x . . .\" }"), 5, "s.instruments.bass", "note", "unknown note \"C\"" },
        { Song("{ \"pan\": 2, \"pattern\": \"x\" }"), 5, "s.instruments.bass", "pan", "expected a number from -1 to 1, found 2" },
        { Song("{ \"pattern\": \"x\" }", "\"tempo\": 500,"), 3, "s", "tempo", "expected a number from 30 to 300, found 500" },
        { Song("{ \"pattern\": \"x\" }", "\"bars\": 64, \"tempo\": 30,"), 3, "s", null, "the loop is 512 s long (64 bars at 30 bpm); at most 120 s" },
        { Song("{ \"pattern\": \"x\" }", "\"key\": \"Dm\","), 3, "s", "key", "unknown field; expected one of: tempo, bars," },
    };

    /// <summary>
    /// Runs one row through Parse and compares every part of the error, so a right message at a
    /// wrong place still fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_name_file_line_path_and_field(string text, int line, string path, string? field, string message)
    {
        var (_, errors) = Parse(text);

        // Single also proves that one mistake doesn't set off a second error.
        var error = Assert.Single(errors.All);
        Assert.Equal(File, error.File);
        Assert.Equal(line, error.Line);
        Assert.Equal(path, error.ObjectPath);
        Assert.Equal(field, error.Field);
        // Only the start is compared, which lets rows stop before a long list of allowed names.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_fault_in_a_file_is_reported_and_the_rest_still_loads()
    {
        // Sound "a" has two faults and "b" has none. The song's one pattern has two more: Q3 is no
        // note, and three steps don't divide the loop.
        var (definitions, errors) = Parse("""
            {
              "sounds": {
                "a": { "decay": 99, "waveform": "buzz" },
                "b": { "sustain": 0.2 }
              },
              "songs": { "s": { "instruments": { "lead": { "pattern": "C3 Q3 C3" } } } }
            }
            """);

        // The order follows the text, and "pattern" appears twice because the bad note doesn't
        // stop the length check.
        Assert.Equal(
            ["decay", "waveform", "pattern", "pattern"],
            errors.All.Select(e => e.Field));
        // A sound with bad fields keeps its place in the list, so "b" is still found at index 1
        // below.
        Assert.Equal(["a", "b"], definitions.Sounds.Select(s => s.Name));
        Assert.Equal(0.2, definitions.Sounds[1].Layers[0].sustain);
        Assert.Equal("sounds/test.json:3: a: decay: expected a number from 0 to 10, found 99", errors.All[0].ToString());
    }

    [Fact]
    public void Patterns_read_notes_chords_ties_hits_lengths_and_bar_marks()
    {
        // The list of two strings is read as one pattern of 4 + 4 steps. Bar marks take up no
        // step, "-" lengthens the note before it by one step and ":2" gives a length outright.
        var (definitions, errors) = Parse("""
            {
              "songs": {
                "s": {
                  "tempo": 100, "bars": 1, "beatsPerBar": 4, "stepsPerBeat": 2,
                  "instruments": {
                    "keys": { "pattern": ["C3 - D#4:2 |", "A3+C4+E4 - - . |"], "transpose": -12 },
                    "drum": { "pattern": "x X . .", "note": "D2" }
                  }
                }
              }
            }
            """);

        Assert.Empty(errors.All);
        var song = Assert.Single(definitions.Songs);
        // 1 bar × 4 beats × 2 steps per beat makes 8 steps.
        Assert.Equal(8, song.LoopSteps);
        var keys = song.Instruments[0];
        // The transposition stays on the instrument and is not worked into the notes: C3 is still
        // 48 below, not 36.
        Assert.Equal(-12, keys.transpose);
        Assert.Equal(8, keys.PatternSteps);
        // Each event is start step, length, note number and loudness. C3 at step 0 plus one tie
        // lasts 2 steps, and D#4:2 fills steps 2 and 3. The chord becomes three events that all
        // start at step 4 and last 3 steps, and the closing dot leaves step 7 silent.
        Assert.Equal(
            [new NoteEvent(0, 2, 48, 1f), new NoteEvent(2, 2, 63, 1f), new NoteEvent(4, 3, 57, 1f), new NoteEvent(4, 3, 60, 1f), new NoteEvent(4, 3, 64, 1f)],
            keys.Notes);
        var drum = song.Instruments[1];
        // Hits take their pitch from "note", here D2 = 38. A small x plays at 0.6 and a capital X
        // at full loudness. The four-step pattern is listed once, though the loop of 8 steps has
        // room for it twice.
        Assert.Equal([new NoteEvent(0, 1, 38, 0.6f), new NoteEvent(1, 1, 38, 1f)], drum.Notes);
    }

    [Fact]
    public void Names_are_shared_by_sounds_and_songs_across_every_file()
    {
        // One name is used for a sound in the first file and a song in the second, so the clash
        // crosses both the file and the kind of entry.
        var root = TempContent(
            ("a.json", """{ "sounds": { "boom": {} } }"""),
            ("b.json", """{ "songs": { "boom": { "instruments": { "x": { "pattern": "x" } } } } }"""));
        var errors = new ContentErrors();

        var clips = SoundLibrary.Load(root, errors);

        var error = Assert.Single(errors.All);
        // The blame falls on the later entry, and the message points back to the earlier one.
        Assert.Equal("sounds/b.json", error.File);
        Assert.Equal("boom", error.ObjectPath);
        Assert.Contains("already used by the entry at sounds/a.json:1", error.Message, StringComparison.Ordinal);
        // One channel shows that the sound was kept, since songs are rendered with two.
        Assert.Equal(1, Assert.Single(clips).Value.Channels);
    }

    [Fact]
    public void How_a_sound_plays_is_read_beside_its_layers_and_its_takes_differ_but_repeat_exactly()
    {
        // The play settings stand beside "layers", while settings such as decay and seed belong
        // inside each layer.
        var (definitions, errors) = Parse(Sound("""
            { "bus": "voices", "variants": 3, "pitchSpread": 1, "volumeSpread": 2, "maxVoices": 2,
              "layers": [ { "waveform": "noise", "decay": 0.05, "seed": 4 }, { "waveform": "saw", "frequency": 220, "decay": 0.05 } ] }
            """));
        Assert.True(errors.Count == 0, errors.ToString());
        Assert.Equal(new PlayTraits { Bus = AudioBus.Voices, Variants = 3, PitchSpread = 1, VolumeSpread = 2, MaxVoices = 2 }, definitions.Sounds[0].traits);

        // The same definitions are synthesized twice, so any randomness not tied to the
        // definitions would show up as a difference between the two.
        var clip = SoundLibrary.Synthesize(definitions)["a"];
        var again = SoundLibrary.Synthesize(definitions)["a"];
        // The first take keeps the plain name, and the others add # and their index.
        Assert.Equal(["a", "a#1", "a#2"], clip.Takes.Select(t => t.Name));
        Assert.All(clip.Takes, t => Assert.Equal(clip.Traits, t.Traits));
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(again.Takes[i].Samples.ToArray(), clip.Takes[i].Samples.ToArray());
            // Comparing each take with the next, wrapping at the end, covers all three pairs: 0
            // with 1, 1 with 2, and 2 with 0.
            Assert.NotEqual(clip.Takes[(i + 1) % 3].Samples.ToArray(), clip.Takes[i].Samples.ToArray());
        }
    }

    [Fact]
    public void Sounds_loaded_in_the_background_are_named_at_once_and_sound_as_the_ones_made_up_front()
    {
        var root = TempContent(
            ("a.json", """{ "sounds": { "hit": { "variants": 2, "layers": [ { "waveform": "noise", "decay": 0.05, "seed": 4 } ] } } }"""),
            ("b.json", """{ "songs": { "tune": { "instruments": { "x": { "pattern": "x" } } } } }"""));
        var resources = new Hollowtide.Engine.Core.Resources();

        // The background load fills resources and returns its clips by name, and the ordinary load
        // of the same folder gives the samples to compare them with.
        var later = SoundLibrary.LoadIntoInBackground(resources, root, new ContentErrors());
        var now = SoundLibrary.Load(root, new ContentErrors());

        Assert.Equal(now.Keys.Order(), later.Keys.Order());
        foreach (var (name, clip) in later)
        {
            // The resource table must hold the very object that was returned, because code may
            // keep hold of a clip before its samples are made.
            Assert.Same(clip, resources.Load<AudioClip>(name));
            Assert.Equal((now[name].Channels, now[name].Traits), (clip.Channels, clip.Traits));
            Assert.Equal(now[name].Samples.ToArray(), clip.Samples.ToArray());
            // Checked only after Samples has been read and found equal to the finished audio.
            Assert.True(clip.IsReady);
        }

        // The placeholder itself is the first take, so a play of any take can be told apart by the clip it was asked for.
        Assert.Equal(["hit", "hit#1"], later["hit"].Takes.Select(t => t.Name));
        Assert.Same(later["hit"], later["hit"].Takes[0]);
    }

    [Fact]
    public void Missing_sounds_folder_is_reported()
    {
        // With no arguments TempContent makes the root but no sounds folder. Load must then report
        // one error and return an empty set, not throw.
        var errors = new ContentErrors();

        var clips = SoundLibrary.Load(TempContent(), errors);

        Assert.Empty(clips);
        Assert.Contains("sounds folder is missing", Assert.Single(errors.All).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Shipped_sounds_load_cleanly_and_sound()
    {
        var errors = new ContentErrors();

        var definitions = SoundLibrary.Parse(Repository.Content, errors);
        var clips = SoundLibrary.Synthesize(definitions);

        Assert.Empty(errors.All.Select(e => e.ToString()));
        string[] expected =
        [
            "pistol_shot", "rifle_shot", "shotgun_blast", "empty_click", "reload", "melee_swing", "hit",
            "zombie_groan", "zombie_death", "coin", "button_click", "explosion", "music_menu", "music_play",
        ];
        // Subset takes the larger set first, so each expected name must have a clip, while extra
        // clips are allowed.
        Assert.Subset(clips.Keys.ToHashSet(), expected.ToHashSet());
        foreach (var (name, clip) in clips)
        {
            var samples = clip.Samples;
            Assert.True(SignalChecks.AllFinite(samples), name);
            // The lower bound catches a clip that is nearly silent, and the upper one a clip that
            // goes past the synthesizer's own limit.
            Assert.InRange(SignalChecks.Peak(samples), 0.3f, Synthesizer.PeakLimit);

            // An offset wastes headroom and thumps when the clip starts and stops.
            var mean = 0.0;
            foreach (var sample in samples)
            {
                mean += sample;
            }

            // The limit scales with the clip: at a peak of 0.8 the mean may be at most 0.008 away
            // from zero.
            Assert.True(Math.Abs(mean / samples.Length) < 0.01 * SignalChecks.Peak(samples), $"{name} sits off centre by {mean / samples.Length:0.000}");
        }

        foreach (var sound in definitions.Sounds)
        {
            // Only sounds must end on an exact zero. Songs are loops and are left out of this
            // check.
            Assert.True(clips[sound.Name].Samples[^1] == 0f, $"{sound.Name} ends with a click");
        }

        foreach (var song in definitions.Songs)
        {
            Assert.Equal(2, clips[song.Name].Channels);
            // The tolerance is one sample frame at 44100 Hz, because a loop's length in seconds
            // needn't fall on a whole frame.
            Assert.Equal(song.LoopLength, clips[song.Name].Length, 1.0 / 44100);
        }
    }

    [Fact]
    public void Sound_list_in_the_docs_names_every_shipped_clip_and_no_other()
    {
        // The error list is thrown away here, as the test above already requires the shipped files
        // to load without errors.
        var definitions = SoundLibrary.Parse(Repository.Content, new ContentErrors());
        var shipped = definitions.Sounds.Select(s => s.Name).Concat(definitions.Songs.Select(s => s.Name)).ToHashSet();

        // Each clip has its own row, its name in backticks in the first cell.
        var listed = System.IO.File.ReadLines(Path.Combine(Repository.Content, "..", "docs", "sounds.md"))
            .Select(line => System.Text.RegularExpressions.Regex.Match(line, @"^\| `([a-z0-9_]+)` \|"))
            .Where(m => m.Success)
            .Select(m => m.Groups[1].Value)
            .ToList();

        // Checked in both directions, so a failure prints the names that are missing or left over.
        // A clip name with characters outside the row pattern, such as a capital, would show up
        // here as missing from the docs.
        Assert.Empty(shipped.Except(listed).Order());
        Assert.Empty(listed.Except(shipped).Order());
        // Except works on sets and would let a name listed twice go by, so repeats are caught by
        // count.
        Assert.Equal(listed.Count, listed.Distinct().Count());
    }

    /// <summary>
    /// Writes the given files under a new root and returns that root, not the sounds folder inside
    /// it.
    /// </summary>
    private static string TempContent(params (string Name, string Text)[] files)
    {
        // The GUID gives each call its own folder, so tests that run at the same time don't see
        // each other's files.
        var root = Path.Combine(Path.GetTempPath(), "hollowtide-sounds-" + Guid.NewGuid().ToString("N"), "content");
        if (files.Length > 0)
        {
            Directory.CreateDirectory(Path.Combine(root, "sounds"));
            foreach (var (name, text) in files)
            {
                System.IO.File.WriteAllText(Path.Combine(root, "sounds", name), text);
            }
        }
        else
        {
            Directory.CreateDirectory(root);
        }

        return root;
    }
}
