using System.Globalization;
using Hollowtide.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Hollowtide.Engine.Storage;

/// <summary>
/// Opens a save file and tells apart what went wrong: a file that is not a sound database, and a
/// sound file the game may not use right now (permission, lock, full disk, a read-only folder).
/// </summary>
internal static class SaveFile
{
    public const string TableName = "saved_values";
    private static readonly string[] s_sidecarSuffixes = ["-wal", "-shm"];

    /// <summary>How an open went: a writer, or values read without one, and the reason for a failure.</summary>
    public readonly record struct Attempt(
        SaveFileWriter? Writer, Dictionary<string, SavedValues.Entry>? Values, SaveFault Fault, string Reason);

    public static Attempt OpenForWriting(string path, Log log)
    {
        // SQLite would open a file it may not write read-only and still leave its index file beside it.
        if ((CannotWrite(path) ?? CannotWrite(path + "-wal")) is { } denied)
        {
            return new Attempt(null, null, SaveFault.Environment, denied);
        }

        SqliteConnection? connection = null;
        try
        {
            connection = Connect(path, SqliteOpenMode.ReadWriteCreate);

            // Until the file proves sound, closing must not checkpoint into it or delete its journal:
            // a broken save is moved aside exactly as it was found.
            SetCheckpointOnClose(connection, false);
            if (CheckIntegrity(connection) is { } problem)
            {
                connection.Dispose();
                return new Attempt(null, null, SaveFault.Unreadable, "integrity check: " + problem);
            }

            // SQLite quietly opens a file it may not write as read-only; keep its values, not the file.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                var kept = HasTable(connection) ? Load(connection, path, log) : NewValues();
                connection.Dispose();
                return new Attempt(null, kept, SaveFault.Environment, "the file is read-only");
            }

            SetCheckpointOnClose(connection, true);
            Run(connection, "PRAGMA journal_mode = WAL");

            // In WAL a commit with NORMAL reaches the journal before the call returns; a killed process
            // keeps it and the file stays readable. Only a power cut may lose the last commits.
            Run(connection, "PRAGMA synchronous = NORMAL");
            Run(connection, $"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT NOT NULL PRIMARY KEY, value)");
            var values = Load(connection, path, log);
            return new Attempt(new SaveFileWriter(connection, TableName), values, SaveFault.None, "");
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            var fault = IsCorruption(e.SqliteErrorCode) && File.Exists(path) ? SaveFault.Unreadable : SaveFault.Environment;
            return new Attempt(null, null, fault, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The native library missing or the like: the file is not to blame.
            connection?.Dispose();
            return new Attempt(null, null, SaveFault.Environment, e.Message);
        }
    }

    /// <summary>
    /// The values of a save the game may not open in place: read from a copy of the file and its
    /// journal, so neither a lock, a read-only folder nor another copy of the game stands in the way,
    /// and nothing is ever written beside the original. Null when even that fails.
    /// </summary>
    public static Dictionary<string, SavedValues.Entry>? ReadCopy(string path, Log log, out string reason)
    {
        var folder = Path.Combine(Path.GetTempPath(), "hollowtide-read-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var copy = Path.Combine(folder, "save.db");
            File.Copy(path, copy);
            if (File.Exists(path + "-wal"))
            {
                File.Copy(path + "-wal", copy + "-wal");
            }

            using var connection = Connect(copy, SqliteOpenMode.ReadWrite);
            if (CheckIntegrity(connection) is { } problem)
            {
                reason = "integrity check: " + problem;
                return null;
            }

            reason = "";
            return HasTable(connection) ? Load(connection, path, log) : NewValues();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return null;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover copy in the temporary folder harms nothing.
            }
        }
    }

    /// <summary>Moves the file and its journal files to a time-stamped name nothing else uses; returns that name.</summary>
    public static string MoveAside(string path, TimeProvider clock)
    {
        var stem = path + ".corrupt-" + clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = stem;
        for (var n = 2; TakenName(aside); n++)
        {
            aside = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(path, aside);

        // A journal left beside a fresh file would be replayed into it; it belongs with the old one.
        foreach (var suffix in s_sidecarSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }

        return aside;
    }

    public static Dictionary<string, SavedValues.Entry> NewValues() => new(StringComparer.Ordinal);

    /// <summary>Null when <paramref name="path"/> is missing or may be written, else why not.</summary>
    private static string? CannotWrite(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Only these say the bytes are not a database; every other failure may pass.</summary>
    private static bool IsCorruption(int code) => (code & 0xFF) is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB;

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // Pooled connections would keep the file open after Dispose and block moving it aside.
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, 0);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool on)
    {
        var rc = SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    /// <summary>Null when the database is sound, else the first problem SQLite reports.</summary>
    private static string? CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        using var reader = command.ExecuteReader();
        string? first = null;
        var rows = 0;
        while (reader.Read())
        {
            first ??= reader.IsDBNull(0) ? "" : reader.GetString(0);
            rows++;
        }

        return rows == 1 && first == "ok" ? null : first ?? "no result";
    }

    private static bool HasTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name";
        command.Parameters.AddWithValue("$name", TableName);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private static Dictionary<string, SavedValues.Entry> Load(SqliteConnection connection, string path, Log log)
    {
        var values = NewValues();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, value FROM {TableName}";
        using var reader = command.ExecuteReader();
        var skipped = new List<string>();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var type = reader.IsDBNull(1) ? null : reader.GetFieldType(1);
            if (type == typeof(long) && reader.GetInt64(1) is >= int.MinValue and <= int.MaxValue)
            {
                values[key] = new SavedValues.Entry(reader.GetInt32(1), null);
            }
            else if (type == typeof(string))
            {
                values[key] = new SavedValues.Entry(0, reader.GetString(1));
            }
            else
            {
                skipped.Add(key);
            }
        }

        if (skipped.Count > 0)
        {
            log.Warning(
                $"Saved values: '{path}' holds {skipped.Count} value(s) that are neither a 32-bit integer nor a string; " +
                $"they read as defaults: {string.Join(", ", skipped.Take(10).Select(k => "'" + k + "'"))}.");
        }

        return values;
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static bool TakenName(string candidate) =>
        File.Exists(candidate) || Directory.Exists(candidate) || s_sidecarSuffixes.Any(s => File.Exists(candidate + s));
}

/// <summary>Why a save could not be opened for writing.</summary>
internal enum SaveFault
{
    None,

    /// <summary>The bytes are not a sound database: the file is moved aside.</summary>
    Unreadable,

    /// <summary>The file may be sound but cannot be used now: it is left untouched.</summary>
    Environment,
}
