/*
 * Exercises SavedValues, a store of int and string values in an SQLite file, against real files.
 * The usual path is to write through one store, dispose it, and read the values back through a
 * second one on the same path; other tests get in the way with broken bytes, a rival connection or
 * read-only files. The captured log is part of the result, so tests check how many warnings came
 * and what they name. xUnit builds a new instance for each case, which gives each one its own
 * folder and log, and the two clocks at the end control time.
 */
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Hollowtide.Engine.Tests.Storage;

public sealed class SavedValuesTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test cases that run at the same time out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hollowtide-saves-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly CaptureLogSink _capture = new();

    public SavedValuesTests()
    {
        Directory.CreateDirectory(_folder);
        _log.AddSink(_capture);
    }

    private string SavePath => Path.Combine(_folder, "save.db");

    /// <summary>
    /// Runs after the test method has ended, when the stores held by its using declarations are
    /// already closed.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_committed_write_allocates_nothing()
    {
        // Every coin spent and every shot writes: the write path must not feed the collector.
        using (var values = SavedValues.Open(SavePath, _log))
        {
            // Counting up gives each write a new value, so the result cannot come from a store
            // that skips unchanged values.
            var coins = 0;
            values.SetString("gun", "rifle");
            values.SetString("gun", "pistolet à eau");
            var least = AllocationMeter.LeastBytesPerWindow(() =>
            {
                for (var i = 0; i < 20; i++)
                {
                    values.SetInt("coins", ++coins);
                }
            });
            Assert.Equal(0, least);
        }

        using var reopened = SavedValues.Open(SavePath, _log);
        // Twenty writes in each of three windows make 60. The number depends on the meter's
        // default window count and on it running no extra pass.
        Assert.Equal(60, reopened.GetInt("coins"));
        Assert.Equal("pistolet à eau", reopened.GetString("gun"));
    }

    [Fact]
    public void Values_survive_dispose_and_reopen()
    {
        using (var first = SavedValues.Open(SavePath, _log))
        {
            first.SetInt("best", 1234);
            // The two ends of the int range show that nothing is narrowed or wrapped on the way to
            // the file and back.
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
        // Opening, writing and reopening a healthy save logs nothing at all, not even an info
        // line.
        Assert.Empty(_capture.Lines);
    }

    [Fact]
    public void A_write_is_on_disk_before_the_setter_returns()
    {
        // Held without a using block, because it has to stay open while the file is read by others
        // below.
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
        // While a connection is open, committed rows may sit only in the write-ahead journal, so
        // it is copied too. The shared-memory index is left out, and SQLite rebuilds it from the
        // journal when the copy is opened.
        File.Copy(SavePath + "-wal", copy + "-wal");
        using (var recovered = SavedValues.Open(copy, _log))
        {
            Assert.Equal(7, recovered.GetInt("wave"));
            Assert.Equal("shotgun", recovered.GetString("weapon"));
        }

        // Closed before the log is checked, so that anything logged on closing would count as
        // well.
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

        // A key of the other type reads as the default passed in and is not converted, yet HasKey
        // still reports it.
        Assert.Equal("none", values.GetString("kills", "none"));
        Assert.Equal(5, values.GetInt("title", 5));
        Assert.True(values.HasKey("kills"));
        Assert.True(values.HasKey("title"));

        // The last setter decides the type, on disk too.
        values.SetString("kills", "many");
        // Closed here so the reopened store sees the file alone. The using declaration disposes it
        // again at the end, so Dispose has to bear a second call.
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
            // Deleting a key that was never set must pass without an exception.
            values.DeleteKey("never-set");
            Assert.False(values.HasKey("a"));
        }

        using (var values = SavedValues.Open(SavePath, _log))
        {
            Assert.False(values.HasKey("a"));
            Assert.Equal(2, values.GetInt("b"));
            values.DeleteAll();
            Assert.False(values.HasKey("b"));
            // Written after the clear, so it must outlive it: the reopened store has to find this
            // key and none of the earlier ones.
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
            // Would be lost if a key's text were run as SQL, for instance by the DROP TABLE key,
            // or by the OR key widening a delete to the whole table.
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

    /// <summary>
    /// Each name selects a way to break the file: plain text in its place, or a real database cut
    /// in half.
    /// </summary>
    public static TheoryData<string> BrokenFiles => ["garbage", "truncated"];

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_save_is_moved_aside_and_play_goes_on_with_defaults(string kind)
    {
        if (kind == "garbage")
        {
            File.WriteAllText(SavePath, "this is not a database, it is a shopping list: ammo, bandages");
            // The journal has to move along with its save. Left under the old name, it would lie
            // beside the new database.
            File.WriteAllText(SavePath + "-wal", "a journal that belongs to the broken file");
        }
        else
        {
            WriteTruncatedDatabase(SavePath);
        }

        // Read before the store is opened, because opening moves the file away.
        var original = File.ReadAllBytes(SavePath);
        var clock = new FixedClock(new DateTimeOffset(2031, 10, 31, 23, 59, 7, TimeSpan.Zero));

        using (var values = SavedValues.Open(SavePath, _log, clock))
        {
            var aside = SavePath + ".corrupt-20311031-235907";
            var warning = Assert.Single(_capture.Warnings);
            // The closing quote matters: the name of the file set aside begins with the same path,
            // so the path alone would also match there.
            Assert.Contains(SavePath + "'", warning);
            Assert.Contains(aside, warning);
            Assert.Equal(original, File.ReadAllBytes(aside));
            if (kind == "garbage")
            {
                Assert.Equal("a journal that belongs to the broken file", File.ReadAllText(aside + "-wal"));
            }

            Assert.Equal(SavePath, values.FilePath);
            // The first row of the truncated database is not rescued either; play starts again
            // from an empty store.
            Assert.False(values.HasKey("score-0"));
            Assert.Equal(10, values.GetInt("score-0", 10));
            values.SetInt("fresh", 3);
        }

        using var reopened = SavedValues.Open(SavePath, _log);
        Assert.Equal(3, reopened.GetInt("fresh"));
        // Still the one warning from the first open, so the replacement file is a sound database
        // that opens in silence.
        Assert.Single(_capture.Warnings);
        Assert.Empty(_capture.Errors);
    }

    [Fact]
    public void A_second_broken_save_in_the_same_second_gets_its_own_name()
    {
        // Both opens see the same second, so they arrive at the same stamp and the second must
        // find a free name. The single-digit parts also show that the stamp is padded with zeros.
        var clock = new FixedClock(new DateTimeOffset(2031, 1, 2, 3, 4, 5, TimeSpan.Zero));
        var stamp = SavePath + ".corrupt-20310102-030405";

        File.WriteAllText(SavePath, "first broken file");
        SavedValues.Open(SavePath, _log, clock).Dispose();
        File.WriteAllText(SavePath, "second broken file");
        SavedValues.Open(SavePath, _log, clock).Dispose();

        // The file set aside first keeps its content; the later one takes the suffix and does not
        // overwrite it.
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

        // A null path is how a store tells that it lives in memory only; setters and getters go on
        // working without an error.
        Assert.Null(values.FilePath);
        Assert.Contains(path, Assert.Single(_capture.Warnings));
        values.SetInt("wave", 4);
        values.DeleteKey("other");
        Assert.Equal(4, values.GetInt("wave"));
        Assert.Empty(_capture.Errors);
    }

    [Fact]
    public void A_write_the_save_refuses_is_warned_once_kept_in_memory_and_written_later_by_the_frame_loop()
    {
        var clock = new ManualClock();
        using var values = SavedValues.Open(SavePath, _log, clock);
        values.SetInt("stays", 1);

        // Without pooling, disposing the connection really closes it, which ends the open
        // transaction and frees the lock at the end of this block.
        using (var rival = new SqliteConnection($"Data Source={SavePath};Pooling=False"))
        {
            rival.Open();
            using var hold = rival.CreateCommand();
            // Takes the write lock at once and not at the first write. In the journal mode used
            // here, others can still read.
            hold.CommandText = "BEGIN IMMEDIATE";
            hold.ExecuteNonQuery();

            // Every kind of write while another program holds the write lock.
            values.SetInt("best", 50);
            values.SetString("name", "Ash");
            values.DeleteKey("stays");

            Assert.Equal(50, values.GetInt("best"));
            Assert.Equal("Ash", values.GetString("name"));
            Assert.True(values.HasUnsavedChanges);
            // Three changes were refused but only the first is reported, which is why the warning
            // names 'best'.
            var warning = Assert.Single(_capture.Warnings);
            Assert.Contains("'best'", warning);
            Assert.Contains(SavePath, warning);
            Assert.Empty(_capture.Errors);
        }

        // Too soon: the retry waits for its interval, then writes without any new Set.
        values.RetryUnsavedChanges();
        Assert.True(values.HasUnsavedChanges);
        // No time had passed at the first retry, so it was put off. The test only pins the
        // interval to somewhere above zero and at most 1.5 seconds.
        clock.Advance(TimeSpan.FromSeconds(1.5));
        values.RetryUnsavedChanges();
        Assert.False(values.HasUnsavedChanges);
        Assert.Contains(_capture.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("works again"));

        using var reopened = SavedValues.Open(SavePath, new Log());
        // All three kinds of change made under the lock have arrived: the int, the string and the
        // deletion.
        Assert.Equal(50, reopened.GetInt("best"));
        Assert.Equal("Ash", reopened.GetString("name"));
        Assert.False(reopened.HasKey("stays"));
    }

    [Fact]
    public void A_full_disk_keeps_every_change_in_memory_and_a_clear_made_meanwhile_reaches_the_disk_in_order()
    {
        var clock = new ManualClock();
        using (var values = SavedValues.Open(SavePath, _log, clock))
        {
            // Both values reach the file before the limit is set, so the later clear has something
            // on disk to remove.
            values.SetInt("coins", 10);
            values.SetInt("old", 1);

            // No page may be added: the next writes fail with SQLITE_FULL, as on a full disk.
            values.ExecuteForTest("PRAGMA max_page_count = 2");
            for (var i = 0; i < 50; i++)
            {
                values.SetString("big-" + i, new string('x', 2000));
            }

            // The order must survive until the retry: a clear replayed after the next line would
            // wipe coins, and a clear that got lost would bring "old" back.
            values.DeleteAll();
            values.SetInt("coins", 99);
            // One warning stands for the whole run of failed writes.
            Assert.Single(_capture.Warnings);
            Assert.Equal(99, values.GetInt("coins"));
            Assert.False(values.HasKey("big-3"));

            // Lifts the limit, as if space had been freed; the clock then has to pass the retry
            // interval before the pending changes are written.
            values.ExecuteForTest("PRAGMA max_page_count = 1000000");
            clock.Advance(TimeSpan.FromSeconds(2));
            values.RetryUnsavedChanges();
            Assert.False(values.HasUnsavedChanges);
        }

        using var reopened = SavedValues.Open(SavePath, new Log());
        Assert.Equal(99, reopened.GetInt("coins"));
        Assert.False(reopened.HasKey("old"));
        Assert.False(reopened.HasKey("big-0"));
    }

    [Fact]
    public void A_save_another_program_has_locked_is_read_left_untouched_and_played_on_in_memory()
    {
        // Uses a log of its own, so that the captured lines come only from the store under test.
        using (var first = SavedValues.Open(SavePath, new Log()))
        {
            first.SetInt("coins", 500);
            first.SetInt("LevelReached", 4);
        }

        using var rival = new SqliteConnection($"Data Source={SavePath};Pooling=False");
        rival.Open();
        using (var hold = rival.CreateCommand())
        {
            // An exclusive lock that outlasts the write, so no other connection may even read.
            hold.CommandText = "PRAGMA locking_mode = EXCLUSIVE; UPDATE saved_values SET value = 600 WHERE key = 'coins'";
            hold.ExecuteNonQuery();
        }

        // Taken after the rival's update, so that any later difference can come only from the
        // store opened next.
        var before = FolderSnapshot();
        using (var values = SavedValues.Open(SavePath, _log))
        {
            Assert.Null(values.FilePath);
            // The answer is 600 and not 500: the rival's committed change is seen although its
            // lock keeps other connections from reading.
            Assert.Equal(600, values.GetInt("coins"));
            Assert.Equal(4, values.GetInt("LevelReached"));
            values.SetInt("coins", 1);
            Assert.Equal(1, values.GetInt("coins"));
            var warning = Assert.Single(_capture.Warnings);
            Assert.Contains("left as it is", warning);
        }

        // Compared while the rival is still connected, because closing the last connection may
        // fold the journal into the file and change the bytes.
        Assert.Equal(before, FolderSnapshot());
        // The lock has to go before the reopening, or this store would end up in memory as well.
        rival.Dispose();
        using var reopened = SavedValues.Open(SavePath, new Log());
        Assert.Equal(600, reopened.GetInt("coins"));
    }

    /// <summary>
    /// In the first case the save and its journal cannot be written, though new files may appear
    /// beside them; in the second the files keep their permissions but the folder takes no new
    /// ones.
    /// </summary>
    public static TheoryData<string> ReadOnlyPlaces => ["save", "folder"];

    [Theory]
    [MemberData(nameof(ReadOnlyPlaces))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_save_or_folder_shows_the_saved_progress_and_writes_nothing(string place)
    {
        using (var first = SavedValues.Open(SavePath, new Log()))
        {
            first.SetInt("coins", 321);
            first.SetString("GUNTYPEtypeA", "rifle");

            // Killed while running: the values sit in the journal, not yet in the file.
            CopyFolderAsIs(Path.Combine(_folder, "live"));
        }

        var live = Path.Combine(_folder, "live", "save.db");
        var before = FolderSnapshot(Path.GetDirectoryName(live)!);
        // The store is declared inside this block and so closes before the permissions are given
        // back. They must be restored, or Dispose could not delete the folder.
        using (ReadOnly.Make(place == "save" ? [live, live + "-wal"] : [Path.GetDirectoryName(live)!]))
        {
            using var values = SavedValues.Open(live, _log);
            Assert.Equal(321, values.GetInt("coins"));
            Assert.Equal("rifle", values.GetString("GUNTYPEtypeA"));
            // The new value is visible to this store only; the snapshot afterwards shows that it
            // never reached the files.
            values.SetInt("coins", 5);
            Assert.Equal(5, values.GetInt("coins"));
            Assert.Contains(live, Assert.Single(_capture.Warnings));
            Assert.Empty(_capture.Errors);
        }

        Assert.Equal(before, FolderSnapshot(Path.GetDirectoryName(live)!));
    }

    [Fact]
    public void The_read_only_store_of_a_second_copy_reads_the_running_copys_journal_and_never_writes()
    {
        // Stays open throughout, so the value may exist only in the journal, and the reader has to
        // take that into account.
        using var running = SavedValues.Open(SavePath, new Log());
        running.SetInt("coins", 77);
        var before = FolderSnapshot();

        using (var second = SavedValues.OpenReadOnly(SavePath, _log))
        {
            Assert.Equal(77, second.GetInt("coins"));
            // Kept in the second store's memory; written through, it would change the snapshot
            // compared below.
            second.SetInt("coins", 1);
        }

        Assert.Equal(before, FolderSnapshot());
        Assert.Empty(_capture.Lines);
        running.SetInt("coins", 78);
        Assert.Empty(_capture.Lines);
    }

    [Fact]
    public void Stored_values_of_another_type_read_as_defaults_with_a_warning()
    {
        // Creates the file with its table, then closes it so that the raw connection can insert
        // rows the setters could not produce.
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
        // 1099511627776 is 2 to the power 40, beyond the int range. Cutting it to 32 bits would
        // give 0, so a default of -1 tells a rejected value from a truncated one.
        Assert.Equal(-1, values.GetInt("huge", -1));
        Assert.False(values.HasKey("ratio"));
        // All three unusable rows are gathered into one warning that lists their keys.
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
        // The folder was created empty for this case, so a single entry would mean the store had
        // written a file there.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    /// <summary>A real save with enough rows to span pages, cut off halfway as by a failed copy.</summary>
    private void WriteTruncatedDatabase(string path)
    {
        // A separate log keeps the making of the fixture out of the captured lines.
        var log = new Log();
        using (var values = SavedValues.Open(path, log))
        {
            for (var i = 0; i < 400; i++)
            {
                values.SetString("score-" + i, new string('x', 40));
            }
        }

        // Read after the store is closed, when SQLite has moved the journal's rows into the main
        // file; before that, the file could be too short.
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 8192, "the fixture must span several pages");
        // The first half keeps the SQLite header, so the file still looks like a database, but
        // pages that the header counts are missing.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
    }

    /// <summary>Every file of the folder with its bytes, to show nothing was written or moved.</summary>
    private string FolderSnapshot(string? folder = null) => string.Join(
        "\n",
        Directory.GetFiles(folder ?? _folder).Order(StringComparer.Ordinal)
            .Select(f => Path.GetFileName(f) + ":" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));

    /// <summary>
    /// Must be called while the store is open, as the journal normally disappears with the last
    /// connection. GetFiles does not look into subfolders, so the destination may lie inside the
    /// source folder.
    /// </summary>
    private void CopyFolderAsIs(string destination)
    {
        Directory.CreateDirectory(destination);
        // The shared-memory index belongs to the running process; a crash leaves the file and its journal.
        foreach (var file in Directory.GetFiles(_folder).Where(f => !f.EndsWith("-shm", StringComparison.Ordinal)))
        {
            File.Copy(file, Path.Combine(destination, Path.GetFileName(file)));
        }
    }

    /// <summary>
    /// Controls elapsed time only: timestamps stand still until Advance is called, while the date
    /// still comes from the system. The frequency equals that of TimeSpan ticks, so 1.5 seconds
    /// adds 15,000,000 without conversion.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        private long _ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }

    /// <summary>
    /// Controls the date only. The local zone is fixed to UTC as well, so a stamp made from local
    /// time is the same on each machine.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
