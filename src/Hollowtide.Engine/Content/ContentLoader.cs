using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Content;

/// <summary>What a load put into the game, and every fault it found.</summary>
public sealed class LoadedContent(ProjectSettings project, ContentSceneSource scenes, IReadOnlyList<string> templates, ContentErrors errors)
{
    public ProjectSettings Project { get; } = project;

    /// <summary>The game's scene source (also set as <c>runtime.Scenes.Source</c>).</summary>
    public ContentSceneSource Scenes { get; } = scenes;

    /// <summary>Names of the templates that built without errors and are registered in Resources.</summary>
    public IReadOnlyList<string> Templates { get; } = templates;

    public ContentErrors Errors { get; } = errors;
}

/// <summary>
/// Loads the project settings, templates and scenes of a content folder into a game. Never throws:
/// every fault is logged as an error line (and returned); a template with faults is left out, so
/// loading it by name gives null; a scene with faults loads without the parts that failed.
/// Load the art and sounds first, so that asset fields find them in Resources.
/// </summary>
public static class ContentLoader
{
    public static LoadedContent LoadAll(string contentRoot, Runtime runtime, ContentSetup? setup = null)
    {
        setup ??= ContentSetup.CreateDefault();
        var errors = new ContentErrors();
        var environment = ContentPass.Run(contentRoot, setup, setup.Assets ?? new ResourcesAssetResolver(runtime.Resources), errors, out var scenes);
        Register(environment, scenes, runtime);
        var templates = new List<string>();
        foreach (var (name, prototype) in environment.Templates.Built())
        {
            runtime.Resources.Add(name, prototype);
            templates.Add(name);
        }

        return Report(contentRoot, runtime, new LoadedContent(environment.Project, scenes, templates, errors));
    }

    /// <summary>
    /// Loads as <see cref="LoadAll"/> does, but quicker to a first frame: each template is built when it is
    /// first asked for, and the rest of the work (every other template built, every scene built once to find
    /// its faults) waits for <see cref="ContentCompletion.Step"/>, which logs the faults and the summary once done.
    /// </summary>
    /// <remarks>With <paramref name="prefetch"/> (of the same folder) the files come as read ahead on other threads.</remarks>
    public static ContentCompletion LoadOnDemand(string contentRoot, Runtime runtime, ContentSetup? setup = null, ContentPrefetch? prefetch = null)
    {
        setup ??= ContentSetup.CreateDefault();
        var errors = new ContentErrors();
        var environment = ContentPass.Run(contentRoot, setup, setup.Assets ?? new ResourcesAssetResolver(runtime.Resources), errors, out var scenes, onDemand: true, prefetch);
        Register(environment, scenes, runtime);
        var library = environment.Templates;
        foreach (var name in library.Names)
        {
            runtime.Resources.AddOnDemand(name, typeof(GameObject), () => library.Prototype(name, out _, complete: true));
        }

        return new ContentCompletion(contentRoot, runtime, environment, scenes);
    }

    private static void Register(ContentEnvironment environment, ContentSceneSource scenes, Runtime runtime)
    {
        var project = environment.Project;
        project.Log = runtime.Log;
        runtime.Resources.Add(ProjectSettings.ResourceName, project);
        runtime.Scenes.Source = scenes;
    }

    internal static LoadedContent Report(string contentRoot, Runtime runtime, LoadedContent content)
    {
        foreach (var error in content.Errors.Folded)
        {
            runtime.Log.Error(error.ToString());
        }

        runtime.Log.Info($"Content loaded from {contentRoot}: {content.Templates.Count} templates, {content.Scenes.SceneNames.Count()} scenes, {content.Errors.Count} errors");
        return content;
    }
}

/// <summary>
/// Reads every content file in one pass and returns every fault: project settings, templates, levels
/// and scenes, then the folders of other subsystems through their <see cref="IContentValidator"/>s.
/// </summary>
public static class ContentValidator
{
    public static ContentErrors Validate(string contentRoot, ContentSetup? setup = null)
    {
        setup ??= ContentSetup.CreateDefault();
        var errors = new ContentErrors();
        if (!Directory.Exists(contentRoot))
        {
            errors.Add(contentRoot, 0, "", null, "the content folder does not exist");
            return errors;
        }

        ContentPass.Run(contentRoot, setup, setup.Assets, errors, out _);
        foreach (var validator in setup.Validators)
        {
            try
            {
                validator.Validate(contentRoot, errors);
            }
            catch (Exception e)
            {
                // A validator's own fault must not hide the other folders' errors.
                errors.Add(validator.Folder + "/", 0, "", null, $"the {validator.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }

        return errors;
    }
}

/// <summary>The shared part of loading and validating: settings, then templates, then scenes.</summary>
internal static class ContentPass
{
    /// <remarks>
    /// With <paramref name="onDemand"/> the files are read and parsed but nothing is built: not the
    /// templates, nor each scene once to find its faults (<see cref="ContentCompletion"/> does both later).
    /// The files come from <paramref name="prefetch"/> where it read them ahead.
    /// </remarks>
    public static ContentEnvironment Run(
        string contentRoot, ContentSetup setup, IAssetResolver? assets, ContentErrors errors, out ContentSceneSource scenes, bool onDemand = false, ContentPrefetch? prefetch = null)
    {
        var project = ProjectSettings.Load(contentRoot, errors);
        var environment = new ContentEnvironment(project, setup, assets, errors) { Prefetch = prefetch };
        environment.Templates = TemplateLibrary.Discover(contentRoot, environment);
        if (!onDemand)
        {
            environment.Templates.BuildAll();
        }

        scenes = ContentSceneSource.Discover(contentRoot, environment, checkScenes: !onDemand);
        return environment;
    }
}
