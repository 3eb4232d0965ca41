using System.Reflection;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Content;

/// <summary>
/// What the content layer knows about the code it binds to: component types, value binders, the
/// validators of other subsystems' folders, and optionally where assets come from. The host builds one
/// at start (engine assembly plus the game's) and passes it to <see cref="ContentLoader"/> and
/// <see cref="ContentValidator"/>.
/// </summary>
public sealed class ContentSetup
{
    private readonly HashSet<Assembly> _scanned = [];
    private readonly List<IContentValidator> _validators = [];

    public ComponentRegistry Components { get; } = new();

    public ValueBinders Binders { get; } = new();

    public IReadOnlyList<IContentValidator> Validators => _validators;

    /// <summary>
    /// Where asset fields are resolved. When loading into a game and this is null, the game's
    /// <see cref="Resources"/> are used; when validating and this is null, asset names are not checked.
    /// </summary>
    public IAssetResolver? Assets { get; set; }

    /// <summary>A setup with the engine's own components, binders and validators.</summary>
    public static ContentSetup CreateDefault() => new ContentSetup().AddAssembly(typeof(GameObject).Assembly);

    /// <summary>The engine's setup plus the given (game) assemblies.</summary>
    public static ContentSetup ForAssemblies(params IEnumerable<Assembly> assemblies)
    {
        var setup = CreateDefault();
        foreach (var assembly in assemblies)
        {
            setup.AddAssembly(assembly);
        }

        return setup;
    }

    /// <summary>
    /// Registers an assembly's components, and makes one of each of its public <see cref="IContentValidator"/>
    /// and <see cref="IValueBinderModule"/> types (those with a parameterless constructor), so a subsystem
    /// only has to exist to take part.
    /// </summary>
    public ContentSetup AddAssembly(Assembly assembly)
    {
        if (!_scanned.Add(assembly))
        {
            return this;
        }

        Components.AddAssembly(assembly);
        foreach (var type in assembly.GetExportedTypes())
        {
            if (type.IsAbstract || type.IsInterface || type.IsGenericTypeDefinition || type.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }

            if (typeof(IValueBinderModule).IsAssignableFrom(type))
            {
                ((IValueBinderModule)Activator.CreateInstance(type)!).Register(Binders);
            }

            if (typeof(IContentValidator).IsAssignableFrom(type))
            {
                _validators.Add((IContentValidator)Activator.CreateInstance(type)!);
            }
        }

        return this;
    }

    public ContentSetup AddValidator(IContentValidator validator)
    {
        _validators.Add(validator);
        return this;
    }
}
