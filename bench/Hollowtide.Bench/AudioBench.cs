/*
 * Measures how long the game's sounds and songs take to parse and synthesize, then prints a table
 * of every clip and optionally writes the clips as WAV files. The public Run passes Options to the
 * private one, which returns 0 when done, 1 for content errors and 2 for bad arguments or no
 * content folder. The order matters: the first parse and the first synthesis are reported as cold,
 * so nothing may synthesize before them. Later runs compare SoundLibrary's whole synthesis with a
 * plain loop over the renderers.
 */
using System.Diagnostics;
using System.Globalization;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Audio.Synthesis;
using Hollowtide.Engine.Content;

namespace Hollowtide.Bench;

/// <summary>
/// Times the synthesis of the game's sounds, as it runs at game start, and can write every clip as a WAV
/// for listening: <c>dotnet run -c Release --project bench/Hollowtide.Bench audio [--wav DIR] [--runs N] [--content DIR]</c>.
/// </summary>
public static class AudioBench
{
    /// <summary>The command line's options, given by the harness.</summary>
    public static IReadOnlyList<string> Options { get; set; } = [];

    /// <summary>
    /// Keeps the higher exit code, so a success here can't hide a failure already recorded: 2
    /// followed by 0 stays 2.
    /// </summary>
    public static void Run() => Environment.ExitCode = Math.Max(Environment.ExitCode, Run(Options));

    private static int Run(IReadOnlyList<string> args)
    {
        string? wavFolder = null;
        string? content = null;
        var runs = 15;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                // The guard requires a following value, so a trailing "--wav" falls through to the
                // unknown-argument error. The increment consumes the value, which keeps the loop
                // from reading it as an option.
                case "--wav" when i + 1 < args.Count: wavFolder = args[++i]; break;
                case "--content" when i + 1 < args.Count: content = args[++i]; break;
                case "--runs" when i + 1 < args.Count: runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'; expected --wav DIR, --runs N or --content DIR");
                    return 2;
            }
        }

        // A folder given on the command line wins; the search runs only without one.
        content ??= FindContent();
        if (content is null)
        {
            Console.Error.WriteLine("no content folder found; pass --content DIR");
            return 2;
        }

        var errors = new ContentErrors();
        var parse = Stopwatch.StartNew();
        var definitions = SoundLibrary.Parse(content, errors);
        parse.Stop();
        foreach (var error in errors.All)
        {
            Console.Error.WriteLine(error);
        }

        // Stops before any synthesis, so timings never describe an incomplete set of sounds.
        if (errors.Count > 0)
        {
            return 1;
        }

        Console.WriteLine($"parse: {parse.Elapsed.TotalMilliseconds:0.0} ms (first run, cold)");

        // The first run is what the game pays at start, compilation included; then the median of several.
        var cold = Stopwatch.StartNew();
        _ = SoundLibrary.Synthesize(definitions);
        Console.WriteLine($"first synthesis (cold, as at game start): {cold.Elapsed.TotalMilliseconds:0.0} ms");
        var parallel = new List<double>();
        var serial = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            // Each pass takes one sample of both methods, so a slow spell on the machine tends to
            // touch both series rather than one.
            var watch = Stopwatch.StartNew();
            _ = SoundLibrary.Synthesize(definitions);
            parallel.Add(watch.Elapsed.TotalMilliseconds);

            // Restart clears the elapsed time, so the serial sample excludes the synthesis just
            // measured.
            watch.Restart();
            foreach (var sound in definitions.Sounds)
            {
                _ = Synthesizer.Render(sound);
            }

            foreach (var song in definitions.Songs)
            {
                _ = SongRenderer.Render(song);
            }

            serial.Add(watch.Elapsed.TotalMilliseconds);
        }

        Console.WriteLine($"synthesis of {definitions.Sounds.Count} sounds and {definitions.Songs.Count} songs, median of {runs}:");
        Console.WriteLine($"  on all cores ({Environment.ProcessorCount}): {Median(parallel):0.0} ms");
        Console.WriteLine($"  on one core: {Median(serial):0.0} ms");

        // These clips supply the table's length, peak and rms; its ms column comes from rendering
        // each clip once more by itself.
        var clips = SoundLibrary.Synthesize(definitions);
        Console.WriteLine();
        Console.WriteLine($"{"clip",-16} {"length s",9} {"peak",6} {"rms",6} {"ms",7}");
        foreach (var (name, clip) in clips.OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            var watch = Stopwatch.StartNew();
            // Clips carry only a name, so it is looked up among the sounds first and then the
            // songs. A name found in neither makes First throw.
            if (definitions.Sounds.FirstOrDefault(s => s.Name == name) is { } sound)
            {
                _ = Synthesizer.Render(sound);
            }
            else
            {
                _ = SongRenderer.Render(definitions.Songs.First(s => s.Name == name));
            }

            // Read before the levels are computed or a WAV is written, so neither counts towards
            // the clip's time.
            var ms = watch.Elapsed.TotalMilliseconds;
            var (peak, rms) = Levels(clip.Samples);
            Console.WriteLine($"{name,-16} {clip.Length,9:0.000} {peak,6:0.000} {rms,6:0.000} {ms,7:0.0}");
            if (wavFolder is not null)
            {
                WavWriter.Write(clip, Path.Combine(wavFolder, name + ".wav"));
            }
        }

        if (wavFolder is not null)
        {
            Console.WriteLine($"wrote {clips.Count} WAV files to {Path.GetFullPath(wavFolder)}");
        }

        return 0;
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one value. With 15 values it takes index
    /// 7, the true middle; with 4 it takes index 2, the upper of the middle two.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>
    /// Peak is the largest absolute sample and rms the root of the mean square: samples 1 and 0
    /// give 1 and about 0.707. No samples gives 0 for both, avoiding a division of zero by zero.
    /// </summary>
    private static (float Peak, float Rms) Levels(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        var sum = 0.0;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * s;
        }

        return (peak, samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length));
    }

    /// <summary>
    /// Searches upwards for the folder with the solution file. Null means none was found, which the
    /// caller turns into exit code 2.
    /// </summary>
    private static string? FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Hollowtide.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        return null;
    }
}
