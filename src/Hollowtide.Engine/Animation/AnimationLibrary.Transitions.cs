/*
 * Reads a controller's transitions and sorts them by source: one list for each state, and one for
 * those that start from any state. ReadTransitions resolves state names to indices through
 * StateRef and has ReadConditions check each condition against the type of the parameter it names.
 * States and parameters must therefore be read before this runs. A transition that cannot be
 * resolved is skipped after its fault is reported, and that fault makes ReadControllers leave out
 * the whole controller.
 */
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Animation;

/// <summary>Reading a controller's transitions and their conditions.</summary>
public sealed partial class AnimationLibrary
{
    private sealed partial class Parser
    {
        private static readonly string[] s_transitionFields = ["from", "to", "conditions", "exitTime", "duration", "canTransitionToSelf"];
        /// <summary>
        /// ReadConditions treats every entry except "parameter" as an operator. A new operator must
        /// be added here and also to the switches in ReadCondition, where an unlisted key takes the
        /// same arm as "is".
        /// </summary>
        private static readonly string[] s_conditionFields = ["parameter", "greater", "less", "equals", "notEquals", "is"];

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
                // These names only label error messages, as in "transition 0 (idle → walk)". A
                // missing or mistyped field shows as "?" here and is left for StateRef to deal
                // with.
                var fromName = node["from"] is { Kind: JsonKind.String } f ? f.StringValue : "?";
                var toName = node["to"] is { Kind: JsonKind.String } t ? t.StringValue : "?";
                var path = $"{controllerPath} transition {index++} ({fromName} → {toName})";
                CheckFields(node, path, s_transitionFields);
                var from = StateRef(node, "from", path, states, allowAny: true);
                var to = StateRef(node, "to", path, states, allowAny: false);
                var conditions = ReadConditions(node, path, parameters);

                float? exitTime = null;
                // An explicit null counts as no exit time, the same as leaving the field out.
                if (node["exitTime"] is { Kind: not JsonKind.Null })
                {
                    exitTime = NumberOrNull(node, "exitTime", path);
                    // A null exit time fails this test and passes through. There is no upper
                    // limit, so values above 1 are accepted.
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
                // The field's presence is what counts: even false is refused on a transition that
                // starts from a named state.
                if (toSelf is not null && from != -2)
                {
                    Error(node["canTransitionToSelf"]!, path, "canTransitionToSelf", $"only transitions from any state (\"from\": \"{AnyState}\") take this field");
                }

                // A faulty condition makes the list null rather than empty, so this reports only
                // transitions that really have no conditions. The pattern after "is" covers both a
                // missing exit time and an explicit null.
                if (conditions is { Count: 0 } && node["exitTime"] is null or { Kind: JsonKind.Null })
                {
                    Error(node["conditions"] ?? node, path, "conditions", "a transition needs at least one condition or an \"exitTime\"; without either it would be taken at every frame");
                }

                // Here -2 is a valid source but not a valid target. Skipping -1 keeps it from
                // being used as an index into own.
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

            // Faulty states are null slots and match no name. A failed search gives -1, the same
            // result as a missing field.
            var i = states.FindIndex(s => s?.Name == name);
            if (i < 0)
            {
                var hint = allowAny ? $" (or \"{AnyState}\" for any state)" : "";
                Error(node[field]!, path, field, $"unknown state '{name}'; states: {List(states.Select(s => s?.Name))}{hint}");
            }

            return i;
        }

        /// <summary>
        /// Returns an empty list when there are no conditions and null when any was faulty. The
        /// loop carries on after a fault so that the remaining conditions are checked too.
        /// </summary>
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
                // Keys outside the known fields are not counted, so a misspelt operator does not
                // use up the single place allowed.
                var operators = node.Members.Where(m => m.Key != "parameter" && s_conditionFields.Contains(m.Key)).ToList();
                // A range needs two conditions: "greater": 1 with "less": 3 in one object is
                // refused, and the error points at "less", the second operator.
                if (operators.Count > 1)
                {
                    Error(operators[1].Value, path, operators[1].Key, "a condition tests one thing: split it into two conditions");
                    ok = false;
                    continue;
                }

                // With no operator, null is passed on, which only a trigger accepts.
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

        /// <summary>
        /// Each null returned here follows a reported error, so the caller only has to note the
        /// failure. The index is stored in the condition in place of the parameter's name.
        /// </summary>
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
            // The last arm is meant for "is", where the value itself picks the mode. A value that
            // is not a bool gives IsFalse for the moment, but the switch on type below refuses it.
            var mode = key switch
            {
                "greater" => ConditionMode.Greater,
                "less" => ConditionMode.Less,
                "equals" => ConditionMode.EqualTo,
                "notEquals" => ConditionMode.NotEqualTo,
                _ => value.Kind == JsonKind.Bool && value.BoolValue ? ConditionMode.IsTrue : ConditionMode.IsFalse,
            };
            // A trigger allows no operator at all, and a float cannot be tested for equality.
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
                // Follows the same rule as an int parameter's default: 4.0 is taken as 4, while
                // 4.5 and 2147483648 are refused before the cast.
                case AnimatorParameterType.Int when value.Kind == JsonKind.Number && value.NumberValue == Math.Floor(value.NumberValue) && Math.Abs(value.NumberValue) <= int.MaxValue:
                    return new AnimatorCondition(index, mode, 0f, (int)value.NumberValue);
                // The mode already says true or false, so there is no number to compare with.
                case AnimatorParameterType.Bool when value.Kind == JsonKind.Bool:
                    return new AnimatorCondition(index, mode);
                // Reached when the operator suits the type but its value does not, such as
                // "greater" with a string.
                default:
                    Error(value, path, key, $"'{parameter.Name}' is a {typeName}: the condition needs {fits}, found {Describe(value)}");
                    return null;
            }
        }
    }
}
