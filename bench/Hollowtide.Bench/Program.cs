using BenchmarkDotNet.Running;

namespace Hollowtide.Bench;

/// <summary>
/// Runs the engine's micro-benchmarks on BenchmarkDotNet:
/// <c>dotnet run -c Release --project bench/Hollowtide.Bench -- --filter '*Physics*'</c>;
/// <c>-- wav DIR</c> writes every synthesized sound as a WAV file instead.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["wav", var folder, ..])
        {
            return SoundWriter.Write(folder, args.Length > 2 ? args[2] : null);
        }

        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, BenchConfig.Create());
        return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
    }
}
