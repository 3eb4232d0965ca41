using System.Globalization;
using Hollowtide.Engine.Audio;

namespace Hollowtide.Bench;

/// <summary>
/// Captures a level played by the bot, mixed through the recorder exactly as the sound device gets it,
/// and prints each bus's and the master's peak, samples at full scale and loudness:
/// <c>dotnet run -c Release --project bench/Hollowtide.Bench -- mix LEVEL [SECONDS] [WAV]</c>. With
/// <c>WAV</c> the master is written there as 16-bit stereo to listen to.
/// </summary>
internal static class MixBench
{
    private const double DefaultSeconds = 75;

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count == 0 || !int.TryParse(args[0], CultureInfo.InvariantCulture, out var level))
        {
            Console.Error.WriteLine("mix: expected a level number, then seconds of game time and a WAV file (both optional)");
            return 2;
        }

        var seconds = DefaultSeconds;
        if (args.Count > 1 && !double.TryParse(args[1], CultureInfo.InvariantCulture, out seconds))
        {
            Console.Error.WriteLine($"mix: '{args[1]}' is not a number of seconds");
            return 2;
        }

        var run = LevelMixCapture.Run(level, seconds);
        var plays = run.Events.Count(e => e.Kind == AudioEventKind.Play);
        output.WriteLine($"level {level}: {run.GameSeconds:0.0} s of game time, {plays} plays, mixed as the device gets them");
        output.Write(run.Mix.Report());
        if (args.Count > 2)
        {
            using var file = File.Create(args[2]);
            WavWriter.Write(run.Mix.MasterClip($"level {level}"), file);
            output.WriteLine($"master written to {args[2]}");
        }

        return 0;
    }
}
