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
        output.WriteLine($"level {level}: {run.GameSeconds:0.0} s of game time, {plays} plays, {run.Mix.Starts.Count} voices started, mixed as the device gets them");
        output.Write(run.Mix.Report());
        if (ShotRise(run) is { } rise)
        {
            output.WriteLine($"a shot lifts the mix by a median {rise.Decibels:0.0} dB ({rise.Shots} shots: RMS of the 60 ms after against the 50 ms before)");
        }
        if (args.Count > 2)
        {
            using var file = File.Create(args[2]);
            WavWriter.Write(run.Mix.MasterClip($"level {level}"), file);
            output.WriteLine($"master written to {args[2]}");
        }

        return 0;
    }

    // How far each shot stands out of what was sounding: the master's level just after it against just before.
    private static (double Decibels, int Shots)? ShotRise(LevelMixCapture.Result run)
    {
        var master = run.Mix.Master;
        var rate = run.Mix.SampleRate;
        // The two limiters hold the output back by their look-ahead.
        var lag = 2 * (int)MathF.Round(0.005f * rate);
        var rises = new List<double>();
        foreach (var (clip, frame) in run.Mix.Starts.Where(s => s.Clip.StartsWith("gun_", StringComparison.Ordinal) && s.Clip.EndsWith("_fire", StringComparison.Ordinal)))
        {
            var at = (int)frame + lag;
            var before = Rms(master, at - (rate / 20), at);
            var after = Rms(master, at, at + (rate * 6 / 100));
            if (before > 0 && after > 0)
            {
                rises.Add(20 * Math.Log10(after / before));
            }
        }

        rises.Sort();
        return rises.Count == 0 ? null : (rises[rises.Count / 2], rises.Count);
    }

    private static double Rms(IReadOnlyList<float> stereo, int fromFrame, int toFrame)
    {
        if (fromFrame < 0 || toFrame * 2 > stereo.Count)
        {
            return 0;
        }

        var sum = 0.0;
        for (var i = fromFrame * 2; i < toFrame * 2; i++)
        {
            sum += stereo[i] * stereo[i];
        }

        return Math.Sqrt(sum / ((toFrame - fromFrame) * 2));
    }
}
