namespace Hollowtide.Engine.Content;

/// <summary>
/// Binders for value types the content layer does not know itself (colours, sprites, layer masks),
/// registered by the subsystems that own them. A registered binder wins over the built-in rules for
/// its exact type. A binder reports a bad value through <see cref="BindContext.Error"/>; the field
/// then keeps its default.
/// </summary>
public sealed class ValueBinders
{
    private readonly Dictionary<Type, Func<JsonNode, BindContext, object?>> _binders = [];

    public void Register<T>(Func<JsonNode, BindContext, T?> bind) => _binders[typeof(T)] = (node, context) => bind(node, context);

    public bool IsRegistered(Type type) => _binders.ContainsKey(type);

    internal bool TryGet(Type type, out Func<JsonNode, BindContext, object?> bind) => _binders.TryGetValue(type, out bind!);
}

/// <summary>Registers a subsystem's value binders; found in assemblies given to <see cref="ContentSetup.AddAssembly"/>.</summary>
public interface IValueBinderModule
{
    void Register(ValueBinders binders);
}

/// <summary>Finds assets (sprites, clips, controllers) by type and name for fields whose type implements <c>IAsset</c>.</summary>
public interface IAssetResolver
{
    /// <summary>The asset of <paramref name="type"/> (or a subtype) named <paramref name="name"/>, or null.</summary>
    object? Resolve(Type type, string name);

    /// <summary>The names there are of <paramref name="type"/>, for a "did you mean" hint; none when unknown.</summary>
    IEnumerable<string> NamesOf(Type type) => [];

    /// <summary>For an asset left out for its own faults: where the first of them stands; otherwise null.</summary>
    string? LeftOutCause(Type type, string name) => null;
}

/// <summary>
/// Checks one content folder that another subsystem owns (art/, sounds/, animations/); run by
/// <see cref="ContentValidator"/> in the same pass as the objects, templates and scenes.
/// </summary>
public interface IContentValidator
{
    /// <summary>The folder under the content root this validator reads, e.g. "art".</summary>
    string Folder { get; }

    /// <summary>Reads the folder under <paramref name="root"/> (the content root) and adds every fault to <paramref name="errors"/>.</summary>
    void Validate(string root, ContentErrors errors);
}
