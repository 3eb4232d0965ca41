/*
 * Turns the clips of one parsed document into AnimationClip objects in the library. ReadClips
 * takes each clip through its name, length, parts and events, and the readers report an error and
 * carry on, so one pass can show several mistakes in a clip. Only at the end does it decide
 * between registering the clip and recording it as broken with its first cause. Curves and picture
 * tracks share CurveKeys for the key list and KeyTime for each key's shape, range and order.
 */
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Animation;

/// <summary>Reading clips: their parts, curves, picture tracks and events.</summary>
public sealed partial class AnimationLibrary
{
    private sealed partial class Parser
    {
        /// <summary>
        /// These lists are what CheckFields compares an object's members with, so a new field must
        /// be added here as well as to its reader. The part list also supplies the channel names in
        /// error messages.
        /// </summary>
        private static readonly string[] s_clipFields = ["name", "length", "loop", "parts", "events"];
        private static readonly string[] s_partFields = ["position", "angle", "scale", "color", "picture"];
        private static readonly string[] s_curveFields = ["interpolation", "keys"];
        private static readonly string[] s_eventFields = ["time", "call", "string", "float", "int"];

        public void ReadClips(Document document)
        {
            File = document.File;
            foreach (var node in Objects(document.Root, "clips", ""))
            {
                BeginObject();
                var name = Name(node, "clip");
                // A nameless clip still gets a path, with "?" for the name, so the errors below
                // can say where they are.
                var path = $"clip '{name ?? "?"}'";
                CheckFields(node, path, s_clipFields);
                // The file's stem is part of the key: "Die" in test_walker becomes
                // "test_walker/Die", so clips in files with different stems may share a name.
                var key = name is null ? null : document.Stem + "/" + name;
                // Broken clips count too, so repeating the name of a clip that failed is still
                // reported as a duplicate.
                if (key is not null && (library._clips.ContainsKey(key) || _brokenClips.ContainsKey(key)))
                {
                    Error(node["name"]!, path, "name", $"a second clip named '{name}' in this file");
                    // Without a key the duplicate is recorded nowhere, which leaves the first
                    // clip's entry, good or broken, untouched.
                    key = null;
                }

                var length = NumberOrNull(node, "length", path, required: true);
                // A null length does not match this pattern, so a missing length gets no second
                // error here.
                if (length is <= 0f)
                {
                    Error(node["length"]!, path, "length", $"expected a length above 0 seconds, found {length}");
                    // With null, the readers below skip their upper limit. A length of -1 would
                    // otherwise make them reject every key and event time as well.
                    length = null;
                }

                var loop = BoolOrNull(node, "loop", path) ?? false;
                // Parts and events are read even when the name or length is already bad, so their
                // mistakes show up in the same pass.
                var parts = ReadParts(node, path, length);
                var events = ReadEvents(node, path, length);
                if (key is null || length is null || Failed)
                {
                    if (key is not null)
                    {
                        _brokenClips[key] = FirstCause;
                        library._leftOut[key] = new LeftOutAsset(typeof(AnimationClip), FirstCause);
                    }

                    continue;
                }

                // A key exists only when the name does, so the name cannot be null here.
                library._clips[key] = new AnimationClip(name!, length.Value, loop, parts, events, key);
            }
        }

        private List<ClipPart> ReadParts(JsonNode clip, string clipPath, float? length)
        {
            var parts = new List<ClipPart>();
            var node = clip["parts"];
            // Parts are optional: a clip may consist of events alone.
            if (node is null)
            {
                return parts;
            }

            if (node.Kind != JsonKind.Object)
            {
                Error(node, clipPath, "parts", $"expected an object of part path → keys, found {JsonNode.KindName(node.Kind)}");
                return parts;
            }

            foreach (var (partPath, part) in node.Members)
            {
                var path = $"{clipPath} part '{partPath}'";
                if (part.Kind != JsonKind.Object)
                {
                    Error(part, path, null, $"expected an object of channels ({string.Join(", ", s_partFields)}), found {JsonNode.KindName(part.Kind)}");
                    continue;
                }

                // Each of these forms would contain an empty name, as in "Body//ArmR". The empty
                // path passes all three tests, and a bad path does not stop the part's channels
                // from being checked.
                if (partPath.StartsWith('/') || partPath.EndsWith('/') || partPath.Contains("//", StringComparison.Ordinal))
                {
                    Error(part, path, null, "expected a path of names below the animator's object, like \"Body/ArmR\" (\"\" for the object itself)");
                }

                CheckFields(part, path, s_partFields);
                if (part.Members.Count == 0)
                {
                    Error(part, path, null, $"animates nothing: expected at least one of {string.Join(", ", s_partFields)}");
                }

                // The part is added even after errors, since ReadClips drops the whole clip when
                // Failed is set. A channel that is not given stays null.
                parts.Add(new ClipPart(partPath)
                {
                    Position = ReadCurve(part, "position", path, 2, length, "[time, x, y]"),
                    Angle = ReadCurve(part, "angle", path, 1, length, "[time, degrees]"),
                    Scale = ReadCurve(part, "scale", path, 2, length, "[time, x, y]"),
                    Color = ReadCurve(part, "color", path, 4, length, "[time, red, green, blue, alpha]"),
                    Picture = ReadPictures(part, path, length),
                });
            }

            return parts;
        }

        /// <summary>
        /// Flattens the keys into the layout ClipCurve expects: with width 2, [0, 1, 2] and [0.5,
        /// 3, 4] become times 0, 0.5 and values 1, 2, 3, 4. Null means the channel is absent or has
        /// no usable key; only the latter has reported an error.
        /// </summary>
        private ClipCurve? ReadCurve(JsonNode part, string channel, string path, int width, float? length, string shape)
        {
            var keys = CurveKeys(part, channel, path, out var interpolation);
            if (keys is null)
            {
                return null;
            }

            var times = new List<float>();
            var values = new List<float>();
            foreach (var key in keys.Items)
            {
                // KeyTime appends the time itself when it returns true, so values may be added
                // only after that, or the two lists would lose step. The arity is width + 1
                // because the time comes first.
                if (!KeyTime(key, channel, path, width + 1, shape, length, times))
                {
                    continue;
                }

                for (var i = 1; i <= width; i++)
                {
                    var v = key.Items[i];
                    if (v.Kind != JsonKind.Number)
                    {
                        // Places are counted from 1 with the time at place 1, so the first
                        // component is reported as place 2.
                        Error(v, path, channel, $"bad key: expected {shape} with numbers, found {JsonNode.KindName(v.Kind)} at place {i + 1}");
                        // The zero keeps width values per key, so the remaining components and
                        // keys can still be checked.
                        values.Add(0f);
                    }
                    else
                    {
                        values.Add((float)v.NumberValue);
                    }
                }
            }

            // ClipCurve throws on an empty or uneven set of keys, so null is returned instead.
            return times.Count == 0 || values.Count != times.Count * width ? null : new ClipCurve(width, [.. times], [.. values], interpolation);
        }

        private PictureCurve? ReadPictures(JsonNode part, string path, float? length)
        {
            var keys = CurveKeys(part, "picture", path, out var interpolation);
            if (keys is null)
            {
                return null;
            }

            // Pictures start out as stepped, so any other mode was written explicitly. A misspelt
            // mode leaves the default in place and is reported only by CurveKeys.
            if (interpolation != Interpolation.Stepped && part["picture"]!.Kind == JsonKind.Object && part["picture"]!["interpolation"] is { } given)
            {
                Error(given, path, "picture", "pictures always swap in steps: leave \"interpolation\" out or make it \"stepped\"");
            }

            var times = new List<float>();
            var pictures = new List<string>();
            foreach (var key in keys.Items)
            {
                if (!KeyTime(key, "picture", path, 2, "[time, \"sprite name\"]", length, times))
                {
                    continue;
                }

                var v = key.Items[1];
                if (v.Kind != JsonKind.String || v.StringValue.Length == 0)
                {
                    Error(v, path, "picture", $"bad key: expected [time, \"sprite name\"], found {JsonNode.KindName(v.Kind)} in place of the name");
                    // An empty name holds the place, because PictureCurve throws unless there is
                    // one picture per time.
                    pictures.Add("");
                }
                else
                {
                    pictures.Add(v.StringValue);
                }
            }

            return times.Count == 0 ? null : new PictureCurve([.. times], [.. pictures]);
        }

        /// <summary>The key list of a channel, written either as a plain list or as { "interpolation", "keys" }.</summary>
        private JsonNode? CurveKeys(JsonNode part, string channel, string path, out Interpolation interpolation)
        {
            // This default stands for a plain list, for an object without "interpolation" and for
            // a mode that is not recognised.
            interpolation = channel == "picture" ? Interpolation.Stepped : Interpolation.Linear;
            var node = part[channel];
            if (node is null)
            {
                return null;
            }

            var keys = node;
            if (node.Kind == JsonKind.Object)
            {
                CheckFields(node, path, s_curveFields);
                if (node["interpolation"] is { } mode)
                {
                    // A mode that is not a string becomes null and gets the same error as an
                    // unknown word. The match is case-sensitive, so "Linear" is refused.
                    switch (mode.Kind == JsonKind.String ? mode.StringValue : null)
                    {
                        case "linear": interpolation = Interpolation.Linear; break;
                        case "stepped": interpolation = Interpolation.Stepped; break;
                        default:
                            Error(mode, path, channel, "expected \"interpolation\": \"linear\" or \"stepped\"");
                            break;
                    }
                }

                keys = node["keys"];
                if (keys is null)
                {
                    Error(node, path, channel, "missing \"keys\": expected a list of keys");
                    return null;
                }
            }

            if (keys.Kind != JsonKind.Array)
            {
                Error(keys, path, channel, $"expected a list of keys, found {JsonNode.KindName(keys.Kind)}");
                return null;
            }

            if (keys.Items.Count == 0)
            {
                Error(keys, path, channel, "expected at least one key");
                return null;
            }

            return keys;
        }

        /// <summary>Reads the time of a key and checks its shape and order; false when the key is unusable.</summary>
        private bool KeyTime(JsonNode key, string channel, string path, int arity, string shape, float? length, List<float> times)
        {
            if (key.Kind != JsonKind.Array || key.Items.Count != arity)
            {
                var found = key.Kind == JsonKind.Array ? $"a list of {key.Items.Count}" : JsonNode.KindName(key.Kind);
                Error(key, path, channel, $"bad key: expected {shape}, found {found}");
                return false;
            }

            var timeNode = key.Items[0];
            if (timeNode.Kind != JsonKind.Number)
            {
                Error(timeNode, path, channel, $"bad key: expected {shape} starting with the time in seconds, found {JsonNode.KindName(timeNode.Kind)}");
                return false;
            }

            // The checks run on the float that is stored, so two times that differ only beyond
            // float precision count as equal and are refused.
            var time = (float)timeNode.NumberValue;
            // Both ends are allowed: in a clip of 2 s, keys at 0 and 2 pass and one at 2.1 does
            // not. With an unknown length only negative times are caught.
            if (time < 0f || (length is { } l && time > l))
            {
                Error(timeNode, path, channel, $"key time {time} s lies outside the clip (0 to {length} s)");
                return false;
            }

            // The comparison is with the last accepted time, so after 0 and 0.5 both 0.3 and 0.4
            // are refused. Equal times are refused too, because ClipCurve divides by the gap
            // between neighbouring keys.
            if (times.Count > 0 && time <= times[^1])
            {
                Error(timeNode, path, channel, $"keys out of order: {time} s comes after {times[^1]} s (times must increase)");
                return false;
            }

            times.Add(time);
            return true;
        }

        /// <summary>
        /// Events need not be in time order here, unlike keys, because AnimationClip sorts them.
        /// </summary>
        private List<AnimationEvent> ReadEvents(JsonNode clip, string clipPath, float? length)
        {
            var events = new List<AnimationEvent>();
            var index = 0;
            foreach (var node in Objects(clip, "events", clipPath))
            {
                var path = $"{clipPath} event {index++}";
                CheckFields(node, path, s_eventFields);
                var time = NumberOrNull(node, "time", path, required: true);
                // An event exactly at the clip's length is accepted.
                if (time is { } t && (t < 0f || (length is { } l && t > l)))
                {
                    Error(node["time"]!, path, "time", length is { } len && t > len
                        ? $"event time {t} s is past the clip's length of {len} s"
                        : $"expected a time of 0 s or more, found {t}");
                    // A null time keeps the event from being built, while its call and argument
                    // are still checked.
                    time = null;
                }

                var call = String(node, "call", path, required: true);
                var kind = EventArgumentKind.None;
                object? argument = null;
                // The order is fixed, so when an event has both a valid "string" and an "int", the
                // string is kept and the error points at the int, however the file orders them.
                foreach (var field in (ReadOnlySpan<string>)["string", "float", "int"])
                {
                    if (node[field] is not { } value)
                    {
                        continue;
                    }

                    if (kind != EventArgumentKind.None)
                    {
                        Error(value, path, field, "an event carries one argument at most: give one of \"string\", \"float\" or \"int\"");
                        continue;
                    }

                    // The casts decide the boxed type, which must agree with what
                    // AnimationEvent.ArgumentType reports for the kind: a "float" written as 2 has
                    // to be boxed as a float.
                    switch (field)
                    {
                        case "string" when value.Kind == JsonKind.String:
                            (kind, argument) = (EventArgumentKind.String, value.StringValue);
                            break;
                        case "float" when value.Kind == JsonKind.Number:
                            (kind, argument) = (EventArgumentKind.Float, (float)value.NumberValue);
                            break;
                        // 3.0 passes as 3 and 3.5 is refused. The size limit keeps the cast to int
                        // within range.
                        case "int" when value.Kind == JsonKind.Number && value.NumberValue == Math.Floor(value.NumberValue) && Math.Abs(value.NumberValue) <= int.MaxValue:
                            (kind, argument) = (EventArgumentKind.Int, (int)value.NumberValue);
                            break;
                        default:
                            Error(value, path, field, $"expected {(field == "string" ? "a string" : field == "float" ? "a number" : "a whole number")}, found {Describe(value)}");
                            break;
                    }
                }

                if (time is not null && call is not null)
                {
                    events.Add(new AnimationEvent(time.Value, call, kind, argument));
                }
            }

            return events;
        }
    }
}
