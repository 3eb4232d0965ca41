using BenchmarkDotNet.Attributes;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Hollowtide.Bench;

/// <summary>
/// One committed saved-value write on a real save file, as a shot does when it stores the bullets
/// left; the goal is 50 µs or less. The value changes every time, so each call commits. The last
/// benchmark writes while another program holds the save's write lock: the write must come back at
/// once (kept in memory for later), never wait on the lock.
/// </summary>
public class SavedValuesBenchmarks
{
    private string _folder = null!;
    private SavedValues _values = null!;
    private SavedValues _locked = null!;
    private SqliteConnection _rival = null!;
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

        var lockedPath = Path.Combine(_folder, "locked.db");
        _locked = SavedValues.Open(lockedPath, new Log());
        _rival = new SqliteConnection($"Data Source={lockedPath};Pooling=False");
        _rival.Open();
        using var hold = _rival.CreateCommand();
        hold.CommandText = "BEGIN IMMEDIATE";
        hold.ExecuteNonQuery();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rival.Dispose();
        _locked.Dispose();
        _values.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "saved values: one committed integer write")]
    public void CommittedIntWrite() => _values.SetInt("gunIDrifle", ++_next);

    [Benchmark(Description = "saved values: one write while another program holds the lock")]
    public void WriteRefusedByALock() => _locked.SetInt("gunIDrifle", ++_next);

    [Benchmark(Description = "saved values: one committed string write")]
    public void CommittedStringWrite() => _values.SetString("GUNTYPEtypeA", (++_next & 1) == 0 ? "rifle" : "shotgun");
}
