using System.Collections.Concurrent;
using Hollowtide.Engine.Audio.Synthesis;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Audio;

/// <summary>
/// Loads <c>content/sounds/*.json</c>: named sound effects and songs, synthesised into clips at start.
/// <see cref="Parse(string, ContentErrors)"/> reads and checks without synthesising, for a quick validation pass.
/// </summary>
public static class SoundLibrary
{
    public const string Folder = "sounds";

    /// <summary>Reads, checks and synthesises every sound; faults go to <paramref name="errors"/> and loading goes on.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Load(string contentRoot, ContentErrors errors) =>
        Synthesize(Parse(contentRoot, errors));

    /// <summary>Loads every sound and registers each clip in <paramref name="resources"/> under its name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> LoadInto(Resources resources, string contentRoot, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var clips = Load(contentRoot, errors);
        foreach (var (name, clip) in clips)
        {
            resources.Add(name, clip);
        }

        return clips;
    }

    /// <summary>
    /// Registers every sound at once and synthesises them on the thread pool behind the caller's back, in
    /// the order <see cref="Synthesize"/> takes: the game starts without waiting, and a clip asked for
    /// before its turn waits for just its own render.
    /// </summary>
    public static IReadOnlyDictionary<string, AudioClip> LoadIntoInBackground(Resources resources, string contentRoot, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var byName = RenderInBackground(Parse(contentRoot, errors));
        foreach (var (name, clip) in byName)
        {
            resources.Add(name, clip);
        }

        return byName;
    }

    /// <summary>
    /// A clip for every sound at once, synthesised on the thread pool in the order <see cref="Synthesize"/>
    /// takes, once <paramref name="startAfter"/> (if given) is done; a clip asked for before its turn waits
    /// for just its own render.
    /// </summary>
    public static IReadOnlyDictionary<string, AudioClip> RenderInBackground(SoundDefinitions definitions, Task? startAfter = null)
    {
        var jobs = Jobs(definitions, AudioClip.DefaultSampleRate);
        var renders = new TaskCompletionSource<AudioClip>[jobs.Count];
        var byName = new Dictionary<string, AudioClip>(jobs.Count, StringComparer.Ordinal);
        for (var i = 0; i < jobs.Count; i++)
        {
            renders[i] = new TaskCompletionSource<AudioClip>(TaskCreationOptions.RunContinuationsAsynchronously);
            byName[jobs[i].Name] = AudioClip.Later(jobs[i].Name, renders[i].Task);
        }

        _ = (startAfter ?? Task.CompletedTask).ContinueWith(_ => Parallel.ForEach(Partitioner.Create(Enumerable.Range(0, jobs.Count), EnumerablePartitionerOptions.NoBuffering), i =>
        {
            try
            {
                renders[i].SetResult(jobs[i].Render());
            }
            catch (Exception e)
            {
                // The clip that needs it rethrows it when first asked.
                renders[i].SetException(e);
            }
        }), TaskScheduler.Default);
        return byName;
    }

    /// <summary>Reads and checks every sound file under <paramref name="contentRoot"/>/sounds without synthesising.</summary>
    public static SoundDefinitions Parse(string contentRoot, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(errors);
        var definitions = new SoundDefinitions();
        var folder = Path.Combine(contentRoot, Folder);
        if (!Directory.Exists(folder))
        {
            errors.Add(Folder + "/", 0, "", null, "the sounds folder is missing; expected JSON files of sounds and songs there");
            return definitions;
        }

        var files = Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            var shown = ContentFiles.DisplayPath(contentRoot, path);
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(shown, 0, "", null, $"cannot be read: {e.Message}");
                continue;
            }

            ParseText(shown, text, errors, definitions);
        }

        return definitions;
    }

    /// <summary>Reads one file's text; <paramref name="file"/> is the name errors give. Adds to <paramref name="into"/> when given.</summary>
    public static SoundDefinitions ParseText(string file, string text, ContentErrors errors, SoundDefinitions? into = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(errors);
        var definitions = into ?? new SoundDefinitions();
        new SoundParser(file, errors, definitions).ParseText(text);
        return definitions;
    }

    /// <summary>
    /// Synthesises every sound and song. Each is independent, so they render side by side on the machine's
    /// cores: the dearest first and one at a time, so that the songs start at once on cores of their own
    /// and the short effects fill in around them; in list order the songs came last and queued behind
    /// one another on a single core.
    /// </summary>
    public static IReadOnlyDictionary<string, AudioClip> Synthesize(SoundDefinitions definitions, int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        var jobs = Jobs(definitions, sampleRate);
        var clips = new AudioClip[jobs.Count];
        var order = Partitioner.Create(Enumerable.Range(0, jobs.Count), EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(order, i => clips[i] = jobs[i].Render());
        var byName = new Dictionary<string, AudioClip>(clips.Length, StringComparer.Ordinal);
        foreach (var clip in clips)
        {
            byName[clip.Name] = clip;
        }

        return byName;
    }

    /// <summary>One render per sound and song, the dearest first.</summary>
    private static List<(double Cost, string Name, Func<AudioClip> Render)> Jobs(SoundDefinitions definitions, int sampleRate)
    {
        var jobs = new List<(double Cost, string Name, Func<AudioClip> Render)>();
        foreach (var sound in definitions.Sounds)
        {
            jobs.Add((Cost(sound), sound.Name, () => Synthesizer.Render(sound, sampleRate)));
        }

        foreach (var song in definitions.Songs)
        {
            // A song's notes, mixing and echo cost far more per second than an effect's layers.
            jobs.Add((song.LoopLength * (song.Instruments.Count + 1) * 10, song.Name, () => SongRenderer.Render(song, sampleRate)));
        }

        jobs.Sort((a, b) => b.Cost.CompareTo(a.Cost));
        return jobs;
    }

    /// <summary>Seconds of layers to render: a rough measure of what the effect costs.</summary>
    private static double Cost(SoundEffect sound)
    {
        var seconds = 0.0;
        foreach (var layer in sound.Layers)
        {
            seconds += layer.End - layer.delay;
        }

        return seconds;
    }
}
