/*
 * Benchmarks reading the sound files and rendering them, through SoundLibrary as a whole and one
 * by one. Setup parses once, so both synthesis benchmarks work from the same definitions and leave
 * file reading out of their time.
 */
using BenchmarkDotNet.Attributes;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Audio.Synthesis;
using Hollowtide.Engine.Content;

namespace Hollowtide.Bench;

/// <summary>The synthesis of the game's sounds and songs, as it runs at game start: on all cores, and on one.</summary>
public class AudioBenchmarks
{
    private string _content = null!;
    private SoundDefinitions _definitions = null!;

    [GlobalSetup]
    public void Setup()
    {
        _content = ContentFolder.Find();
        _definitions = SoundWriter.Parse(_content);
    }

    /// <summary>
    /// Takes a new error list per call, so errors can't pile up across iterations.
    /// </summary>
    [Benchmark(Description = "sounds: read the sound files")]
    public SoundDefinitions Parse() => SoundLibrary.Parse(_content, new ContentErrors());

    [Benchmark(Description = "sounds: synthesize everything, all cores")]
    public object SynthesizeAllCores() => SoundLibrary.Synthesize(_definitions);

    [Benchmark(Description = "sounds: synthesize everything, one core")]
    public int SynthesizeOneCore()
    {
        // Returning the total sample count gives BenchmarkDotNet a result to consume, so the
        // rendering can't be dropped as unused.
        var samples = 0;
        foreach (var sound in _definitions.Sounds)
        {
            samples += Synthesizer.Render(sound).Samples.Length;
        }

        foreach (var song in _definitions.Songs)
        {
            samples += SongRenderer.Render(song).Samples.Length;
        }

        return samples;
    }
}
