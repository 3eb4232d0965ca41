using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Content;

namespace Hollowtide.Bench;

/// <summary>
/// Writes every synthesized clip as a WAV file for listening, with its length and levels:
/// <c>dotnet run -c Release --project bench/Hollowtide.Bench -- wav DIR [CONTENT]</c>.
/// </summary>
internal static class SoundWriter
{
    public static int Write(string folder, string? content)
    {
        SoundDefinitions definitions;
        try
        {
            definitions = Parse(content ?? ContentFolder.Find());
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        Directory.CreateDirectory(folder);
        var clips = SoundLibrary.Synthesize(definitions);
        Console.WriteLine($"{"clip",-16} {"length s",9} {"peak",6} {"rms",6}");
        foreach (var (name, clip) in clips.OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            var (peak, rms) = Levels(clip.Samples);
            Console.WriteLine($"{name,-16} {clip.Length,9:0.000} {peak,6:0.000} {rms,6:0.000}");
            WavWriter.Write(clip, Path.Combine(folder, name + ".wav"));
        }

        Console.WriteLine($"wrote {clips.Count} WAV files to {Path.GetFullPath(folder)}");
        return 0;
    }

    /// <summary>Reads the sound files of a content folder; their errors, if any, become the exception's message.</summary>
    public static SoundDefinitions Parse(string content)
    {
        var errors = new ContentErrors();
        var definitions = SoundLibrary.Parse(content, errors);
        return errors.Count == 0 ? definitions : throw new InvalidDataException(string.Join(Environment.NewLine, errors.All));
    }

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
}
