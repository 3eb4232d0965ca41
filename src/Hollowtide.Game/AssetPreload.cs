using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Localization;
using Hollowtide.Game.Services;

namespace Hollowtide.Game;

/// <summary>
/// The content's assets read on worker threads, so that reading them overlaps opening the window: the
/// control bindings, the art, the animations, the sounds, the string tables and the template, level and
/// scene files, each with the faults it found, and the content setup. <see cref="GameContent.LoadForWindow"/> takes them from here
/// instead of reading them itself; nothing is put into the game until then.
/// </summary>
public sealed class AssetPreload
{
    private AssetPreload(string contentRoot, Task? soundsAfter)
    {
        ContentRoot = contentRoot;
        Files = ContentPrefetch.Start(contentRoot);
        ContentSetup = Task.Run(GameContent.Setup);
        Bindings = Read(errors => InputBindings.LoadFile(Path.Combine(contentRoot, InputBindingsValidator.FileName), errors));
        ArtRead = Read(errors => ArtLibrary.Load(contentRoot, errors));
        Animations = Read(errors => AnimationLibrary.Load(Path.Combine(contentRoot, GameContent.AnimationsFolder), errors));
        Sounds = Read(errors => SoundLibrary.RenderInBackground(SoundLibrary.Parse(contentRoot, errors), soundsAfter));
        Strings = Read(errors => StringTable.Load(contentRoot, GameLanguage.Count, errors));
    }

    /// <summary>The content folder read.</summary>
    public string ContentRoot { get; }

    /// <summary>The template, level and scene files, read ahead for the load.</summary>
    internal ContentPrefetch Files { get; }

    /// <summary>The game's content setup, its component types found by reflection off the main thread.</summary>
    internal Task<ContentSetup> ContentSetup { get; }

    internal Task<(InputBindings Value, ContentErrors Errors)> Bindings { get; }

    internal Task<(ArtLibrary Value, ContentErrors Errors)> ArtRead { get; }

    internal Task<(AnimationLibrary Value, ContentErrors Errors)> Animations { get; }

    internal Task<(IReadOnlyDictionary<string, AudioClip> Value, ContentErrors Errors)> Sounds { get; }

    internal Task<(StringTable Value, ContentErrors Errors)> Strings { get; }

    /// <summary>The art library, once read (waits for it): a painter can start on it before the game takes the rest.</summary>
    public Task<ArtLibrary> Art => ArtRead.ContinueWith(static read => read.GetAwaiter().GetResult().Value, TaskScheduler.Default);

    /// <summary>
    /// Starts reading every asset of <paramref name="contentRoot"/>. The sounds are synthesised once
    /// <paramref name="soundsAfter"/> is done, so that work the first frame waits for (painting the art)
    /// has the cores first; a sound asked for before then waits for its own render.
    /// </summary>
    public static AssetPreload Start(string contentRoot, Task? soundsAfter = null) => new(contentRoot, soundsAfter);

    /// <summary>The value a reading gave, its faults added to <paramref name="errors"/>; waits for it, and rethrows its failure.</summary>
    internal static T Take<T>(Task<(T Value, ContentErrors Errors)> reading, ContentErrors errors)
    {
        var (value, found) = reading.GetAwaiter().GetResult();
        errors.AddRange(found);
        return value;
    }

    private static Task<(T Value, ContentErrors Errors)> Read<T>(Func<ContentErrors, T> read) => Task.Run(() =>
    {
        var errors = new ContentErrors();
        return (read(errors), errors);
    });
}
