/*
 * Turns authored handler data (a target path, an operation name and an optional argument) into
 * direct delegate calls on components. HandlerList keeps one Bound per WidgetHandler; Invoke and
 * ResolveAll first call Sync, which rebuilds those entries when the list has changed, then let
 * each unresolved Bound find its object, parse its argument and ask OperationTable for a delegate.
 * A resolved entry keeps its component and delegate, so later calls skip the lookup. An entry that
 * can't be resolved is logged through the owner and skipped, and an exception from an operation is
 * reported to the runtime, so the handlers after it still run.
 */
using System.Globalization;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Widgets;

/// <summary>The kind of fixed argument a handler passes to its operation.</summary>
public enum HandlerArgumentKind
{
    /// <summary>No fixed argument; sliders and toggles pass their new value if the operation takes one.</summary>
    None,
    String,
    Int,
    Float,
    Bool,

    /// <summary>The argument is an object path, resolved like <see cref="WidgetHandler.target"/>.</summary>
    Object,
}

/// <summary>
/// "Call this operation on that object" as authored data: a button's press or a slider's change.
/// <see cref="target"/> is an object path: empty for the control's own object, "./A/B" below it, "../A" from
/// its parent, anything else from the root of a loaded scene ("Menu/Panel/Start").
/// <see cref="operation"/> is "Method" (the first component of the target that has it) or "Component.Method".
/// </summary>
public sealed class WidgetHandler
{
    public string target = "";
    public string operation = "";
    /// <summary>
    /// Selects how argument is parsed. With None the text is ignored and the control's own value
    /// type, if it has one, picks the operation.
    /// </summary>
    public HandlerArgumentKind argumentKind;
    public string argument = "";

    public override string ToString() => $"{(target.Length == 0 ? "(self)" : target)}: {operation}";
}

/// <summary>A control's handlers, each resolved through the operation table once and then called directly.</summary>
internal sealed class HandlerList
{
    private readonly List<Bound> _bound = [];
    private List<WidgetHandler>? _source;
    private int _sourceCount = -1;

    /// <summary>Calls every handler; <paramref name="dynamicValue"/> goes to operations taking no fixed argument.</summary>
    public void Invoke(Component owner, List<WidgetHandler>? handlers, object? dynamicValue, Type? dynamicType, string what)
    {
        if (handlers is null || handlers.Count == 0)
        {
            return;
        }

        Sync(handlers);
        // Indexing, unlike an enumerator, tolerates a handler that re-enters this list and makes
        // Sync rebuild _bound during the loop.
        for (var i = 0; i < _bound.Count; i++)
        {
            var bound = _bound[i];
            // An entry that failed is tried again on each call, so a target that appears later
            // starts to work without a new list.
            if (!bound.resolved && !bound.Resolve(owner, dynamicType, what))
            {
                continue;
            }

            // The call is dropped for a destroyed component, but clearing the flag makes the next
            // Invoke search again, which can find a replacement.
            if (bound.component is null || bound.component.IsDestroyed)
            {
                bound.resolved = false;
                continue;
            }

            try
            {
                if (bound.plain is not null)
                {
                    bound.plain(bound.component);
                }
                else
                {
                    // A fixed argument wins over the control's value: a slider whose handler has
                    // Int "3" passes 3 wherever it is dragged.
                    bound.withArgument?.Invoke(bound.component, bound.hasFixedArgument ? bound.fixedArgument : dynamicValue);
                }
            }
            catch (Exception e)
            {
                owner.Runtime.ReportException(bound.component, $"{what} handler '{bound.handler.operation}'", e);
            }
        }
    }

    /// <summary>Resolves every handler now, so that authoring faults show when the control starts rather than when first used.</summary>
    public void ResolveAll(Component owner, List<WidgetHandler>? handlers, Type? dynamicType, string what)
    {
        if (handlers is null || handlers.Count == 0)
        {
            return;
        }

        Sync(handlers);
        foreach (var bound in _bound)
        {
            if (!bound.resolved)
            {
                // The first success fixes the delegate for this dynamicType and Invoke does not
                // look again, so both methods must be given the same type for one control.
                bound.Resolve(owner, dynamicType, what);
            }
        }
    }

    // A list replaced or grown at run time is bound again; otherwise each entry is resolved only once.
    private void Sync(List<WidgetHandler> handlers)
    {
        // A removed entry changes the count too. Rebuilding discards the resolved delegates and
        // the reported flags, so a lasting fault is logged once more.
        if (ReferenceEquals(handlers, _source) && handlers.Count == _sourceCount)
        {
            return;
        }

        _source = handlers;
        _sourceCount = handlers.Count;
        _bound.Clear();
        foreach (var handler in handlers)
        {
            _bound.Add(new Bound(handler));
        }
    }

    /// <summary>Finds an object by a handler path, relative to <paramref name="from"/> as described on <see cref="WidgetHandler"/>.</summary>
    internal static GameObject? FindObject(GameObject from, string path)
    {
        if (string.IsNullOrEmpty(path) || path == ".")
        {
            return from;
        }

        if (path.StartsWith("./", StringComparison.Ordinal))
        {
            return from.Transform.Find(path[2..])?.GameObject;
        }

        if (path.StartsWith("../", StringComparison.Ordinal))
        {
            var t = from.Transform;
            var rest = path;
            // Each "../" climbs one level: "../../A" goes up twice and then looks for "A", while a
            // bare "../" leaves nothing to look for and yields the parent itself. Climbing past
            // the root leaves t null, and the result is null.
            while (rest.StartsWith("../", StringComparison.Ordinal))
            {
                t = t?.Parent;
                rest = rest[3..];
            }

            if (t is null)
            {
                return null;
            }

            return rest.Length == 0 ? t.GameObject : t.Find(rest)?.GameObject;
        }

        var runtime = from.Runtime;
        if (runtime is null)
        {
            return null;
        }

        // "Menu/Panel/Start" splits into the root name "Menu" and the path "Panel/Start" below it;
        // without a slash the root itself is the result.
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in runtime.Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                if (root.Name != rootName || root.IsDestroyed)
                {
                    continue;
                }

                var found = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
                // Roots may share a name, so one that lacks the rest of the path does not end the
                // search; the next root or scene is tried.
                if (found is not null)
                {
                    return found.GameObject;
                }
            }
        }

        return null;
    }

    private sealed class Bound(WidgetHandler handler)
    {
        public readonly WidgetHandler handler = handler;
        public bool resolved;
        /// <summary>
        /// Limits the log to one error per run of failures, since Invoke retries an unresolved
        /// entry on each call. Success resets it.
        /// </summary>
        public bool reported;
        public Component? component;
        public Action<Component>? plain;
        public Action<Component, object?>? withArgument;
        public bool hasFixedArgument;
        public object? fixedArgument;

        public bool Resolve(Component owner, Type? dynamicType, string what)
        {
            var problem = TryResolve(owner, dynamicType);
            if (problem is null)
            {
                resolved = true;
                reported = false;
                return true;
            }

            if (!reported)
            {
                reported = true;
                owner.Log.Error($"{what} '{owner.GameObject.Path}': handler '{handler}' {problem}; it is skipped.");
            }

            return false;
        }

        /// <summary>
        /// Returns null on success, otherwise a phrase that completes the sentence logged by
        /// Resolve.
        /// </summary>
        private string? TryResolve(Component owner, Type? dynamicType)
        {
            var targetObject = FindObject(owner.GameObject, handler.target);
            if (targetObject is null)
            {
                return "names no object that exists";
            }

            var operation = handler.operation ?? "";
            // "Door.Open" gives the type "Door" and the method "Open"; "Open" alone leaves
            // typeName null, so any component may match; "Door." has an empty method and is
            // refused below.
            var dot = operation.LastIndexOf('.');
            var typeName = dot < 0 ? null : operation[..dot];
            var method = dot < 0 ? operation : operation[(dot + 1)..];
            if (method.Length == 0)
            {
                return "has no operation name";
            }

            hasFixedArgument = handler.argumentKind != HandlerArgumentKind.None;
            Type? argumentType = dynamicType;
            if (hasFixedArgument)
            {
                var problem = ParseArgument(owner, out fixedArgument, out argumentType);
                if (problem is not null)
                {
                    return problem;
                }
            }

            foreach (var c in targetObject.Components)
            {
                // The name must equal the component's runtime type name exactly, so naming a base
                // class does not match. A component without the operation is passed over and the
                // search goes on in component order.
                if (c.IsDestroyed || (typeName is not null && c.GetType().Name != typeName))
                {
                    continue;
                }

                // No type means a call without arguments. Each branch clears the other delegate
                // because Invoke tests plain first, and a leftover from an earlier resolution
                // would be called instead.
                if (argumentType is null)
                {
                    plain = OperationTable.Find(c.GetType(), method);
                    withArgument = null;
                    if (plain is not null)
                    {
                        component = c;
                        return null;
                    }
                }
                else
                {
                    plain = null;
                    withArgument = OperationTable.FindWithArgument(c.GetType(), method, argumentType);
                    if (withArgument is not null)
                    {
                        component = c;
                        return null;
                    }
                }
            }

            // The argument type can't be null here: ParseArgument sets it whenever it succeeds,
            // and its failure has already returned.
            var taking = hasFixedArgument ? $" taking {argumentType!.Name}" : "";
            return typeName is null
                ? $"finds no operation '{method}'{taking} on any component of '{targetObject.Path}'"
                : $"finds no component '{typeName}' with an operation '{method}'{taking} on '{targetObject.Path}'";
        }

        private string? ParseArgument(Component owner, out object? value, out Type? type)
        {
            var text = handler.argument ?? "";
            var invariant = CultureInfo.InvariantCulture;
            value = null;
            type = null;
            switch (handler.argumentKind)
            {
                case HandlerArgumentKind.String:
                    (value, type) = (text, typeof(string));
                    return null;
                // A failed parse falls through to default: "1.5" or "3000000000" as Int ends as
                // "has an argument '1.5' that is not int", with its own text quoted. The invariant
                // culture makes "0.5" read alike on every machine.
                case HandlerArgumentKind.Int when int.TryParse(text, NumberStyles.Integer, invariant, out var i):
                    (value, type) = (i, typeof(int));
                    return null;
                case HandlerArgumentKind.Float when float.TryParse(text, NumberStyles.Float, invariant, out var f):
                    (value, type) = (f, typeof(float));
                    return null;
                case HandlerArgumentKind.Bool when bool.TryParse(text, out var b):
                    (value, type) = (b, typeof(bool));
                    return null;
                case HandlerArgumentKind.Object:
                    // The path starts from the control that owns the handler, not from the
                    // handler's target. The object found is kept as long as the entry stays
                    // resolved.
                    var obj = FindObject(owner.GameObject, text);
                    if (obj is null)
                    {
                        return $"has an argument path '{text}' that names no object";
                    }

                    (value, type) = (obj, typeof(GameObject));
                    return null;
                default:
                    return $"has an argument '{text}' that is not {handler.argumentKind.ToString().ToLowerInvariant()}";
            }
        }
    }
}
