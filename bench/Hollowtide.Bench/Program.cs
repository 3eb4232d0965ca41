using Hollowtide.Bench;

// Physics benchmarks: queries and the trigger pass at several world sizes, and the same queries on the
// reference engine over the same world. Run in Release: dotnet run -c Release --project bench/Hollowtide.Bench
var sizes = args.Length > 0 ? args.Select(int.Parse).ToArray() : [100, 1_000, 2_000, 10_000];
PhysicsBench.Run(sizes, Console.Out);
