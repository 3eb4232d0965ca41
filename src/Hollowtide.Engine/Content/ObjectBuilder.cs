/*
 * Turns the JSON nodes of one content file into game objects, reporting faults to the shared error
 * list and carrying on with whatever is valid. BuildObject makes or clones an object, applies its
 * settings, adds its components and recurses into its children, queueing each component with its
 * JSON entry. BindSome or BindAll then work through that queue and set the fields through the one
 * shared Context. The caller must build the file's objects before binding, because a field may
 * refer to an object further down, and a template scope needs its root set by then.
 */
using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Content;

/// <summary>
/// Builds detached objects from the object format in two phases: first every object and component of
/// a file (so that references may point forwards), then the components' fields.
/// </summary>
internal sealed class ObjectBuilder
{
    /// <summary>
    /// BuildObject reports a key outside this list as unknown, so a new setting has to be added
    /// here as well as read.
    /// </summary>
    internal static readonly string[] ObjectKeys =
        ["name", "template", "active", "tag", "layer", "position", "rotation", "facing", "scale", "components", "children"];

    private readonly ContentEnvironment _environment;
    private readonly ContentErrors _errors;
    private readonly string _file;
    /// <summary>
    /// Filled in build order, an object's components before those of its children. Entries stay in
    /// the list after binding; only the index below moves on.
    /// </summary>
    private readonly List<PendingComponent> _pending = [];
    /// <summary>
    /// Index of the next entry to bind; the entries before it have had their turn.
    /// </summary>
    private int _nextPending;

    public ObjectBuilder(ContentEnvironment environment, ContentErrors errors, string file, ReferenceScope scope)
    {
        _environment = environment;
        _errors = errors;
        _file = file;
        Context = new BindContext(environment, errors, file, scope);
    }

    public BindContext Context { get; }

    /// <summary>Components whose fields are still to be bound.</summary>
    public int PendingCount => _pending.Count - _nextPending;

    /// <summary>Counts the objects and component entries of an object node and its children, for progress bars.</summary>
    public static int CountWork(JsonNode node) => Count(node, withComponents: true);

    /// <summary>Counts the objects of an object node and its children.</summary>
    public static int CountObjects(JsonNode node) => Count(node, withComponents: false);

    /// <summary>
    /// Counts what the JSON says, so parts that come from a template are not included, while faulty
    /// component entries are. An object with two components and one child holding one component
    /// gives 1 + 2 + (1 + 1) = 5 with components, and 2 without. A node that is not an object
    /// counts as 0.
    /// </summary>
    private static int Count(JsonNode node, bool withComponents)
    {
        if (node.Kind != JsonKind.Object)
        {
            return 0;
        }

        var work = 1;
        if (withComponents && node["components"] is { Kind: JsonKind.Array } components)
        {
            work += components.Items.Count;
        }

        if (node["children"] is { Kind: JsonKind.Array } children)
        {
            foreach (var child in children.Items)
            {
                work += Count(child, withComponents);
            }
        }

        return work;
    }

    /// <summary>Builds an object and its children (phase one); null when the node is not an object at all.</summary>
    public GameObject? BuildObject(JsonNode node, Transform? parent, string parentPath, string defaultName)
    {
        if (node.Kind != JsonKind.Object)
        {
            _errors.Add(_file, node.Line, parentPath, null, $"expected an object ({{\"name\": ...}}), got {JsonNode.KindName(node.Kind)}");
            return null;
        }

        var nameNode = node["name"];
        var name = defaultName;
        if (nameNode is not null)
        {
            // A slash separates the names in error paths and in references, so a name containing
            // one could not be reached. A rejected name is reported and the default stands in for
            // it.
            if (nameNode.Kind == JsonKind.String && nameNode.StringValue.Length > 0 && !nameNode.StringValue.Contains('/'))
            {
                name = nameNode.StringValue;
            }
            else
            {
                _errors.Add(_file, nameNode.Line, Join(parentPath, defaultName), "name", "expected a non-empty name without '/'");
            }
        }

        GameObject? obj = null;
        var fromTemplate = false;
        var templateNode = node["template"];
        var path = Join(parentPath, name);
        if (templateNode is not null)
        {
            if (templateNode.Kind != JsonKind.String || templateNode.StringValue.Length == 0)
            {
                _errors.Add(_file, templateNode.Line, path, "template", "expected the name of a template");
            }
            else if (_environment.Templates.Prototype(templateNode.StringValue.TrimStart('@'), out var problem, out var cause, complete: true) is { } prototype)
            {
                // Work on a copy, so that the settings, components and children of this node
                // change this object and not the prototype, which other nodes may name too.
                obj = ObjectCloner.Clone(prototype);
                fromTemplate = true;
                // Without a name of its own the copy takes the template's name, not the default.
                // The path is rebuilt to match, since later errors and the children's paths start
                // from it.
                if (nameNode is null)
                {
                    name = obj.Name;
                    path = Join(parentPath, name);
                }
            }
            else
            {
                _errors.Add(new ContentError(_file, templateNode.Line, path, "template", problem!) { Cause = cause });
            }
        }

        // Also reached when the template was faulty: a plain object takes its place, so the rest
        // of the node and its children are still checked in the same run.
        obj ??= new GameObject(name);
        // Needed for a copy whose node gives its own name; otherwise it would repeat the name
        // already set.
        obj.Name = name;
        parent?.AttachChildUnchecked(obj.Transform);

        foreach (var (key, value) in node.Members)
        {
            if (Array.IndexOf(ObjectKeys, key) < 0)
            {
                _errors.Add(_file, value.KeyLine, path, key, ContentReader.UnknownField(key, ObjectKeys));
            }
        }

        ReadSettings(node, obj, path);
        ReadComponents(node["components"], obj, path, fromTemplate);
        if (node["children"] is { } children)
        {
            if (children.Kind != JsonKind.Array)
            {
                _errors.Add(_file, children.Line, path, "children", $"expected a list of objects, got {JsonNode.KindName(children.Kind)}");
            }
            else
            {
                foreach (var child in children.Items)
                {
                    // A listed child is added as a new object even on a template copy; unlike
                    // components, children are not matched with existing ones. A child that is not
                    // an object has been reported by the call, so its null result can be ignored.
                    BuildObject(child, obj.Transform, path, "GameObject");
                }
            }
        }

        return obj;
    }

    /// <summary>Binds the fields of up to <paramref name="budget"/> components (phase two); returns how many it bound.</summary>
    public int BindSome(int budget)
    {
        var bound = 0;
        while (bound < budget && _nextPending < _pending.Count)
        {
            // The index moves on before the binding runs, so an entry is not taken twice even if
            // binding throws. With 5 pending and a budget of 3, successive calls return 3, 2 and
            // 0.
            Bind(_pending[_nextPending++]);
            bound++;
        }

        return bound;
    }

    public void BindAll() => BindSome(int.MaxValue);

    /// <summary>
    /// A setting that is absent keeps the value the object already has, which on a template copy is
    /// the template's. A faulty tag, layer, position or scale is reported and likewise changes
    /// nothing; rotation and facing differ, as they are written together.
    /// </summary>
    private void ReadSettings(JsonNode node, GameObject obj, string path)
    {
        if (node["active"] is { } active)
        {
            if (active.Kind == JsonKind.Bool)
            {
                obj.SetActive(active.BoolValue);
            }
            else
            {
                _errors.Add(_file, active.Line, path, "active", "expected true or false");
            }
        }

        if (node["tag"] is { } tag)
        {
            if (tag.Kind != JsonKind.String)
            {
                _errors.Add(_file, tag.Line, path, "tag", "expected a tag name");
            }
            else if (!_environment.Project.HasTag(tag.StringValue))
            {
                _errors.Add(_file, tag.Line, path, "tag", $"unknown tag '{tag.StringValue}'{NameSuggestions.Hint(tag.StringValue, _environment.Project.Tags)}; tags are listed in project.json: {string.Join(", ", _environment.Project.Tags)}");
            }
            else
            {
                obj.Tag = tag.StringValue;
            }
        }

        if (node["layer"] is { } layer)
        {
            // Unused layer indexes have empty names, which would be noise in the hint and the
            // list. The query is lazy and runs only if the unknown-layer message is built.
            var layers = _environment.Project.Layers.Where(l => l.Length > 0);
            if (layer.Kind != JsonKind.String)
            {
                _errors.Add(_file, layer.Line, path, "layer", "expected a layer name");
            }
            else if (!_environment.Project.TryGetLayer(layer.StringValue, out var index))
            {
                _errors.Add(_file, layer.Line, path, "layer", $"unknown layer '{layer.StringValue}'{NameSuggestions.Hint(layer.StringValue, layers)}; layers are listed in project.json: {string.Join(", ", layers)}");
            }
            else
            {
                obj.Layer = index;
            }
        }

        var transform = obj.Transform;
        if (node["position"] is { } position && Vector(position, path, "position", 0f) is { } p)
        {
            transform.LocalPosition = p;
        }

        var rotation = node["rotation"];
        var facing = node["facing"];
        // Both keys feed one rotation, so giving either replaces the whole local rotation. On a
        // template copy, "facing" alone sets the turn about z back to 0, and "rotation" alone
        // makes the object face right. A faulty value is reported and counts as 0.
        if (rotation is not null || facing is not null)
        {
            var degrees = 0f;
            var turn = 0f;
            if (rotation is not null)
            {
                if (rotation.Kind == JsonKind.Number)
                {
                    degrees = (float)rotation.NumberValue;
                }
                else
                {
                    _errors.Add(_file, rotation.Line, path, "rotation", "expected degrees about z (a number)");
                }
            }

            if (facing is not null)
            {
                if (facing is { Kind: JsonKind.String, StringValue: "left" })
                {
                    turn = 180f;
                }
                else if (facing is not { Kind: JsonKind.String, StringValue: "right" })
                {
                    _errors.Add(_file, facing.Line, path, "facing", "expected \"left\" or \"right\"");
                }
            }

            // Facing left is a half turn about the vertical axis, applied after the turn about z.
            transform.LocalRotation = Angles.FromEuler(0f, turn, degrees);
        }

        if (node["scale"] is { } scale)
        {
            // A single number applies to all three axes, z included, while a pair leaves z at 1: 2
            // gives (2, 2, 2) and [2, 2] gives (2, 2, 1).
            if (scale.Kind == JsonKind.Number)
            {
                transform.LocalScale = new Vector3((float)scale.NumberValue);
            }
            else if (Vector(scale, path, "scale", 1f) is { } s)
            {
                transform.LocalScale = s;
            }
        }
    }

    /// <summary>
    /// Returns null after reporting a fault, and the callers then leave the transform alone. The
    /// default z is 0 for a position and 1 for a scale, so [3, 4] becomes (3, 4, 0) or (3, 4, 1); a
    /// copy's earlier z is not kept.
    /// </summary>
    private Vector3? Vector(JsonNode node, string path, string key, float defaultZ)
    {
        if (node.Kind != JsonKind.Array || node.Items.Count is < 2 or > 3 || node.Items.Any(i => i.Kind != JsonKind.Number))
        {
            var uniform = key == "scale" ? ", or one number for all axes" : "";
            _errors.Add(_file, node.Line, path, key, $"expected [x, y] or [x, y, z]{uniform}");
            return null;
        }

        var items = node.Items;
        return new Vector3((float)items[0].NumberValue, (float)items[1].NumberValue, items.Count > 2 ? (float)items[2].NumberValue : defaultZ);
    }

    /// <summary>
    /// Only makes or finds the components; their fields wait for phase two. A faulty entry is
    /// reported and skipped without stopping the ones after it.
    /// </summary>
    private void ReadComponents(JsonNode? node, GameObject obj, string path, bool fromTemplate)
    {
        if (node is null)
        {
            return;
        }

        if (node.Kind != JsonKind.Array)
        {
            _errors.Add(_file, node.Line, path, "components", $"expected a list of components, got {JsonNode.KindName(node.Kind)}");
            return;
        }

        // On a copy of a template, an entry of a type the copy already has sets that component's fields
        // (the n-th entry of a type goes to the n-th such component); other entries add components.
        Dictionary<Type, int>? used = fromTemplate ? [] : null;
        foreach (var entry in node.Items)
        {
            if (entry.Kind != JsonKind.Object)
            {
                _errors.Add(_file, entry.Line, path, "components", $"expected a component ({{\"type\": \"Name\", ...}}), got {JsonNode.KindName(entry.Kind)}");
                continue;
            }

            var typeNode = entry["type"];
            if (typeNode is not { Kind: JsonKind.String })
            {
                _errors.Add(_file, typeNode?.Line ?? entry.Line, path, "type", "a component needs \"type\": the name of its class");
                continue;
            }

            if (!_environment.Components.TryFind(typeNode.StringValue, out var type, out var problem))
            {
                _errors.Add(_file, typeNode.Line, path, null, problem!);
                continue;
            }

            Component? component = null;
            if (used is not null)
            {
                var seen = used.GetValueOrDefault(type!);
                // Compares the exact class, so a component of a derived class is not taken for its
                // base. If the copy has two of a type, entries one and two (seen 0 and 1) get
                // those, and a third (seen 2) finds nothing and adds one.
                var existing = obj.Components.Where(c => c.GetType() == type).ElementAtOrDefault(seen);
                // Counted even when nothing matched, so a component added for this entry is not
                // picked up again by the next entry of its type.
                used[type!] = seen + 1;
                component = existing;
            }

            if (component is null)
            {
                // Making the component runs its class's constructor, which can throw anything. The
                // failure costs this one entry, not the load of the file.
                try
                {
                    component = obj.AddComponent(ComponentFactory.Create(type!));
                }
                catch (Exception e)
                {
                    // Reflection wraps a constructor's exception in its own; unwrapping it lets
                    // the message name the real failure.
                    var inner = e is System.Reflection.TargetInvocationException { InnerException: { } cause } ? cause : e;
                    _errors.Add(_file, typeNode.Line, path, null, $"{type!.Name} could not be made: its constructor failed with {inner.GetType().Name}: {inner.Message}");
                    continue;
                }
            }

            _pending.Add(new PendingComponent(component, entry, path));
        }
    }

    /// <summary>
    /// Points the shared Context at one component, for error messages and for binding values, so
    /// components must be bound one after another. Members are applied in the order the entry lists
    /// them.
    /// </summary>
    private void Bind(PendingComponent pending)
    {
        var context = Context;
        var component = pending.Component;
        var type = component.GetType();
        var fields = BindContext.ComponentFields(type);
        context.ObjectPath = pending.Path;
        context.Owner = component.GameObject;
        foreach (var (name, value) in pending.Entry.Members)
        {
            if (name == "type")
            {
                continue;
            }

            context.Field = $"{type.Name}.{name}";
            // Handled ahead of the field lookup, so it works for every component type; the
            // unknown-field hint below therefore has to add the name itself.
            if (name == "enabled")
            {
                if (value.Kind == JsonKind.Bool)
                {
                    component.Enabled = value.BoolValue;
                }
                else
                {
                    context.Error(value, "expected true or false");
                }

                continue;
            }

            if (!fields.TryGetValue(name, out var field))
            {
                _errors.Add(_file, value.KeyLine, pending.Path, context.Field, ContentReader.UnknownField(name, fields.Keys.Append("enabled")));
                continue;
            }

            // When binding fails the field is not written and keeps what the constructor or the
            // template copy gave it.
            if (context.TryBindField(field, value, out var bound))
            {
                field.SetValue(component, bound);
            }
        }

        context.Field = null;
        context.Owner = null;
    }

    /// <summary>
    /// Root paths get no leading slash: "" and "Boss" give "Boss", then "Boss" and "Arm" give
    /// "Boss/Arm".
    /// </summary>
    private static string Join(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

    /// <summary>
    /// The path is stored at build time so that errors in phase two can still say where the
    /// component sits.
    /// </summary>
    private readonly record struct PendingComponent(Component Component, JsonNode Entry, string Path);
}
