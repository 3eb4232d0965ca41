using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Hollowtide.Engine.Tests.Storage;

public sealed class SavedValuesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hollowtide-saves-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly CaptureLogSink _capture = new();

    public SavedValuesTests()
    {
        Directory.CreateDirectory(_folder);
        _log.AddSink(_capture);
    }

    private string SavePath => Path.Combine(_folder, "save.db");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Values_survive_dispose_and_reopen()
    {
        using (var first = SavedValues.Open(SavePath, _log))
        {
            first.SetInt("best", 1234);
            first.SetInt("low", int.MinValue);
            first.SetInt("high", int.MaxValue);
            first.SetString("name", "Mara ünd 日本");
            first.SetString("blank", "");
            first.SetInt("changed", 1);
            first.SetInt("changed", 2);
        }

        using var second = SavedValues.Open(SavePath, _log);
        Assert.Equal(SavePath, second.FilePath);
        Assert.Equal(1234, second.GetInt("best"));
        Assert.Equal(int.MinValue, second.GetInt("low"));
        Assert.Equal(int.MaxValue, second.GetInt("high"));
        Assert.Equal("Mara ünd 日本", second.GetString("name"));
        Assert.True(second.HasKey("blank"));
        Assert.Equal("", second.GetString("blank", "fallback"));
        Assert.Equal(2, second.GetInt("changed"));
        Assert.Empty(_capture.Lines);
    }

    [Fact]
    public void A_write_is_on_disk_before_the_setter_returns()
    {
        var running = SavedValues.Open(SavePath, _log);
        running.SetInt("wave", 7);
        running.SetString("weapon", "shotgun");

        // A second instance on the same file while the first is never disposed, as after a killed process.
        using (var next = SavedValues.Open(SavePath, _log))
        {
            Assert.Equal(7, next.GetInt("wave"));
            Assert.Equal("shotgun", next.GetString("weapon"));
        }

        // The files as they lie on disk right now, opened elsewhere with no shared memory: crash recovery.
        var copy = Path.Combine(_folder, "copy", "save.db");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(SavePath, copy);
        File.Copy(SavePath + "-wal", copy + "-wal");
        using (var recovered = SavedValues.Open(copy, _log))
        {
            Assert.Equal(7, recovered.GetInt("wave"));
            Assert.Equal("shotgun", recovered.GetString("weapon"));
        }

        running.Dispose();
        Assert.Empty(_capture.Lines);
    }

    [Fact]
    public void Missing_keys_and_keys_of_the_other_type_read_as_the_default()
    {
        using var values = SavedValues.Open(SavePath, _log);
        values.SetInt("kills", 42);
        values.SetString("title", "Survivor");

        Assert.Equal(0, values.GetInt("nothing"));
        Assert.Equal(-1, values.GetInt("nothing", -1));
        Assert.Equal("", values.GetString("nothing"));
        Assert.False(values.HasKey("nothing"));

        Assert.Equal("none", values.GetString("kills", "none"));
        Assert.Equal(5, values.GetInt("title", 5));
        Assert.True(values.HasKey("kills"));
        Assert.True(values.HasKey("title"));

        // The last setter decides the type, on disk too.
        values.SetString("kills", "many");
        values.Dispose();
        using var reopened = SavedValues.Open(SavePath, _log);
        Assert.Equal("many", reopened.GetString("kills"));
        Assert.Equal(0, reopened.GetInt("kills"));
    }

    [Fact]
    public void Deletions_are_persisted()
    {
        using (var values = SavedValues.Open(SavePath, _log))
        {
            values.SetInt("a", 1);
            values.SetInt("b", 2);
            values.SetString("c", "three");
            values.DeleteKey("a");
            values.DeleteKey("never-set");
            Assert.False(values.HasKey("a"));
        }

        using (var values = SavedValues.Open(SavePath, _log))
        {
            Assert.False(values.HasKey("a"));
            Assert.Equal(2, values.GetInt("b"));
            values.DeleteAll();
            Assert.False(values.HasKey("b"));
            values.SetInt("after", 9);
        }

        using var last = SavedValues.Open(SavePath, _log);
        Assert.False(last.HasKey("b"));
        Assert.False(last.HasKey("c"));
        Assert.Equal(9, last.GetInt("after"));
    }

    [Theory]
    [InlineData("it's")]
    [InlineData("\"quoted\"")]
    [InlineData("x'); DROP TABLE saved_values; --")]
    [InlineData("' OR '1'='1")]
    [InlineData("$key")]
    [InlineData("")]
    [InlineData("Best Score (hard)")]
    public void Keys_are_stored_literally(string key)
    {
        using (var values = SavedValues.Open(SavePath, _log))
        {
            values.SetInt("bystander", 1);
            values.SetString(key, key);
            values.SetString(key + "-gone", "x");
            values.DeleteKey(key + "-gone");
        }

        using var reopened = SavedValues.Open(SavePath, _log);
        Assert.Equal(key, reopened.GetString(key));
        Assert.False(reopened.HasKey(key + "-gone"));
        Assert.Equal(1, reopened.GetInt("bystander"));
        Assert.Empty(_capture.Lines);
    }

    public static TheoryData<string> BrokenFiles => ["garbage", "truncated"];

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_save_is_moved_aside_and_play_goes_on_with_defaults(string kind)
    {
        if (kind == "garbage")
        {
            File.WriteAllText(SavePath, "this is not a database, it is a shopping list: ammo, bandages");
            File.WriteAllText(SavePath + "-wal", "a journal that belongs to the broken file");
        }
        else
        {
            WriteTruncatedDatabase(SavePath);
        }

        var original = File.ReadAllBytes(SavePath);
        var clock = new FixedClock(new DateTimeOffset(2031, 10, 31, 23, 59, 7, TimeSpan.Zero));

        using (var values = SavedValues.Open(SavePath, _log, clock))
        {
            var aside = SavePath + ".corrupt-20311031-235907";
            var warning = Assert.Single(_capture.Warnings);
            Assert.Contains(SavePath + "'", warning);
            Assert.Contains(aside, warning);
            Assert.Equal(original, File.ReadAllBytes(aside));
            if (kind == "garbage")
            {
                Assert.Equal("a journal that belongs to the broken file", File.ReadAllText(aside + "-wal"));
            }

            Assert.Equal(SavePath, values.FilePath);
            Assert.False(values.HasKey("score-0"));
            Assert.Equal(10, values.GetInt("score-0", 10));
            values.SetInt("fresh", 3);
        }

        using var reopened = SavedValues.Open(SavePath, _log);
        Assert.Equal(3, reopened.GetInt("fresh"));
        Assert.Single(_capture.Warnings);
        Assert.Empty(_capture.Errors);
    }

    [Fact]
    public void A_second_broken_save_in_the_same_second_gets_its_own_name()
    {
        var clock = new FixedClock(new DateTimeOffset(2031, 1, 2, 3, 4, 5, TimeSpan.Zero));
        var stamp = SavePath + ".corrupt-20310102-030405";

        File.WriteAllText(SavePath, "first broken file");
        SavedValues.Open(SavePath, _log, clock).Dispose();
        File.WriteAllText(SavePath, "second broken file");
        SavedValues.Open(SavePath, _log, clock).Dispose();

        Assert.Equal("first broken file", File.ReadAllText(stamp));
        Assert.Equal("second broken file", File.ReadAllText(stamp + "-2"));
        Assert.Contains(stamp + "-2", _capture.Warnings.Last());
    }

    [Fact]
    public void A_folder_where_no_save_can_be_created_falls_back_to_memory()
    {
        // A plain file in place of the folder: no permission bit, and no root account, can write below it.
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "save.db");

        using var values = SavedValues.Open(path, _log);

        Assert.Null(values.FilePath);
        Assert.Contains(path, Assert.Single(_capture.Warnings));
        values.SetInt("wave", 4);
        values.DeleteKey("other");
        Assert.Equal(4, values.GetInt("wave"));
        Assert.Empty(_capture.Errors);
    }

    [Fact]
    public void A_failed_write_is_logged_kept_in_memory_and_retried_later()
    {
        using var values = SavedValues.Open(SavePath, _log);

        using (var rival = new SqliteConnection($"Data Source={SavePath};Pooling=False"))
        {
            rival.Open();
            using var hold = rival.CreateCommand();
            hold.CommandText = "BEGIN IMMEDIATE";
            hold.ExecuteNonQuery();

            values.SetInt("best", 50);
            values.SetString("name", "Ash");

            Assert.Equal(50, values.GetInt("best"));
            Assert.Equal("Ash", values.GetString("name"));
            var error = Assert.Single(_capture.Errors);
            Assert.Contains("'best'", error);
            Assert.Contains(SavePath, error);
        }

        // The same value again must still reach the disk, since the first try never did.
        values.SetInt("best", 50);
        Assert.Contains(_capture.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("works again"));

        using var reopened = SavedValues.Open(SavePath, _log);
        Assert.Equal(50, reopened.GetInt("best"));
        Assert.False(reopened.HasKey("name"));
    }

    [Fact]
    public void Stored_values_of_another_type_read_as_defaults_with_a_warning()
    {
        SavedValues.Open(SavePath, _log).Dispose();
        using (var other = new SqliteConnection($"Data Source={SavePath};Pooling=False"))
        {
            other.Open();
            using var insert = other.CreateCommand();
            insert.CommandText =
                "INSERT INTO saved_values (key, value) VALUES ('ratio', 0.5), ('blob', x'00'), ('huge', 1099511627776), ('ok', 3)";
            insert.ExecuteNonQuery();
        }

        using var values = SavedValues.Open(SavePath, _log);

        Assert.Equal(3, values.GetInt("ok"));
        Assert.Equal(-1, values.GetInt("huge", -1));
        Assert.False(values.HasKey("ratio"));
        var warning = Assert.Single(_capture.Warnings);
        Assert.Contains("'ratio'", warning);
        Assert.Contains("'blob'", warning);
        Assert.Contains("'huge'", warning);
    }

    [Fact]
    public void The_in_memory_store_keeps_values_without_a_file()
    {
        using var values = SavedValues.InMemory();
        values.SetInt("a", 1);
        values.SetString("b", "two");
        values.DeleteKey("a");

        Assert.Null(values.FilePath);
        Assert.False(values.HasKey("a"));
        Assert.Equal("two", values.GetString("b"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    /// <summary>A real save with enough rows to span pages, cut off halfway as by a failed copy.</summary>
    private void WriteTruncatedDatabase(string path)
    {
        var log = new Log();
        using (var values = SavedValues.Open(path, log))
        {
            for (var i = 0; i < 400; i++)
            {
                values.SetString("score-" + i, new string('x', 40));
            }
        }

        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 8192, "the fixture must span several pages");
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
