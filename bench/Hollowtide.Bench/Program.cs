namespace Hollowtide.Bench;

/// <summary>Runs the engine's benchmarks: <c>dotnet run -c Release --project bench/Hollowtide.Bench [name ...]</c>.</summary>
public static class Program
{
    // One line per benchmark; with no names given, all of them run.
    private static readonly (string Name, Action Run)[] s_benchmarks =
    [
        ("frame", FrameBench.Run),
        ("animation", AnimationBench.Run),
        ("content", ContentBench.Run),
    ];

    public static int Main(string[] args)
    {
        var unknown = args.Where(a => !s_benchmarks.Any(b => b.Name == a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"Unknown benchmark(s): {string.Join(", ", unknown)}. Known: {string.Join(", ", s_benchmarks.Select(b => b.Name))}");
            return 2;
        }

        foreach (var (name, run) in s_benchmarks)
        {
            if (args.Length == 0 || args.Contains(name))
            {
                run();
            }
        }

        return 0;
    }
}
