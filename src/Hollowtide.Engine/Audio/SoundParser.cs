/*
 * Walks the JSON tree of one sound file and turns its entries into sound effects and songs, which
 * go into the `SoundDefinitions` given to the constructor. `ParseText` picks a section,
 * `ReadNamed` checks names and kinds, and `ReadSound` or `ReadSong` builds one entry. Static field
 * tables tie each JSON key to a range and a setter, or to one of the `Read…` methods for values
 * that need more work. Checks that need several fields at once, such as a pattern against its
 * loop, wait until `ReadSong` has read the whole song. They rely on the line numbers and fault
 * marks that `ReadInstruments` and `ReadPattern` leave in the per-parser collections.
 */
using System.Globalization;
using Hollowtide.Engine.Audio.Synthesis;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Audio;

/// <summary>
/// Reads sound files: <c>{ "sounds": { name: effect }, "songs": { name: song } }</c>. Every fault is
/// reported with its line and field and reading goes on, so one pass lists them all; a faulty value
/// leaves the field at its default.
/// </summary>
internal sealed class SoundParser(string file, ContentErrors errors, SoundDefinitions into) : ContentReader(file, errors)
{
    /// <summary>
    /// The order must match the values of `Waveform`, since `ReadWaveform` casts the position found
    /// here to the enum: "noise" at index 4 becomes the value 4.
    /// </summary>
    private static readonly string[] s_waveformNames = ["square", "saw", "triangle", "sine", "noise", "pink"];

    /// <summary>
    /// Fields that layers and instruments have in common. Static fields are initialised from top to
    /// bottom, so this table must stay above the two that are built from it; below them, it would
    /// still be null when they read it.
    /// </summary>
    private static readonly FieldTable<SoundParser, Voice> s_voiceFields = new FieldTable<SoundParser, Voice>()
        .Custom("waveform", (p, node, path, v) => p.ReadWaveform(node, path, v))
        .Number("duty", 0, 1, (v, x) => v.duty = x)
        .Number("dutySweep", -10, 10, (v, x) => v.dutySweep = x)
        .Number("slide", -5000, 5000, (v, x) => v.slide = x)
        .Number("slideAccel", -50000, 50000, (v, x) => v.slideAccel = x)
        .Number("minFrequency", 1, 20000, (v, x) => v.minFrequency = x)
        .Number("vibratoDepth", 0, 24, (v, x) => v.vibratoDepth = x)
        .Number("vibratoRate", 0, 100, (v, x) => v.vibratoRate = x)
        .Number("jump", -48, 48, (v, x) => v.jump = x)
        .Number("jumpTime", 0, 10, (v, x) => v.jumpTime = x)
        .Number("repeat", 0, 10, (v, x) => v.repeat = x)
        .Number("lowPass", 0, 22050, (v, x) => v.lowPass = x)
        .Number("lowPassSweep", -20, 20, (v, x) => v.lowPassSweep = x)
        .Number("resonance", 0, 0.95, (v, x) => v.resonance = x)
        .Number("highPass", 0, 22050, (v, x) => v.highPass = x)
        .Number("highPassSweep", -20, 20, (v, x) => v.highPassSweep = x)
        .Number("drive", 0, 1, (v, x) => v.drive = x)
        .Integer("bitCrush", 0, 16, (v, x) => v.bitCrush = x)
        .Number("crushRate", 0, 44100, (v, x) => v.crushRate = x)
        .Integer("seed", int.MinValue, int.MaxValue, (v, x) => v.seed = x);

    /// <summary>
    /// Serves both forms of a sound: the short form reads the sound object itself through this
    /// table, the long form each item of "layers". `ReadSound` also asks it whether a misplaced key
    /// belongs in a layer.
    /// </summary>
    private static readonly FieldTable<SoundParser, SoundLayer> s_layerFields = FieldTable<SoundParser, SoundLayer>.From(s_voiceFields)
        .Custom("frequency", (p, node, path, l) => p.ReadFrequency(node, path, l))
        .Number("attack", 0, 10, (l, x) => l.attack = x)
        .Number("sustain", 0, 10, (l, x) => l.sustain = x)
        .Number("punch", 0, 1, (l, x) => l.punch = x)
        .Number("decay", 0, 10, (l, x) => l.decay = x)
        .Number("volume", 0, 1, (l, x) => l.volume = x)
        .Number("delay", 0, 10, (l, x) => l.delay = x);

    /// <summary>
    /// "note" and "pattern" may stand in either order in the file, so neither reader relies on the
    /// other having run; `ReadInstruments` brings their results together afterwards.
    /// </summary>
    private static readonly FieldTable<SoundParser, Instrument> s_instrumentFields = FieldTable<SoundParser, Instrument>.From(s_voiceFields)
        .Number("attack", 0, 10, (i, x) => i.attack = x)
        .Number("decay", 0, 10, (i, x) => i.decay = x)
        .Number("sustainLevel", 0, 1, (i, x) => i.sustainLevel = x)
        .Number("release", 0, 10, (i, x) => i.release = x)
        .Number("punch", 0, 1, (i, x) => i.punch = x)
        .Number("gate", 0.05, 1, (i, x) => i.gate = x)
        .Number("volume", 0, 1, (i, x) => i.volume = x)
        .Number("pan", -1, 1, (i, x) => i.pan = x)
        .Integer("transpose", -48, 48, (i, x) => i.transpose = x)
        .Number("echo", 0, 1, (i, x) => i.echo = x)
        .Custom("note", (p, node, path, i) => p.ReadHitNote(node, path, i))
        .Custom("pattern", (p, node, path, i) => p.ReadPattern(node, path, i));

    /// <summary>
    /// "instruments" may be read before the tempo, bars or beats are known, so nothing reached from
    /// here may compare a pattern with the loop; `ReadSong` does that once this table is done.
    /// </summary>
    private static readonly FieldTable<SoundParser, Song> s_songFields = new FieldTable<SoundParser, Song>()
        .Number("tempo", 30, 300, (s, x) => s.tempo = x)
        .Integer("bars", 1, 64, (s, x) => s.bars = x)
        .Integer("beatsPerBar", 1, 16, (s, x) => s.beatsPerBar = x)
        .Integer("stepsPerBeat", 1, 8, (s, x) => s.stepsPerBeat = x)
        .Number("swing", 0, 0.5, (s, x) => s.swing = x)
        .Number("volume", 0, 1, (s, x) => s.volume = x)
        .Integer("echoSteps", 0, 64, (s, x) => s.echoSteps = x)
        .Number("echoFeedback", 0, 0.9, (s, x) => s.echoFeedback = x)
        .Custom("instruments", (p, node, path, s) => p.ReadInstruments(node, path, s))
        .Custom("bus", (p, node, path, s) => p.ReadBus(node, path, bus => s.traits = s.traits with { Bus = bus }));

    // How a sound plays in the mix, beside its "layers" and "volume".
    private static readonly FieldTable<SoundParser, SoundEffect> s_playFields = new FieldTable<SoundParser, SoundEffect>()
        .Custom("bus", (p, node, path, s) => p.ReadBus(node, path, bus => s.traits = s.traits with { Bus = bus }))
        .Integer("variants", 1, 8, (s, x) => s.traits = s.traits with { Variants = x })
        .Integer("maxVoices", 1, 32, (s, x) => s.traits = s.traits with { MaxVoices = x })
        .Number("pitchSpread", 0, 12, (s, x) => s.traits = s.traits with { PitchSpread = x })
        .Number("volumeSpread", 0, 12, (s, x) => s.traits = s.traits with { VolumeSpread = x });

    /// <summary>
    /// `Enum.GetNames` lists names in order of value, and `ReadBus` casts the index back to
    /// `AudioBus`, which holds only while the enum's values run from 0 without gaps or aliases.
    /// Files must write the names in lower case, as the match is exact.
    /// </summary>
    private static readonly string[] s_busNames = [.. Enum.GetNames<AudioBus>().Select(n => n.ToLowerInvariant())];

    /// <summary>Stands for the instrument's own note in a freshly read pattern.</summary>
    private const int HitNote = -1;

    /// <summary>The longest loop a song may have, in seconds; longer ones are almost surely a typing slip.</summary>
    public const double MaximumLoopLength = 120;

    // Where each instrument and its pattern stand, for faults found once the whole song is read.
    private readonly Dictionary<Instrument, int> _instrumentLines = [];
    /// <summary>
    /// Filled only when "pattern" is a string or a list, so `ReadSong` also uses the presence of an
    /// entry to tell an empty pattern from a missing one.
    /// </summary>
    private readonly Dictionary<Instrument, int> _patternLines = [];
    /// <summary>
    /// Instruments whose pattern was of the wrong JSON kind. That is already reported, and
    /// `ReadSong` skips them so the same slip does not also appear as a missing pattern.
    /// </summary>
    private readonly HashSet<Instrument> _patternFaulty = [];

    /// <summary>
    /// Adds to the definitions the parser was built with and returns nothing; a caller learns of
    /// faults from the shared error list.
    /// </summary>
    public void ParseText(string text)
    {
        if (Parse(text) is not { } root)
        {
            return;
        }

        if (root.Kind != JsonKind.Object)
        {
            Error(root.Line, "", null, $"expected an object with \"sounds\" and/or \"songs\", found {JsonNode.KindName(root.Kind)}");
            return;
        }

        foreach (var (key, value) in root.Members)
        {
            switch (key)
            {
                case "sounds":
                    ReadNamed(value, key, ReadSound);
                    break;
                case "songs":
                    ReadNamed(value, key, ReadSong);
                    break;
                default:
                    // An unknown section costs one error and the loop goes on, so the sections
                    // after it are still read.
                    Error(value.KeyLine, "", key, "unknown section; expected \"sounds\" or \"songs\"");
                    break;
            }
        }
    }

    /// <summary>
    /// Shared by both sections: an entry reaches `read` only with a name that is not blank, not yet
    /// taken, and with an object as its value. An entry that fails is skipped alone.
    /// </summary>
    private void ReadNamed(JsonNode section, string sectionName, Action<string, JsonNode> read)
    {
        if (section.Kind != JsonKind.Object)
        {
            Error(section.KeyLine, "", sectionName, $"expected an object of named entries, found {JsonNode.KindName(section.Kind)}");
            return;
        }

        foreach (var (name, node) in section.Members)
        {
            if (string.IsNullOrWhiteSpace(name))
            {
                Error(node.KeyLine, "", null, "a name must not be empty");
                continue;
            }

            // `into` may already hold entries from earlier files and from the other section, so
            // the first definition keeps the name. If a sound "hit" stands at a.json:3, a later
            // song "hit" is refused with an error that points to a.json:3.
            if (into.WhereDefined(name) is { } other)
            {
                Error(node.KeyLine, name, null, $"the name is already used by the entry at {other}");
                continue;
            }

            if (node.Kind != JsonKind.Object)
            {
                Error(node.KeyLine, name, null, $"expected an object, found {JsonNode.KindName(node.Kind)}");
                continue;
            }

            read(name, node);
        }
    }

    /// <summary>
    /// The presence of "layers" decides the form. Either way the sound is added at the end, even
    /// when some of its values were faulty.
    /// </summary>
    private void ReadSound(string name, JsonNode node)
    {
        var sound = new SoundEffect(name);
        var layers = node["layers"];
        if (layers is null)
        {
            // The short form: the object is the sound's only layer, and its volume is the sound's.
            var layer = new SoundLayer();
            s_layerFields.Read(this, node, name, layer);
            sound.volume = layer.volume;
            // The volume is moved, not copied: "volume": 0.5 ends as 0.5 on the sound and 1 here,
            // so it is not held in both places.
            layer.volume = 1;
            sound.Layers.Add(layer);
        }
        else
        {
            // Keys are handled one by one because they go to different places: "volume" and the
            // play fields to the sound, "layers" to `ReadLayers` below, and the rest to an error.
            foreach (var (key, value) in node.Members)
            {
                if (key == "volume")
                {
                    if (ReadNumber(value, name, key, 0, 1, integer: false) is { } volume)
                    {
                        sound.volume = volume;
                    }
                }
                else if (s_playFields.Has(key))
                {
                    s_playFields.ReadOne(this, key, value, name, sound);
                }
                else if (key != "layers")
                {
                    // A key that a layer would accept, such as "decay", gets advice to move it;
                    // another gets the list of names allowed here. "volume" is a layer field too,
                    // but the first branch has already taken it.
                    Error(value.KeyLine, name, key,
                        s_layerFields.Has(key)
                            ? "not allowed beside \"layers\"; move it into a layer (only \"volume\" and how it plays stand beside \"layers\")"
                            : UnknownField(key, ["layers", "volume", .. s_playFields.Names]));
                }
            }

            ReadLayers(layers, name, sound);
        }

        // The place is stored as file:line, the form in which `ReadNamed` quotes it when a later
        // entry uses the same name.
        into.Add(sound, $"{File}:{node.KeyLine}");
    }

    /// <summary>
    /// Appends one layer for each object in the list. A wrong kind or an empty list is reported and
    /// leaves the sound with no layers.
    /// </summary>
    private void ReadLayers(JsonNode layers, string path, SoundEffect sound)
    {
        if (layers.Kind != JsonKind.Array)
        {
            Error(layers.KeyLine, path, "layers", $"expected a list of layer objects, found {JsonNode.KindName(layers.Kind)}");
            return;
        }

        if (layers.Items.Count == 0)
        {
            Error(layers.KeyLine, path, "layers", "expected at least one layer");
            return;
        }

        for (var i = 0; i < layers.Items.Count; i++)
        {
            var item = layers.Items[i];
            // The index is the position in the file, for example "hit.layers[2]". It still counts
            // items skipped as faulty, so it can be higher than the layer's place in
            // `sound.Layers`.
            var layerPath = $"{path}.layers[{i}]";
            if (item.Kind != JsonKind.Object)
            {
                Error(item.Line, layerPath, null, $"expected a layer object, found {JsonNode.KindName(item.Kind)}");
                continue;
            }

            var layer = new SoundLayer();
            s_layerFields.Read(this, item, layerPath, layer);
            sound.Layers.Add(layer);
        }
    }

    /// <summary>
    /// Reads the fields first and then checks what depends on several of them. Faults found here
    /// are reported, but the song is still added.
    /// </summary>
    private void ReadSong(string name, JsonNode node)
    {
        var song = new Song(name);
        s_songFields.Read(this, node, name, song);
        // Covers only an absent key; an "instruments" object with nothing in it is reported by
        // `ReadInstruments`.
        if (node["instruments"] is null)
        {
            Error(node.KeyLine, name, "instruments", "missing; a song needs at least one instrument");
        }

        // The range of each field alone does not keep a loop short: 64 bars of 4 beats at 30 bpm
        // are 256 beats of 2 s each, or 512 s.
        if (song.LoopLength > MaximumLoopLength)
        {
            Error(node.KeyLine, name, null,
                $"the loop is {song.LoopLength.ToString("0.#", CultureInfo.InvariantCulture)} s long ({song.bars} bars at {song.tempo.ToString(CultureInfo.InvariantCulture)} bpm); at most {MaximumLoopLength} s");
        }

        foreach (var instrument in song.Instruments)
        {
            // Points at the pattern if there is one, otherwise at the instrument. The fallback is
            // looked up in both cases, so each instrument in the song needs an entry in
            // `_instrumentLines` or this throws.
            var line = _patternLines.GetValueOrDefault(instrument, _instrumentLines[instrument]);
            var path = $"{name}.instruments.{instrument.Name}";
            if (_patternFaulty.Contains(instrument))
            {
                continue;
            }

            // No steps were counted: either the key is absent, or the pattern held nothing that
            // takes time, such as only "|" marks.
            if (instrument.PatternSteps == 0)
            {
                Error(line, path, "pattern",
                    _patternLines.ContainsKey(instrument) ? "the pattern is empty" : "missing; every instrument needs a pattern");
            }
            else if (instrument.PatternSteps > song.LoopSteps || song.LoopSteps % instrument.PatternSteps != 0)
            {
                // The pattern repeats to fill the loop, so it must fit a whole number of times.
                // With 4 bars × 4 beats × 4 steps the loop has 64 steps: 16 fits four times, while
                // 24 leaves 16 over and is refused.
                Error(line, path, "pattern",
                    $"the pattern is {instrument.PatternSteps} steps long; it must divide the loop of {song.LoopSteps} steps ({song.bars} bars × {song.beatsPerBar} beats × {song.stepsPerBeat} steps)");
                // The instrument stays in the song but without notes, so none are left that could
                // start beyond the loop's end.
                instrument.Notes.Clear();
            }
        }

        into.Add(song, $"{File}:{node.KeyLine}");
    }

    /// <summary>
    /// Returns false only when the value is not an object; faults inside single instruments are
    /// reported and the others are still read.
    /// </summary>
    private bool ReadInstruments(JsonNode node, string path, Song song)
    {
        if (node.Kind != JsonKind.Object)
        {
            return WrongType(node, path, "instruments", "an object of named instruments");
        }

        if (node.Members.Count == 0)
        {
            Error(node.KeyLine, path, "instruments", "expected at least one instrument");
        }

        foreach (var (name, item) in node.Members)
        {
            var itemPath = $"{path}.instruments.{name}";
            if (item.Kind != JsonKind.Object)
            {
                Error(item.KeyLine, itemPath, null, $"expected an instrument object, found {JsonNode.KindName(item.Kind)}");
                continue;
            }

            var instrument = new Instrument(name);
            // Must be set before the instrument joins the song, because `ReadSong` looks up this
            // line for each one.
            _instrumentLines[instrument] = item.KeyLine;
            s_instrumentFields.Read(this, item, itemPath, instrument);
            // Hits take the instrument's note, which may be given after the pattern.
            for (var i = 0; i < instrument.Notes.Count; i++)
            {
                // With "x . x" and a "note" of C2, both hits get the MIDI number of C2 here.
                // Without a valid "note" they get the instrument's default.
                if (instrument.Notes[i].Midi == HitNote)
                {
                    instrument.Notes[i] = instrument.Notes[i] with { Midi = instrument.hitNote };
                }
            }

            song.Instruments.Add(instrument);
        }

        return true;
    }

    /// <summary>
    /// Takes a setter because sounds and songs each keep the bus in their own traits; the setter is
    /// not called when the name is unknown.
    /// </summary>
    private bool ReadBus(JsonNode node, string path, Action<AudioBus> set)
    {
        // A value that is not a string gets -1 as well, so both faults share the one error below.
        var index = node.Kind == JsonKind.String ? Array.IndexOf(s_busNames, node.StringValue) : -1;
        if (index < 0)
        {
            Error(node, path, "bus", $"expected one of {string.Join(", ", s_busNames)}");
            return false;
        }

        set((AudioBus)index);
        return true;
    }

    private bool ReadWaveform(JsonNode node, string path, Voice voice)
    {
        if (node.Kind != JsonKind.String)
        {
            return WrongType(node, path, "waveform", "a waveform name");
        }

        // The match is exact, so "Square" is refused.
        var index = Array.IndexOf(s_waveformNames, node.StringValue);
        if (index < 0)
        {
            Error(node.KeyLine, path, "waveform",
                $"unknown waveform \"{node.StringValue}\"; expected one of {string.Join(", ", s_waveformNames)}");
            return false;
        }

        voice.waveform = (Waveform)index;
        return true;
    }

    /// <summary>
    /// Accepts a note name or a number of Hz and stores Hz in both cases. The range of 10 to 20000
    /// is applied to the number form.
    /// </summary>
    private bool ReadFrequency(JsonNode node, string path, SoundLayer layer)
    {
        if (node.Kind == JsonKind.String)
        {
            if (!Notes.TryParse(node.StringValue, out var midi))
            {
                Error(node.KeyLine, path, "frequency", $"unknown note \"{node.StringValue}\"; expected a note such as C3, D#4 or Eb2, or a number of Hz");
                return false;
            }

            layer.frequency = Notes.Frequency(midi);
            return true;
        }

        if (ReadNumber(node, path, "frequency", 10, 20000, integer: false) is not { } hz)
        {
            return false;
        }

        layer.frequency = hz;
        return true;
    }

    /// <summary>
    /// Only stores the note; hits already read keep their placeholder until `ReadInstruments`
    /// replaces it.
    /// </summary>
    private bool ReadHitNote(JsonNode node, string path, Instrument instrument)
    {
        if (node.Kind != JsonKind.String)
        {
            return WrongType(node, path, "note", "a note name such as C2");
        }

        if (!Notes.TryParse(node.StringValue, out var midi))
        {
            Error(node.KeyLine, path, "note", $"unknown note \"{node.StringValue}\"; expected a note such as C3, D#4 or Eb2");
            return false;
        }

        instrument.hitNote = midi;
        return true;
    }

    /// <summary>
    /// A list of strings is one long pattern: each string starts at the step where the one before
    /// it ended, so two strings of 16 steps make 32.
    /// </summary>
    private bool ReadPattern(JsonNode node, string path, Instrument instrument)
    {
        if (node.Kind is not (JsonKind.String or JsonKind.Array))
        {
            _patternFaulty.Add(instrument);
            return WrongType(node, path, "pattern", "a pattern string or a list of them");
        }

        // Recorded before the text is read, so that a pattern which turns out empty is not taken
        // for a missing one.
        _patternLines[instrument] = node.KeyLine;
        if (node.Kind == JsonKind.String)
        {
            ReadPatternText(node.StringValue, node.KeyLine, path, instrument);
            return true;
        }

        foreach (var item in node.Items)
        {
            if (item.Kind != JsonKind.String)
            {
                // A faulty item adds no steps, so the strings after it start earlier than they
                // would have.
                Error(item.Line, path, "pattern", $"expected a pattern string, found {JsonNode.KindName(item.Kind)}");
                continue;
            }

            ReadPatternText(item.StringValue, item.Line, path, instrument);
        }

        return true;
    }

    /// <summary>
    /// Tokens, separated by spaces: a note ("C3", "D#4"), a chord of notes joined by '+' ("A3+C4+E4"),
    /// a hit ("x" soft, "X" accented), a rest ("."), or a tie ("-") that holds the previous note or chord
    /// one step longer. ":N" makes any token N steps long; "|" marks bars for the reader and is skipped.
    /// </summary>
    private void ReadPatternText(string text, int line, string path, Instrument instrument)
    {
        // Carries on from the strings already read for this instrument; the first one starts at 0.
        var step = instrument.PatternSteps;
        var notes = instrument.Notes;

        // The notes a tie extends: those that started last, if they still sound at this step.
        var heldFrom = notes.Count;
        // Lets a tie at the start of a string reach back into the one before. After "A3+C4:4" both
        // notes start at 0 and end at step 4, where this string begins, so both are held. Had that
        // string ended with a rest, the notes would end too early and nothing would be held.
        while (heldFrom > 0 && notes[heldFrom - 1].Step + notes[heldFrom - 1].Steps == step && notes[heldFrom - 1].Step == notes[^1].Step)
        {
            heldFrom--;
        }

        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            // Takes no step and leaves the held notes alone, so in "C3 | -" the tie still
            // lengthens C3.
            if (token == "|")
            {
                continue;
            }

            var name = token.AsSpan();
            var steps = 1;
            var colon = token.IndexOf(':', StringComparison.Ordinal);
            if (colon >= 0)
            {
                // `NumberStyles.None` admits digits only, so signs and inner spaces fail along
                // with lengths outside 1 to 4096.
                if (!int.TryParse(token.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out steps) || steps is < 1 or > 4096)
                {
                    Error(line, path, "pattern", $"bad length in \"{token}\" at step {step + 1}; expected a whole number of steps after ':', such as C3:4");
                    // A failed parse leaves 0 and an out-of-range one its own value. One step lets
                    // the token still count and the rest of the pattern be checked.
                    steps = 1;
                }

                name = name[..colon];
            }

            // Lengthens the whole chord, and `heldFrom` stays put so that ties add up: "A3+C4 -
            // -:2" makes both notes 4 steps long. With nothing held the loop does not run, and the
            // tie passes like a rest.
            if (name is "-")
            {
                for (var i = heldFrom; i < notes.Count; i++)
                {
                    notes[i] = notes[i] with { Steps = notes[i].Steps + steps };
                }
            }
            else
            {
                // Notes added from here on are the ones a following tie extends. A rest adds none,
                // so a tie after it holds nothing.
                heldFrom = notes.Count;
                if (name is "x" or "X")
                {
                    // The instrument's note may not be known yet, so the hit carries the
                    // placeholder. The last value is the accent: 1 for "X", 0.6 for "x".
                    notes.Add(new NoteEvent(step, steps, HitNote, name[0] == 'X' ? 1f : 0.6f));
                }
                else if (name is not ".")
                {
                    // The notes of a chord share one start and length. A part that cannot be read
                    // is reported and dropped, and the others stay.
                    foreach (var range in name.Split('+'))
                    {
                        var part = name[range];
                        if (Notes.TryParse(part, out var midi))
                        {
                            notes.Add(new NoteEvent(step, steps, midi, 1f));
                        }
                        else
                        {
                            Error(line, path, "pattern",
                                $"unknown note \"{part}\" at step {step + 1}; expected a note such as C3, D#4 or Eb2, a chord (A3+C4+E4), a hit (x, X), a rest (.) or a tie (-)");
                        }
                    }
                }
            }

            // Rests, ties and faulty notes move on too, so later tokens keep their place. "C3:2 .
            // x -" puts C3 at 0 for 2 steps, a rest at 2 and a hit at 3 for 2 steps, 5 in all.
            step += steps;
        }

        // Includes rests at the end. The next string starts here, and `ReadSong` checks the final
        // value against the loop.
        instrument.PatternSteps = step;
    }

    private double? ReadNumber(JsonNode node, string path, string field, double min, double max, bool integer) =>
        NumberIn(node, path, field, min, max, integer);

    /// <summary>
    /// Returns false so that a reader can report the fault and leave in one statement.
    /// </summary>
    private bool WrongType(JsonNode node, string path, string field, string expected)
    {
        Error(node, path, field, $"expected {expected}, found {JsonNode.KindName(node.Kind)}");
        return false;
    }
}
