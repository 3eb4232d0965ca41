namespace Hollowtide.Engine.Content;

/// <summary>Everything one load or validation pass binds against.</summary>
internal sealed class ContentEnvironment(ProjectSettings project, ContentSetup setup, IAssetResolver? assets, ContentErrors errors)
{
    public ProjectSettings Project { get; } = project;

    public ComponentRegistry Components { get; } = setup.Components;

    public ValueBinders Binders { get; } = setup.Binders;

    public IAssetResolver? Assets { get; } = assets;

    /// <summary>Where errors of the whole pass go (each file collects its own first).</summary>
    public ContentErrors Errors { get; } = errors;

    public TemplateLibrary Templates { get; set; } = null!;

    /// <summary>Files read ahead of this pass, if any.</summary>
    public ContentPrefetch? Prefetch { get; init; }

    /// <summary>Parses a content file (or takes it as read ahead); its faults go to <see cref="Errors"/>.</summary>
    public JsonNode? Read(string fullPath, string displayPath) =>
        Prefetch is null ? ContentFiles.Read(fullPath, displayPath, Errors) : Prefetch.Read(fullPath, displayPath, Errors);
}
