using BenchmarkDotNet.Running;

namespace Hollowtide.Bench;

/// <summary>
/// Runs the engine's micro-benchmarks on BenchmarkDotNet:
/// <c>dotnet run -c Release --project bench/Hollowtide.Bench -- --filter '*Physics*'</c>;
/// <c>-- wav DIR</c> writes every synthesized sound as a WAV file instead;
/// <c>-- level [N ...]</c> plays whole levels with the bot on our own harness (all levels when none is named);
/// <c>-- mix LEVEL [SECONDS] [WAV]</c> captures a level's mix and measures it per bus;
/// <c>-- alloc [N ...]</c> measures the managed bytes per frame of levels played by the bot.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["wav", var folder, ..])
        {
            return SoundWriter.Write(folder, args.Length > 2 ? args[2] : null);
        }

        if (args is ["mix", ..])
        {
            return MixBench.Run(args[1..], Console.Out);
        }

        if (args is ["level" or "crowd" or "alloc", ..])
        {
            var numbers = new List<int>();
            foreach (var word in args.Skip(1))
            {
                if (!int.TryParse(word, out var number))
                {
                    Console.Error.WriteLine($"{args[0]}: '{word}' is not a number");
                    return 2;
                }

                numbers.Add(number);
            }

            switch (args[0])
            {
                case "level":
                    LevelBench.Run(numbers, Console.Out);
                    break;
                case "alloc":
                    AllocBench.Run(numbers, Console.Out);
                    break;
                default:
                    CrowdBench.Run(numbers, Console.Out);
                    break;
            }

            return Environment.ExitCode;
        }

        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, BenchConfig.Create());
        return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
    }
}
