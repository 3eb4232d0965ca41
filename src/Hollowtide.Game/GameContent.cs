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

    /// <summary>The folder of the animation files under the content folder.</summary>
    public const string AnimationsFolder = "animations";

    /// <summary>Loads the content; a window paints the art into textures through <paramref name="paintArt"/>, and
    /// without one the sprites are registered with their sizes only.</summary>
    public static LoadedContent Load(Runtime runtime, string contentRoot, Action<ArtLibrary>? paintArt = null)
    {
        var errors = LoadAssets(runtime, contentRoot, paintArt, preload: null);
        var content = ContentLoader.LoadAll(contentRoot, runtime, Setup());
        runtime.Physics().SetLayerNames([.. content.Project.Layers]);
        errors.AddRange(content.Errors);
        return new LoadedContent(content.Project, content.Scenes, content.Templates, errors);
    }

    /// <summary>
    /// Loads the content for a window's quick start: the assets from <paramref name="preload"/> (read on
    /// worker threads while the window opened), and each template built on its first use. The returned
    /// completion builds the rest between frames and logs the load's faults once it is done.
    /// </summary>
    public static ContentCompletion LoadForWindow(Runtime runtime, AssetPreload preload, Action<ArtLibrary> paintArt)
    {
        _ = LoadAssets(runtime, preload.ContentRoot, paintArt, preload);
        var completion = ContentLoader.LoadOnDemand(preload.ContentRoot, runtime, preload.ContentSetup.GetAwaiter().GetResult(), preload.Files);
        runtime.Physics().SetLayerNames([.. completion.Content.Project.Layers]);
        return completion;
    }

    /// <summary>
    /// Control bindings, art, animations, sounds and string tables. Returns their faults in the order the
    /// files were read, so that a fault comes before the faults that follow from it; the assets' faults are
    /// logged here (the bindings log their own).
    /// </summary>
    private static ContentErrors LoadAssets(Runtime runtime, string contentRoot, Action<ArtLibrary>? paintArt, AssetPreload? preload)
    {
        var bindingErrors = new ContentErrors();
        if (preload is null)
        {
            bindingErrors = runtime.Input().LoadBindings(Path.Combine(contentRoot, InputBindingsValidator.FileName));
        }
        else
        {
            runtime.Input().UseBindings(AssetPreload.Take(preload.Bindings, bindingErrors), bindingErrors);
        }

        GamepadMappings.Load(runtime.Input(), Path.Combine(contentRoot, GamepadMappings.FileName), runtime.Log);
        var assetErrors = new ContentErrors();
        var art = preload is null ? ArtLibrary.Load(contentRoot, assetErrors) : AssetPreload.Take(preload.ArtRead, assetErrors);
        if (paintArt is null)
        {
            UnpaintedSprites.Register(art, runtime.Resources);
        }
        else
        {
            paintArt(art);
        }

        var animations = preload is null
            ? AnimationLibrary.Load(Path.Combine(contentRoot, AnimationsFolder), assetErrors)
            : AssetPreload.Take(preload.Animations, assetErrors);
        animations.RegisterInto(runtime.Resources);
        var sounds = preload is null
            ? SoundLibrary.Load(contentRoot, assetErrors)
            : AssetPreload.Take(preload.Sounds, assetErrors);
        foreach (var (name, clip) in sounds)
        {
            runtime.Resources.Add(name, clip);
        }

        runtime.Services.Set(preload is null
            ? StringTable.Load(contentRoot, GameLanguage.Count, assetErrors)
            : AssetPreload.Take(preload.Strings, assetErrors));
        foreach (var error in assetErrors.Folded)
        {
            runtime.Log.Error(error.ToString());
        }

        var errors = new ContentErrors();
        errors.AddRange(bindingErrors);
        errors.AddRange(assetErrors);
        return errors;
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
