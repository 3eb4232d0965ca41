using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Localization;
using Hollowtide.Engine.Physics;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game.Services;

namespace Hollowtide.Game;

/// <summary>
/// Loads everything under content/ into a running game, assets first so that templates and scenes can
/// name them: control bindings, art, animations, sounds and the string tables, then project settings, templates and scenes.
/// Every error is logged with its file and line.
/// </summary>
public static class GameContent
{
    /// <summary>The content setup that knows the engine's and the game's components.</summary>
    public static ContentSetup Setup() => ContentSetup.ForAssemblies(typeof(GameContent).Assembly);

    /// <summary>Loads the content; a window paints the art into textures through <paramref name="paintArt"/>, and
    /// without one the sprites are registered with their sizes only.</summary>
    /// <remarks>
    /// With <paramref name="soundsInBackground"/> (a window's start) the sounds render on other cores while
    /// the rest loads and the first frames show; a clip asked for before its render is done waits for it.
    /// </remarks>
    public static LoadedContent Load(Runtime runtime, string contentRoot, Action<ArtLibrary>? paintArt = null, bool soundsInBackground = false)
    {
        // The bindings log their own errors; the asset loaders leave that to us.
        var bindingErrors = runtime.Input().LoadBindings(Path.Combine(contentRoot, InputBindingsValidator.FileName));
        GamepadMappings.Load(runtime.Input(), Path.Combine(contentRoot, GamepadMappings.FileName), runtime.Log);
        var assetErrors = new ContentErrors();
        var art = ArtLibrary.Load(contentRoot, assetErrors);
        if (paintArt is null)
        {
            UnpaintedSprites.Register(art, runtime.Resources);
        }
        else
        {
            paintArt(art);
        }

        AnimationLibrary.LoadInto(runtime, Path.Combine(contentRoot, "animations"), assetErrors);
        if (soundsInBackground)
        {
            SoundLibrary.LoadIntoInBackground(runtime.Resources, contentRoot, assetErrors);
        }
        else
        {
            SoundLibrary.LoadInto(runtime.Resources, contentRoot, assetErrors);
        }
        runtime.Services.Set(StringTable.Load(contentRoot, GameLanguage.Count, assetErrors));
        foreach (var error in assetErrors.Folded)
        {
            runtime.Log.Error(error.ToString());
        }

        var content = ContentLoader.LoadAll(contentRoot, runtime, Setup());
        runtime.Physics().SetLayerNames([.. content.Project.Layers]);
        // In the order the files were read, so that a fault comes before the faults that follow from it.
        var errors = new ContentErrors();
        errors.AddRange(bindingErrors);
        errors.AddRange(assetErrors);
        errors.AddRange(content.Errors);
        return new LoadedContent(content.Project, content.Scenes, content.Templates, errors);
    }

    /// <summary>
    /// Checks every content file in one pass without running anything: the content is loaded as play loads
    /// it, into a game with no window, so every reference loading resolves (sprites, sounds, animation
    /// controllers, templates, level files) is checked, and content that passes loads.
    /// </summary>
    public static ContentErrors Validate(string contentRoot)
    {
        if (!Directory.Exists(contentRoot))
        {
            var missing = new ContentErrors();
            missing.Add(contentRoot, 0, "", null, "the content folder does not exist");
            return missing;
        }

        return Load(new Runtime(), contentRoot).Errors;
    }
}
