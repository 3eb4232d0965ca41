namespace Hollowtide.Bench;

/// <summary>Runs the engine's benchmarks: <c>dotnet run -c Release --project bench/Hollowtide.Bench [frame|audio]</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        if (which is "all" or "frame")
        {
            FrameBench.Run();
        }

        if (which is "all" or "audio")
        {
            var status = AudioBench.Run(args.Length > 1 ? args[1..] : []);
            if (status != 0)
            {
                return status;
            }
        }

        return 0;
    }
}
