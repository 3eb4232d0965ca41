using BenchmarkDotNet.Attributes;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Storage;

namespace Hollowtide.Bench;

/// <summary>
/// One committed saved-value write on a real save file, as a shot does when it stores the bullets
/// left; the goal is 50 µs or less. The value changes every time, so each call commits.
/// </summary>
public class SavedValuesBenchmarks
{
    private string _folder = null!;
    private SavedValues _values = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("hollowtide-save-bench-").FullName;
        _values = SavedValues.Open(Path.Combine(_folder, "save.db"), new Log());
        for (var i = 0; i < 200; i++)
        {
            _values.SetInt("filler" + i, i);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _values.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "saved values: one committed integer write")]
    public void CommittedIntWrite() => _values.SetInt("gunIDrifle", ++_next);

    [Benchmark(Description = "saved values: one committed string write")]
    public void CommittedStringWrite() => _values.SetString("GUNTYPEtypeA", (++_next & 1) == 0 ? "rifle" : "shotgun");
}
