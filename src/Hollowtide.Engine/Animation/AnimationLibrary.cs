using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Animation;

/// <summary>
/// The animation content of the game: clips, controllers and override sets read from the files of
/// content/animations. Loading never throws: every fault is reported with its file, line, object and
/// field, and an object with a fault is left out (references to it are not reported again).
/// </summary>
public sealed class AnimationLibrary
{
    /// <summary>Stands for "any state" in a transition's <c>from</c>.</summary>
    public const string AnyState = "*";

    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorOverrideSet> _overrideSets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _leftOut = new(StringComparer.Ordinal);

    private AnimationLibrary()
    {
    }

    /// <summary>Clips by key: file name without extension, a slash, the clip's name ("test_walker/Die").</summary>
    public IReadOnlyDictionary<string, AnimationClip> Clips => _clips;

    public IReadOnlyDictionary<string, AnimatorController> Controllers => _controllers;

    public IReadOnlyDictionary<string, AnimatorOverrideSet> OverrideSets => _overrideSets;

    /// <summary>Clips (by key) and controllers left out for their faults, each with where its first fault stands.</summary>
    public IReadOnlyDictionary<string, string> LeftOut => _leftOut;

    /// <summary>Reads every *.json file of <paramref name="folder"/> (in name order); a missing folder is an error.</summary>
    public static AnimationLibrary Load(string folder, ContentErrors errors)
    {
        var files = new List<(string File, string Text)>();
        string[] paths;
        try
        {
            paths = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            errors.Add(Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)) + "/", 0, "", null, $"cannot list the animation folder: {e.Message}");
            return new AnimationLibrary();
        }

        Array.Sort(paths, StringComparer.Ordinal);
        // Errors name a file as the content folder sees it: "animations/zombie.json".
        var contentRoot = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder))) ?? folder;
        foreach (var path in paths)
        {
            var shown = ContentFiles.DisplayPath(contentRoot, path);
            try
            {
                files.Add((shown, File.ReadAllText(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(shown, 0, "", null, $"cannot be read: {e.Message}");
            }
        }

        return Parse(files, errors);
    }

    /// <summary>Checks every file of <paramref name="folder"/> and reports all faults; registers nothing.</summary>
    public static void Validate(string folder, ContentErrors errors) => Load(folder, errors);

    /// <summary>Loads <paramref name="folder"/> and registers what loaded into the game's resources.</summary>
    public static AnimationLibrary LoadInto(Runtime runtime, string folder, ContentErrors errors)
    {
        var library = Load(folder, errors);
        library.RegisterInto(runtime.Resources);
        return library;
    }

    /// <summary>Parses files given as (file name, text); the file name only serves the error reports and clip keys.</summary>
    public static AnimationLibrary Parse(IReadOnlyList<(string File, string Text)> files, ContentErrors errors)
    {
        var library = new AnimationLibrary();
        var documents = new List<Document>();
        foreach (var (file, text) in files)
        {
            var reader = new ContentReader(file, errors);
            if (reader.Parse(text) is { } root && reader.Is(root, JsonKind.Object, "", null, "an object with \"clips\", \"controllers\" and/or \"overrides\""))
            {
                documents.Add(new Document(file, Path.GetFileNameWithoutExtension(file), root));
            }
        }

        var parser = new Parser(library, errors);
        foreach (var document in documents)
        {
            parser.CheckTopLevel(document);
        }

        foreach (var document in documents)
        {
            parser.ReadClips(document);
        }

        foreach (var document in documents)
        {
            parser.ReadControllers(document);
        }

        foreach (var document in documents)
        {
            parser.ReadOverrideSets(document);
        }

        return library;
    }

    /// <summary>Registers controllers and override sets by name, clips by key, into <paramref name="resources"/>.</summary>
    public void RegisterInto(Resources resources)
    {
        foreach (var (key, clip) in _clips)
        {
            resources.Add(key, clip);
        }

        foreach (var (name, controller) in _controllers)
        {
            resources.Add(name, controller);
        }

        foreach (var (name, set) in _overrideSets)
        {
            resources.Add(name, set);
        }

        foreach (var (name, cause) in _leftOut)
        {
            resources.Add(name, new LeftOutAsset(_clips.ContainsKey(name) || name.Contains('/', StringComparison.Ordinal) ? typeof(AnimationClip) : typeof(AnimatorController), cause));
        }
    }

    private sealed record Document(string File, string Stem, JsonNode Root);

    private sealed class Parser(AnimationLibrary library, ContentErrors errors) : ContentReader("", errors)
    {
        private static readonly string[] s_topLevel = ["clips", "controllers", "overrides"];
        private static readonly string[] s_clipFields = ["name", "length", "loop", "parts", "events"];
        private static readonly string[] s_partFields = ["position", "angle", "scale", "color", "picture"];
        private static readonly string[] s_curveFields = ["interpolation", "keys"];
        private static readonly string[] s_eventFields = ["time", "call", "string", "float", "int"];
        private static readonly string[] s_controllerFields = ["name", "parameters", "states", "defaultState", "transitions"];
        private static readonly string[] s_parameterFields = ["name", "type", "default"];
        private static readonly string[] s_stateFields = ["name", "clip", "speed", "speedParameter"];
        private static readonly string[] s_transitionFields = ["from", "to", "conditions", "exitTime", "duration", "canTransitionToSelf"];
        private static readonly string[] s_conditionFields = ["parameter", "greater", "less", "equals", "notEquals", "is"];
        private static readonly string[] s_overrideFields = ["name", "controller", "clips"];

        // Names whose definitions had faults: references to them are not reported a second time.
        // Each with where the first fault behind it stands, so that uses elsewhere fold into that fault.
        private readonly Dictionary<string, string> _brokenClips = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string> _brokenControllers = new(StringComparer.Ordinal);
        private string? _brokenDependency;
        private int _errorsAtStart;
        private bool _dependsOnBroken;

        public void CheckTopLevel(Document document)
        {
            File = document.File;
            CheckFields(document.Root, "", s_topLevel);
        }

        public void ReadClips(Document document)
        {
            File = document.File;
            foreach (var node in Objects(document.Root, "clips", ""))
            {
                BeginObject();
                var name = Name(node, "clip");
                var path = $"clip '{name ?? "?"}'";
                CheckFields(node, path, s_clipFields);
                var key = name is null ? null : document.Stem + "/" + name;
                if (key is not null && (library._clips.ContainsKey(key) || _brokenClips.ContainsKey(key)))
                {
                    Error(node["name"]!, path, "name", $"a second clip named '{name}' in this file");
                    key = null;
                }

                var length = NumberOrNull(node, "length", path, required: true);
                if (length is <= 0f)
                {
                    Error(node["length"]!, path, "length", $"expected a length above 0 seconds, found {length}");
                    length = null;
                }

                var loop = BoolOrNull(node, "loop", path) ?? false;
                var parts = ReadParts(node, path, length);
                var events = ReadEvents(node, path, length);
                if (key is null || length is null || Failed)
                {
                    if (key is not null)
                    {
                        _brokenClips[key] = FirstCause;
                        library._leftOut[key] = FirstCause;
                    }

                    continue;
                }

                library._clips[key] = new AnimationClip(name!, length.Value, loop, parts, events, key);
            }
        }

        public void ReadControllers(Document document)
        {
            File = document.File;
            foreach (var node in Objects(document.Root, "controllers", ""))
            {
                BeginObject();
                var name = Name(node, "controller");
                var path = $"controller '{name ?? "?"}'";
                CheckFields(node, path, s_controllerFields);
                if (name is not null && (library._controllers.ContainsKey(name) || _brokenControllers.ContainsKey(name)))
                {
                    Error(node["name"]!, path, "name", $"a second controller named '{name}' (names are shared by all animation files)");
                    name = null;
                }

                var parameters = ReadParameters(node, path);
                var states = ReadStates(node, path, document, parameters, out var stateNodes);
                var defaultState = 0;
                if (String(node, "defaultState", path) is { } defaultName)
                {
                    defaultState = states.FindIndex(s => s?.Name == defaultName);
                    if (defaultState < 0)
                    {
                        Error(node["defaultState"]!, path, "defaultState", $"unknown state '{defaultName}'; states: {List(states.Select(s => s?.Name))}");
                    }
                }

                var (own, any) = ReadTransitions(node, path, states, parameters);
                CheckClipNames(states, stateNodes, path);
                if (name is null || Failed || states.Count == 0 || states.Any(s => s?.Clip is null))
                {
                    if (name is not null)
                    {
                        _brokenControllers[name] = FirstCause;
                        library._leftOut[name] = FirstCause;
                    }

                    continue;
                }

                var built = new AnimatorState[states.Count];
                for (var i = 0; i < built.Length; i++)
                {
                    var s = states[i]!;
                    built[i] = new AnimatorState(s.Name, s.Clip!, s.Speed, s.SpeedParameter, [.. own[i]]);
                }

                library._controllers[name] = new AnimatorController(name, [.. parameters.Select(p => p!)], built, [.. any], defaultState);
            }
        }

        public void ReadOverrideSets(Document document)
        {
            File = document.File;
            foreach (var node in Objects(document.Root, "overrides", ""))
            {
                BeginObject();
                var name = Name(node, "override set");
                var path = $"override set '{name ?? "?"}'";
                CheckFields(node, path, s_overrideFields);
                if (name is not null && library._overrideSets.ContainsKey(name))
                {
                    Error(node["name"]!, path, "name", $"a second override set named '{name}' (names are shared by all animation files)");
                    name = null;
                }

                AnimatorController? controller = null;
                var controllerMissing = false;
                if (String(node, "controller", path, required: true) is { } controllerName)
                {
                    if (!library._controllers.TryGetValue(controllerName, out controller))
                    {
                        controllerMissing = true;
                        if (!_brokenControllers.ContainsKey(controllerName))
                        {
                            Error(node["controller"]!, path, "controller", $"unknown controller '{controllerName}'; controllers: {List(library._controllers.Keys)}");
                        }
                    }
                }

                var replacements = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
                var clips = node["clips"];
                if (clips is null)
                {
                    Error(node, path, "clips", "missing: expected an object of original clip name → replacement clip");
                }
                else if (clips.Kind != JsonKind.Object)
                {
                    Error(clips, path, "clips", $"expected an object of original clip name → replacement clip, found {JsonNode.KindName(clips.Kind)}");
                }
                else
                {
                    foreach (var (original, value) in clips.Members)
                    {
                        if (controller is not null && controller.FindClip(original) < 0)
                        {
                            Error(value, path, "clips", $"controller '{controller.Name}' plays no clip named '{original}'; its clips: {List(controller.Clips.Select(c => c.Name))}");
                        }

                        if (value.Kind != JsonKind.String)
                        {
                            Error(value, path, "clips", $"expected the replacement clip's name for '{original}', found {JsonNode.KindName(value.Kind)}");
                            continue;
                        }

                        if (FindClip(value.StringValue, document, value, path, "clips") is { } replacement)
                        {
                            replacements[original] = replacement;
                        }
                    }
                }

                if (name is null || controllerMissing || Failed)
                {
                    continue;
                }

                library._overrideSets[name] = new AnimatorOverrideSet(name, controller, replacements);
            }
        }

        private bool Failed => Errors.Count > _errorsAtStart || _dependsOnBroken;

        private string FirstCause => Errors.Count > _errorsAtStart ? Errors.All[_errorsAtStart].Where : _brokenDependency ?? File;

        private void BeginObject()
        {
            _errorsAtStart = Errors.Count;
            _dependsOnBroken = false;
            _brokenDependency = null;
        }

        private List<ClipPart> ReadParts(JsonNode clip, string clipPath, float? length)
        {
            var parts = new List<ClipPart>();
            var node = clip["parts"];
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

                if (partPath.StartsWith('/') || partPath.EndsWith('/') || partPath.Contains("//", StringComparison.Ordinal))
                {
                    Error(part, path, null, "expected a path of names below the animator's object, like \"Body/ArmR\" (\"\" for the object itself)");
                }

                CheckFields(part, path, s_partFields);
                if (part.Members.Count == 0)
                {
                    Error(part, path, null, $"animates nothing: expected at least one of {string.Join(", ", s_partFields)}");
                }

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
                if (!KeyTime(key, channel, path, width + 1, shape, length, times))
                {
                    continue;
                }

                for (var i = 1; i <= width; i++)
                {
                    var v = key.Items[i];
                    if (v.Kind != JsonKind.Number)
                    {
                        Error(v, path, channel, $"bad key: expected {shape} with numbers, found {JsonNode.KindName(v.Kind)} at place {i + 1}");
                        values.Add(0f);
                    }
                    else
                    {
                        values.Add((float)v.NumberValue);
                    }
                }
            }

            return times.Count == 0 || values.Count != times.Count * width ? null : new ClipCurve(width, [.. times], [.. values], interpolation);
        }

        private PictureCurve? ReadPictures(JsonNode part, string path, float? length)
        {
            var keys = CurveKeys(part, "picture", path, out var interpolation);
            if (keys is null)
            {
                return null;
            }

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

            var time = (float)timeNode.NumberValue;
            if (time < 0f || (length is { } l && time > l))
            {
                Error(timeNode, path, channel, $"key time {time} s lies outside the clip (0 to {length} s)");
                return false;
            }

            if (times.Count > 0 && time <= times[^1])
            {
                Error(timeNode, path, channel, $"keys out of order: {time} s comes after {times[^1]} s (times must increase)");
                return false;
            }

            times.Add(time);
            return true;
        }

        private List<AnimationEvent> ReadEvents(JsonNode clip, string clipPath, float? length)
        {
            var events = new List<AnimationEvent>();
            var index = 0;
            foreach (var node in Objects(clip, "events", clipPath))
            {
                var path = $"{clipPath} event {index++}";
                CheckFields(node, path, s_eventFields);
                var time = NumberOrNull(node, "time", path, required: true);
                if (time is { } t && (t < 0f || (length is { } l && t > l)))
                {
                    Error(node["time"]!, path, "time", length is { } len && t > len
                        ? $"event time {t} s is past the clip's length of {len} s"
                        : $"expected a time of 0 s or more, found {t}");
                    time = null;
                }

                var call = String(node, "call", path, required: true);
                var kind = EventArgumentKind.None;
                object? argument = null;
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

                    switch (field)
                    {
                        case "string" when value.Kind == JsonKind.String:
                            (kind, argument) = (EventArgumentKind.String, value.StringValue);
                            break;
                        case "float" when value.Kind == JsonKind.Number:
                            (kind, argument) = (EventArgumentKind.Float, (float)value.NumberValue);
                            break;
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

        private List<AnimatorParameter?> ReadParameters(JsonNode controller, string controllerPath)
        {
            var parameters = new List<AnimatorParameter?>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            var hashes = new Dictionary<int, string>();
            foreach (var node in Objects(controller, "parameters", controllerPath))
            {
                var name = Name(node, "parameter", controllerPath);
                var path = $"{controllerPath} parameter '{name ?? "?"}'";
                CheckFields(node, path, s_parameterFields);
                if (name is not null && !names.Add(name))
                {
                    Error(node["name"]!, path, "name", $"a second parameter named '{name}'");
                    name = null;
                }
                else if (name is not null && hashes.TryGetValue(Animator.StringToHash(name), out var other))
                {
                    Error(node["name"]!, path, "name", $"'{name}' and '{other}' share a hash; rename one of them");
                    name = null;
                }

                AnimatorParameterType? type = String(node, "type", path, required: true) switch
                {
                    null => null,
                    "float" => AnimatorParameterType.Float,
                    "int" => AnimatorParameterType.Int,
                    "bool" => AnimatorParameterType.Bool,
                    "trigger" => AnimatorParameterType.Trigger,
                    var other => ErrorValue<AnimatorParameterType?>(node["type"]!, path, "type", $"expected \"float\", \"int\", \"bool\" or \"trigger\", found \"{other}\"", null),
                };

                float defaultFloat = 0f;
                var defaultInt = 0;
                var defaultBool = false;
                if (node["default"] is { } value && type is { } t)
                {
                    switch (t)
                    {
                        case AnimatorParameterType.Float when value.Kind == JsonKind.Number:
                            defaultFloat = (float)value.NumberValue;
                            break;
                        case AnimatorParameterType.Int when value.Kind == JsonKind.Number && value.NumberValue == Math.Floor(value.NumberValue) && Math.Abs(value.NumberValue) <= int.MaxValue:
                            defaultInt = (int)value.NumberValue;
                            break;
                        case AnimatorParameterType.Bool when value.Kind == JsonKind.Bool:
                            defaultBool = value.BoolValue;
                            break;
                        case AnimatorParameterType.Trigger:
                            Error(value, path, "default", "a trigger has no default: it starts unset");
                            break;
                        default:
                            Error(value, path, "default", $"expected {(t == AnimatorParameterType.Bool ? "true or false" : t == AnimatorParameterType.Int ? "a whole number" : "a number")} for a {t.ToString().ToLowerInvariant()}, found {Describe(value)}");
                            break;
                    }
                }

                if (name is not null)
                {
                    hashes[Animator.StringToHash(name)] = name;
                }

                parameters.Add(name is null || type is null ? null : new AnimatorParameter(name, type.Value, defaultFloat, defaultInt, defaultBool));
            }

            return parameters;
        }

        private List<StateDraft?> ReadStates(JsonNode controller, string controllerPath, Document document, List<AnimatorParameter?> parameters, out List<JsonNode> nodes)
        {
            var states = new List<StateDraft?>();
            nodes = [];
            var names = new HashSet<string>(StringComparer.Ordinal);
            var list = Objects(controller, "states", controllerPath, required: true);
            if (list.Count == 0 && controller["states"] is { Kind: JsonKind.Array } empty)
            {
                Error(empty, controllerPath, "states", "expected at least one state");
            }

            foreach (var node in list)
            {
                nodes.Add(node);
                var name = Name(node, "state", controllerPath);
                var path = $"{controllerPath} state '{name ?? "?"}'";
                CheckFields(node, path, s_stateFields);
                if (name == AnyState)
                {
                    Error(node["name"]!, path, "name", $"'{AnyState}' stands for any state in transitions and cannot name a state");
                    name = null;
                }
                else if (name is not null && !names.Add(name))
                {
                    Error(node["name"]!, path, "name", $"a second state named '{name}'");
                    name = null;
                }

                AnimationClip? clip = null;
                if (String(node, "clip", path, required: true) is { } clipName)
                {
                    clip = FindClip(clipName, document, node["clip"]!, path, "clip");
                }

                var speed = NumberOrNull(node, "speed", path) ?? 1f;
                if (speed < 0f)
                {
                    Error(node["speed"]!, path, "speed", $"expected a speed of 0 or more, found {speed}");
                }

                var speedParameter = -1;
                if (String(node, "speedParameter", path) is { } parameterName)
                {
                    speedParameter = parameters.FindIndex(p => p?.Name == parameterName);
                    if (speedParameter < 0)
                    {
                        Error(node["speedParameter"]!, path, "speedParameter", $"unknown parameter '{parameterName}'; parameters: {List(parameters.Select(p => p?.Name))}");
                    }
                    else if (parameters[speedParameter]!.Type != AnimatorParameterType.Float)
                    {
                        Error(node["speedParameter"]!, path, "speedParameter", $"parameter '{parameterName}' is a {parameters[speedParameter]!.Type.ToString().ToLowerInvariant()}; a speed needs a float");
                    }
                }

                // A state whose clip is missing keeps its name, so that transitions to it are not reported as well.
                states.Add(name is null ? null : new StateDraft(name, clip, speed, speedParameter));
            }

            return states;
        }

        private (List<AnimatorTransition>[] Own, List<AnimatorTransition> Any) ReadTransitions(JsonNode controller, string controllerPath, List<StateDraft?> states, List<AnimatorParameter?> parameters)
        {
            var own = new List<AnimatorTransition>[states.Count];
            for (var i = 0; i < own.Length; i++)
            {
                own[i] = [];
            }

            var any = new List<AnimatorTransition>();
            var index = 0;
            foreach (var node in Objects(controller, "transitions", controllerPath))
            {
                var fromName = node["from"] is { Kind: JsonKind.String } f ? f.StringValue : "?";
                var toName = node["to"] is { Kind: JsonKind.String } t ? t.StringValue : "?";
                var path = $"{controllerPath} transition {index++} ({fromName} → {toName})";
                CheckFields(node, path, s_transitionFields);
                var from = StateRef(node, "from", path, states, allowAny: true);
                var to = StateRef(node, "to", path, states, allowAny: false);
                var conditions = ReadConditions(node, path, parameters);

                float? exitTime = null;
                if (node["exitTime"] is { Kind: not JsonKind.Null })
                {
                    exitTime = NumberOrNull(node, "exitTime", path);
                    if (exitTime is < 0f)
                    {
                        Error(node["exitTime"]!, path, "exitTime", $"expected a normalised time of 0 or more (1 = the end of the clip), found {exitTime}");
                    }
                }

                var duration = NumberOrNull(node, "duration", path) ?? 0f;
                if (duration < 0f)
                {
                    Error(node["duration"]!, path, "duration", $"expected 0 seconds or more, found {duration}");
                }

                var toSelf = BoolOrNull(node, "canTransitionToSelf", path);
                if (toSelf is not null && from != -2)
                {
                    Error(node["canTransitionToSelf"]!, path, "canTransitionToSelf", $"only transitions from any state (\"from\": \"{AnyState}\") take this field");
                }

                if (conditions is { Count: 0 } && node["exitTime"] is null or { Kind: JsonKind.Null })
                {
                    Error(node["conditions"] ?? node, path, "conditions", "a transition needs at least one condition or an \"exitTime\"; without either it would be taken at every frame");
                }

                if (from == -1 || to < 0 || conditions is null)
                {
                    continue;
                }

                var transition = new AnimatorTransition(to, [.. conditions])
                {
                    ExitTime = exitTime,
                    Duration = duration,
                    CanTransitionToSelf = toSelf ?? false,
                };
                if (from == -2)
                {
                    any.Add(transition);
                }
                else
                {
                    own[from].Add(transition);
                }
            }

            return (own, any);
        }

        /// <summary>The index of a state named in a field; -2 for any state; -1 when unknown or missing.</summary>
        private int StateRef(JsonNode node, string field, string path, List<StateDraft?> states, bool allowAny)
        {
            var name = String(node, field, path, required: true);
            if (name is null)
            {
                return -1;
            }

            if (allowAny && name == AnyState)
            {
                return -2;
            }

            var i = states.FindIndex(s => s?.Name == name);
            if (i < 0)
            {
                var hint = allowAny ? $" (or \"{AnyState}\" for any state)" : "";
                Error(node[field]!, path, field, $"unknown state '{name}'; states: {List(states.Select(s => s?.Name))}{hint}");
            }

            return i;
        }

        private List<AnimatorCondition>? ReadConditions(JsonNode transition, string path, List<AnimatorParameter?> parameters)
        {
            var conditions = new List<AnimatorCondition>();
            var ok = true;
            foreach (var node in Objects(transition, "conditions", path))
            {
                CheckFields(node, path, s_conditionFields);
                var name = String(node, "parameter", path, required: true);
                if (name is null)
                {
                    ok = false;
                    continue;
                }

                var index = parameters.FindIndex(p => p?.Name == name);
                if (index < 0)
                {
                    Error(node["parameter"]!, path, "parameter", $"unknown parameter '{name}'; parameters: {List(parameters.Select(p => p?.Name))}");
                    ok = false;
                    continue;
                }

                var parameter = parameters[index]!;
                var operators = node.Members.Where(m => m.Key != "parameter" && s_conditionFields.Contains(m.Key)).ToList();
                if (operators.Count > 1)
                {
                    Error(operators[1].Value, path, operators[1].Key, "a condition tests one thing: split it into two conditions");
                    ok = false;
                    continue;
                }

                if (ReadCondition(parameter, index, operators.Count == 0 ? null : operators[0], node, path) is { } condition)
                {
                    conditions.Add(condition);
                }
                else
                {
                    ok = false;
                }
            }

            return ok ? conditions : null;
        }

        private AnimatorCondition? ReadCondition(AnimatorParameter parameter, int index, KeyValuePair<string, JsonNode>? op, JsonNode node, string path)
        {
            var type = parameter.Type;
            var typeName = type.ToString().ToLowerInvariant();
            var fits = type switch
            {
                AnimatorParameterType.Float => "\"greater\" or \"less\" with a number",
                AnimatorParameterType.Int => "\"equals\", \"notEquals\", \"greater\" or \"less\" with a whole number",
                AnimatorParameterType.Bool => "\"is\": true or false",
                _ => "nothing more (a trigger is tested by naming it)",
            };
            if (op is not { } o)
            {
                if (type == AnimatorParameterType.Trigger)
                {
                    return new AnimatorCondition(index, ConditionMode.Trigger);
                }

                Error(node, path, "parameter", $"'{parameter.Name}' is a {typeName}: the condition needs {fits}");
                return null;
            }

            var (key, value) = (o.Key, o.Value);
            var mode = key switch
            {
                "greater" => ConditionMode.Greater,
                "less" => ConditionMode.Less,
                "equals" => ConditionMode.EqualTo,
                "notEquals" => ConditionMode.NotEqualTo,
                _ => value.Kind == JsonKind.Bool && value.BoolValue ? ConditionMode.IsTrue : ConditionMode.IsFalse,
            };
            var allowed = type switch
            {
                AnimatorParameterType.Float => key is "greater" or "less",
                AnimatorParameterType.Int => key is "greater" or "less" or "equals" or "notEquals",
                AnimatorParameterType.Bool => key == "is",
                _ => false,
            };
            if (!allowed)
            {
                Error(value, path, key, $"'{parameter.Name}' is a {typeName}: the condition needs {fits}");
                return null;
            }

            switch (type)
            {
                case AnimatorParameterType.Float when value.Kind == JsonKind.Number:
                    return new AnimatorCondition(index, mode, (float)value.NumberValue);
                case AnimatorParameterType.Int when value.Kind == JsonKind.Number && value.NumberValue == Math.Floor(value.NumberValue) && Math.Abs(value.NumberValue) <= int.MaxValue:
                    return new AnimatorCondition(index, mode, 0f, (int)value.NumberValue);
                case AnimatorParameterType.Bool when value.Kind == JsonKind.Bool:
                    return new AnimatorCondition(index, mode);
                default:
                    Error(value, path, key, $"'{parameter.Name}' is a {typeName}: the condition needs {fits}, found {Describe(value)}");
                    return null;
            }
        }

        /// <summary>Two clips of one controller may not share a name: the game asks for clips (and overrides swap them) by name.</summary>
        private void CheckClipNames(List<StateDraft?> states, List<JsonNode> nodes, string path)
        {
            var seen = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            for (var i = 0; i < states.Count; i++)
            {
                if (states[i] is not { Clip: { } clip } state)
                {
                    continue;
                }

                if (seen.TryGetValue(clip.Name, out var other) && other != clip)
                {
                    Error(nodes[i]["clip"]!, $"{path} state '{state.Name}'", "clip", $"clips '{other.Key}' and '{clip.Key}' are both named '{clip.Name}'; the clips of one controller need distinct names");
                }

                seen.TryAdd(clip.Name, clip);
            }
        }

        /// <summary>A clip by name: "walk" in the same file, or "file/walk" in another.</summary>
        private AnimationClip? FindClip(string reference, Document document, JsonNode node, string path, string field)
        {
            var key = reference.Contains('/', StringComparison.Ordinal) ? reference : document.Stem + "/" + reference;
            if (library._clips.TryGetValue(key, out var clip))
            {
                return clip;
            }

            if (!_brokenClips.ContainsKey(key))
            {
                var local = library._clips.Values.Where(c => c.Key.StartsWith(document.Stem + "/", StringComparison.Ordinal)).Select(c => c.Name);
                Error(node, path, field, $"unknown clip '{reference}'; clips of this file: {List(local)} (a clip of another file is named \"file/clip\")");
            }
            else
            {
                // The clip's own faults were reported; the object that uses it is left out without a second report.
                _dependsOnBroken = true;
                _brokenDependency ??= _brokenClips[key];
            }

            return null;
        }

        private string? Name(JsonNode node, string what, string parentPath = "")
        {
            var value = node["name"];
            var path = string.IsNullOrEmpty(parentPath) ? what : $"{parentPath} {what}";
            if (value is null)
            {
                Error(node, path, "name", $"missing: every {what} needs a name");
                return null;
            }

            if (value.Kind != JsonKind.String || value.StringValue.Length == 0)
            {
                Error(value, path, "name", $"expected a non-empty string, found {Describe(value)}");
                return null;
            }

            if (what == "clip" && value.StringValue.Contains('/', StringComparison.Ordinal))
            {
                Error(value, path, "name", "a clip name cannot contain '/' (it separates a file's name from a clip's)");
                return null;
            }

            return value.StringValue;
        }

        private T ErrorValue<T>(JsonNode at, string path, string field, string message, T value)
        {
            Error(at, path, field, message);
            return value;
        }

        private static string List(IEnumerable<string?> names)
        {
            var list = string.Join(", ", names.Where(n => n is not null));
            return list.Length == 0 ? "none" : list;
        }

        private sealed record StateDraft(string Name, AnimationClip? Clip, float Speed, int SpeedParameter);
    }
}
