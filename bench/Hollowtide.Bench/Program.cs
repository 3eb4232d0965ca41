namespace Hollowtide.Bench;

/// <summary>Runs the engine's benchmarks: <c>dotnet run -c Release --project bench/Hollowtide.Bench [name ...] [level number ...] [--option value ...]</c>.</summary>
public static class Program
{
    // Numbers among the names pick the levels of the level benchmark ("level 2 3"); none means all.
    private static readonly List<int> s_levels = [];

    // One line per benchmark; with no names given, all of them run.
    private static readonly (string Name, Action Run)[] s_benchmarks =
    [
        ("frame", FrameBench.Run),
        ("animation", AnimationBench.Run),
        ("content", ContentBench.Run),
        ("audio", AudioBench.Run),
        ("physics", () => PhysicsBench.Run([100, 1_000, 2_000, 10_000], Console.Out)),
        ("level", () => LevelBench.Run(s_levels, Console.Out)),
    ];


    public static int Main(string[] args)
    {
        // Options ("--wav DIR") go to the benchmarks that read them; every other word names a benchmark.
        var names = new List<string>();
        var options = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                options.Add(args[i]);
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    options.Add(args[++i]);
                }
            }
            else if (int.TryParse(args[i], out var level))
            {
                s_levels.Add(level);
            }
            else
            {
                names.Add(args[i]);
            }
        }

        var unknown = names.Where(a => !s_benchmarks.Any(b => b.Name == a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"Unknown benchmark(s): {string.Join(", ", unknown)}. Known: {string.Join(", ", s_benchmarks.Select(b => b.Name))}");
            return 2;
        }

        AudioBench.Options = options;
        foreach (var (name, run) in s_benchmarks)
        {
            if (names.Count == 0 || names.Contains(name))
            {
                run();
            }
        }

        return Environment.ExitCode;
    }
}
