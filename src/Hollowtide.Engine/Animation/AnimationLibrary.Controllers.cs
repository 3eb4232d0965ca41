/*
 * Turns each entry under "controllers" into an AnimatorController, or records it as left out along
 * with the place of its first fault. ReadControllers reads parameters first, because states name
 * them for their speed, then states, then transitions, which refer to both by index. Faults are
 * reported along the way without stopping, so one pass shows many of them, and the Failed test at
 * the end decides whether anything is built. Clips must already be in the library when this runs,
 * and override sets must be read afterwards, since they look their controller up there.
 */
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Animation;

/// <summary>Reading controllers: parameters and states.</summary>
public sealed partial class AnimationLibrary
{
    private sealed partial class Parser
    {
        private static readonly string[] s_controllerFields = ["name", "parameters", "states", "defaultState", "transitions"];
        private static readonly string[] s_parameterFields = ["name", "type", "default"];
        private static readonly string[] s_stateFields = ["name", "clip", "speed", "speedParameter"];

        public void ReadControllers(Document document)
        {
            File = document.File;
            foreach (var node in Objects(document.Root, "controllers", ""))
            {
                // Marks the current error count, which Failed and FirstCause compare against. It
                // has to come before the first check on this node, or a fault in the name would
                // not count against this controller.
                BeginObject();
                var name = Name(node, "controller");
                var path = $"controller '{name ?? "?"}'";
                CheckFields(node, path, s_controllerFields);
                // Broken controllers hold their names too, so a second definition is refused even
                // when the first was left out.
                if (name is not null && (library._controllers.ContainsKey(name) || _brokenControllers.ContainsKey(name)))
                {
                    Error(node["name"]!, path, "name", $"a second controller named '{name}' (names are shared by all animation files)");
                    // With the name cleared, the duplicate is dropped below without marking the
                    // first controller of that name as broken.
                    name = null;
                }

                var parameters = ReadParameters(node, path);
                var states = ReadStates(node, path, document, parameters, out var stateNodes);
                // Without a "defaultState" the controller starts in state 0, the first one listed.
                // An unknown name gives -1 here, but the error it reports keeps that value from
                // reaching a built controller.
                var defaultState = 0;
                if (String(node, "defaultState", path) is { } defaultName)
                {
                    defaultState = states.FindIndex(s => s?.Name == defaultName);
                    if (defaultState < 0)
                    {
                        Error(node["defaultState"]!, path, "defaultState", $"unknown state '{defaultName}'; states: {List(states.Select(s => s?.Name))}");
                    }
                }

                // Transitions are read even when states or parameters had faults, so that their
                // own faults show in the same pass.
                var (own, any) = ReadTransitions(node, path, states, parameters);
                CheckClipNames(states, stateNodes, path);
                // Failed also covers a clip that was itself left out, which adds no error here.
                // The checks on states guarantee that the loop below finds a state and a clip in
                // every slot.
                if (name is null || Failed || states.Count == 0 || states.Any(s => s?.Clip is null))
                {
                    if (name is not null)
                    {
                        // Later references to this name are then not reported again, and the cause
                        // points at the first fault, or at the broken clip's fault if this
                        // controller has none of its own.
                        _brokenControllers[name] = FirstCause;
                        library._leftOut[name] = new LeftOutAsset(typeof(AnimatorController), FirstCause);
                    }

                    continue;
                }

                var built = new AnimatorState[states.Count];
                for (var i = 0; i < built.Length; i++)
                {
                    // Drafts and transition lists share their indices: own[i] holds the
                    // transitions leaving states[i], and a transition's target is an index into
                    // this same array.
                    var s = states[i]!;
                    built[i] = new AnimatorState(s.Name, s.Clip!, s.Speed, s.SpeedParameter, [.. own[i]]);
                }

                library._controllers[name] = new AnimatorController(name, [.. parameters.Select(p => p!)], built, [.. any], defaultState);
            }
        }

        /// <summary>
        /// Returns one slot for each node, in file order, with null for a faulty parameter.
        /// Conditions and speed parameters store positions in this list, so the order must carry
        /// over unchanged into the controller.
        /// </summary>
        private List<AnimatorParameter?> ReadParameters(JsonNode controller, string controllerPath)
        {
            var parameters = new List<AnimatorParameter?>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            // Maps a name's hash to the name that took it first. Two different names with equal
            // hashes are refused, since the hash could not tell them apart.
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

                // A missing or unknown type gives null, which makes the whole slot null below.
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
                // The default is checked only when the type is known, because the type decides
                // which values are valid.
                if (node["default"] is { } value && type is { } t)
                {
                    switch (t)
                    {
                        case AnimatorParameterType.Float when value.Kind == JsonKind.Number:
                            defaultFloat = (float)value.NumberValue;
                            break;
                        // A whole number may be written with a fraction of zero: 3.0 gives 3,
                        // while 2.5 is refused. The range test runs before the cast so that it
                        // cannot overflow, and being symmetric it also refuses -2147483648.
                        case AnimatorParameterType.Int when value.Kind == JsonKind.Number && value.NumberValue == Math.Floor(value.NumberValue) && Math.Abs(value.NumberValue) <= int.MaxValue:
                            defaultInt = (int)value.NumberValue;
                            break;
                        case AnimatorParameterType.Bool when value.Kind == JsonKind.Bool:
                            defaultBool = value.BoolValue;
                            break;
                        // Whatever value is given, even false, is an error for a trigger.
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

        /// <summary>
        /// Fills states and nodes in step, so nodes[i] is the JSON that states[i] came from.
        /// CheckClipNames relies on this to point its errors at the right place.
        /// </summary>
        private List<StateDraft?> ReadStates(JsonNode controller, string controllerPath, Document document, List<AnimatorParameter?> parameters, out List<JsonNode> nodes)
        {
            var states = new List<StateDraft?>();
            nodes = [];
            var names = new HashSet<string>(StringComparer.Ordinal);
            var list = Objects(controller, "states", controllerPath, required: true);
            // Reports only an array that is present but yields no objects.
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
                // StateRef tests for this word before it searches the states, so a state with this
                // name could never be the source of a transition.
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

                // Speed is 1 when left out. Zero is accepted, and only negative values are
                // refused.
                var speed = NumberOrNull(node, "speed", path) ?? 1f;
                if (speed < 0f)
                {
                    Error(node["speed"]!, path, "speed", $"expected a speed of 0 or more, found {speed}");
                }

                // -1 means that no parameter drives the speed. Otherwise this is an index into the
                // parameter list, and it must point at a float.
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

        /// <summary>Two clips of one controller may not share a name: the game asks for clips (and overrides swap them) by name.</summary>
        private void CheckClipNames(List<StateDraft?> states, List<JsonNode> nodes, string path)
        {
            // Remembers the first clip seen under each name, and later states are compared with
            // that one.
            var seen = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            for (var i = 0; i < states.Count; i++)
            {
                if (states[i] is not { Clip: { } clip } state)
                {
                    continue;
                }

                // Two states may play the same clip. The fault is two different clips with one
                // name, such as "hero/walk" and "wolf/walk", which are both called "walk" once the
                // file part is gone.
                if (seen.TryGetValue(clip.Name, out var other) && other != clip)
                {
                    Error(nodes[i]["clip"]!, $"{path} state '{state.Name}'", "clip", $"clips '{other.Key}' and '{clip.Key}' are both named '{clip.Name}'; the clips of one controller need distinct names");
                }

                seen.TryAdd(clip.Name, clip);
            }
        }

        /// <summary>
        /// Holds a state until its transitions are known. AnimatorState takes its transitions when
        /// it is constructed, but they can only be read once every state has its index.
        /// </summary>
        private sealed record StateDraft(string Name, AnimationClip? Clip, float Speed, int SpeedParameter);
    }
}
