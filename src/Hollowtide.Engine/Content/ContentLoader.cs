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
        var project = environment.Project;
        project.Log = runtime.Log;
        runtime.Resources.Add(ProjectSettings.ResourceName, project);
        var templates = new List<string>();
        foreach (var (name, prototype) in environment.Templates.Built())
        {
            runtime.Resources.Add(name, prototype);
            templates.Add(name);
        }

        runtime.Scenes.Source = scenes;
        foreach (var error in errors.Folded)
        {
            runtime.Log.Error(error.ToString());
        }

        runtime.Log.Info($"Content loaded from {contentRoot}: {templates.Count} templates, {scenes.SceneNames.Count()} scenes, {errors.Count} errors");
        return new LoadedContent(project, scenes, templates, errors);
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
    public static ContentEnvironment Run(string contentRoot, ContentSetup setup, IAssetResolver? assets, ContentErrors errors, out ContentSceneSource scenes)
    {
        var project = ProjectSettings.Load(contentRoot, errors);
        var environment = new ContentEnvironment(project, setup, assets, errors);
        environment.Templates = TemplateLibrary.Discover(contentRoot, environment);
        environment.Templates.BuildAll();
        scenes = ContentSceneSource.Discover(contentRoot, environment);
        return environment;
    }
}
