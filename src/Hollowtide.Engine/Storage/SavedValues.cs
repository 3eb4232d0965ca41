using Hollowtide.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Hollowtide.Engine.Storage;

/// <summary>
/// The player's saved values: 32-bit integers and strings by key, kept in a SQLite file.
/// </summary>
/// <remarks>
/// <para>Reads come from a mirror loaded at open, so they never touch the disk. Every write is
/// committed (WAL journal, synchronous=FULL) before the setter returns, so a killed process keeps it.</para>
/// <para>A key holds one type at a time: the last Set decides it. Reading a key through the other
/// type's getter returns that getter's default, and <see cref="HasKey"/> is true either way.
/// Keys compare ordinally (case matters).</para>
/// <para>Nothing here throws. A save that cannot be read is moved aside and play starts with defaults;
/// a folder where no save can be created gives an in-memory store; a write that fails is logged and
/// the value stays in the mirror for the rest of the session. Not thread-safe: use it from the game thread.</para>
/// </remarks>
public sealed class SavedValues : IDisposable
{
    private const string TableName = "saved_values";
    private const string CorruptMarker = ".corrupt-";
    private static readonly string[] s_sidecarSuffixes = ["-wal", "-shm"];

    private readonly Dictionary<string, Entry> _values;
    private readonly Log _log;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
    private int _failedWrites;
    private bool _warnedAfterDispose;

    private SavedValues(Log log, Dictionary<string, Entry> values, SqliteConnection? connection, string? filePath)
    {
        _log = log;
        _values = values;
        _connection = connection;
        FilePath = filePath;
        if (connection is not null)
        {
            _upsert = connection.CreateCommand();
            _upsert.CommandText =
                $"INSERT INTO {TableName} (key, value) VALUES ($key, $value) " +
                "ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            _upsert.Parameters.Add("$key", SqliteType.Text);
            _upsert.Parameters.Add("$value", SqliteType.Text);

            _delete = connection.CreateCommand();
            _delete.CommandText = $"DELETE FROM {TableName} WHERE key = $key";
            _delete.Parameters.Add("$key", SqliteType.Text);

            _deleteAll = connection.CreateCommand();
            _deleteAll.CommandText = $"DELETE FROM {TableName}";
        }
    }

    /// <summary>The save file in use, or null when values live only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Opens (or creates) the save at <paramref name="filePath"/>; never fails, see the remarks on the type.</summary>
    public static SavedValues Open(string filePath, Log log) => Open(filePath, log, TimeProvider.System);

    /// <summary>A store that never touches the disk, for tests and headless runs.</summary>
    public static SavedValues InMemory() => InMemory(new Log());

    internal static SavedValues InMemory(Log log) => new(log, new Dictionary<string, Entry>(StringComparer.Ordinal), null, null);

    internal static SavedValues Open(string filePath, Log log, TimeProvider clock)
    {
        string path;
        try
        {
            path = Path.GetFullPath(filePath);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"Saved values: cannot use '{filePath}' ({e.Message}); values this session will not be kept.");
            return InMemory(log);
        }

        var existed = File.Exists(path);
        var attempt = TryOpenFile(path, log);
        if (attempt.Store is not null)
        {
            return attempt.Store;
        }

        if (!existed || attempt.Failure == FailureKind.Environment)
        {
            var what = existed ? "cannot open" : "cannot create";
            log.Warning($"Saved values: {what} '{path}' ({attempt.Reason}); values this session will not be kept.");
            return InMemory(log);
        }

        string aside;
        try
        {
            aside = MoveAside(path, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning(
                $"Saved values: '{path}' cannot be read ({attempt.Reason}) and could not be moved aside ({e.Message}); " +
                "values this session will not be kept.");
            return InMemory(log);
        }

        log.Warning(
            $"Saved values: '{path}' cannot be read ({attempt.Reason}); moved it to '{aside}' and starting with defaults.");

        var fresh = TryOpenFile(path, log);
        if (fresh.Store is not null)
        {
            return fresh.Store;
        }

        log.Warning($"Saved values: cannot create '{path}' ({fresh.Reason}); values this session will not be kept.");
        return InMemory(log);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        key is not null && _values.TryGetValue(key, out var entry) && entry.Text is null ? entry.Number : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key is not null && _values.TryGetValue(key, out var entry) && entry.Text is not null ? entry.Text : defaultValue;

    public bool HasKey(string key) => key is not null && _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (key is null)
        {
            _log.Error("Saved values: SetInt was given a null key; nothing was saved.");
            return;
        }

        // Games tend to set the same value every frame; an unchanged, saved value costs nothing.
        if (_values.TryGetValue(key, out var old) && old.Saved && old.Text is null && old.Number == value)
        {
            return;
        }

        var saved = Write(key, value, null);
        _values[key] = new Entry(value, null, saved);
    }

    /// <summary>Stores <paramref name="value"/>; null is stored as the empty string.</summary>
    public void SetString(string key, string value)
    {
        if (key is null)
        {
            _log.Error("Saved values: SetString was given a null key; nothing was saved.");
            return;
        }

        value ??= "";
        if (_values.TryGetValue(key, out var old) && old.Saved && string.Equals(old.Text, value, StringComparison.Ordinal))
        {
            return;
        }

        var saved = Write(key, 0, value);
        _values[key] = new Entry(0, value, saved);
    }

    public void DeleteKey(string key)
    {
        if (key is null)
        {
            return;
        }

        _values.Remove(key);
        if (CanWrite("delete '" + key + "'"))
        {
            _delete!.Parameters[0].Value = key;
            Execute(_delete, key);
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        if (CanWrite("delete all values"))
        {
            Execute(_deleteAll!, null);
        }
    }

    public void Dispose()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection = null;
    }

    private bool Write(string key, int number, string? text)
    {
        if (!CanWrite("save '" + key + "'"))
        {
            return FilePath is null;
        }

        _upsert!.Parameters[0].Value = key;
        var parameter = _upsert.Parameters[1];
        if (text is null)
        {
            parameter.SqliteType = SqliteType.Integer;
            parameter.Value = number;
        }
        else
        {
            parameter.SqliteType = SqliteType.Text;
            parameter.Value = text;
        }

        return Execute(_upsert, key);
    }

    private bool CanWrite(string what)
    {
        if (_connection is not null)
        {
            return true;
        }

        if (FilePath is not null && !_warnedAfterDispose)
        {
            _warnedAfterDispose = true;
            _log.Warning($"Saved values: asked to {what} after '{FilePath}' was closed; later changes stay in memory only.");
        }

        return false;
    }

    private bool Execute(SqliteCommand command, string? key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // One line per run of failures: a full disk must not flood the log at frame rate.
            if (_failedWrites++ == 0)
            {
                var what = key is null ? "clear all values" : $"write '{key}'";
                _log.Error(
                    $"Saved values: could not {what} to '{FilePath}' ({e.Message}); " +
                    "the change is kept in memory for this session.");
            }

            return false;
        }

        if (_failedWrites > 0)
        {
            _log.Info($"Saved values: writing to '{FilePath}' works again after {_failedWrites} failed write(s).");
            _failedWrites = 0;
        }

        return true;
    }

    private static OpenAttempt TryOpenFile(string path, Log log)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooled connections would keep the file open after Dispose and block moving it aside.
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString();

        SqliteConnection? connection = null;
        try
        {
            connection = new SqliteConnection(connectionString);
            connection.Open();

            // Until the file proves sound, closing must not checkpoint into it or delete its journal:
            // a broken save is moved aside exactly as it was found.
            SetCheckpointOnClose(connection, false);
            var integrity = CheckIntegrity(connection);
            if (integrity is not null)
            {
                connection.Dispose();
                return new OpenAttempt(null, FailureKind.Unreadable, "integrity check: " + integrity);
            }

            // SQLite quietly opens a file it may not write as read-only; keep its values, not the file.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                var kept = HasTable(connection) ? Load(connection, path, log) : new Dictionary<string, Entry>(StringComparer.Ordinal);
                connection.Dispose();
                log.Warning($"Saved values: '{path}' is read-only; its values are loaded but changes this session will not be kept.");
                return new OpenAttempt(new SavedValues(log, kept, null, null), FailureKind.None, "");
            }

            SetCheckpointOnClose(connection, true);
            Run(connection, "PRAGMA journal_mode = WAL");
            Run(connection, "PRAGMA synchronous = FULL");
            Run(connection, $"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT NOT NULL PRIMARY KEY, value)");
            var values = Load(connection, path, log);
            return new OpenAttempt(new SavedValues(log, values, connection, path), FailureKind.None, "");
        }
        catch (SqliteException e)
        {
            connection?.Dispose();

            // Busy, locked, a full disk, an I/O fault: the file may be sound, so it stays where it is.
            var kind = IsEnvironmentFault(e.SqliteErrorCode) || !File.Exists(path)
                ? FailureKind.Environment
                : FailureKind.Unreadable;
            return new OpenAttempt(null, kind, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The native library missing or the like: the file is not to blame.
            connection?.Dispose();
            return new OpenAttempt(null, FailureKind.Environment, e.Message);
        }
    }

    private static bool IsEnvironmentFault(int code) => (code & 0xFF) is
        SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED or SQLitePCL.raw.SQLITE_NOMEM
        or SQLitePCL.raw.SQLITE_FULL or SQLitePCL.raw.SQLITE_IOERR or SQLitePCL.raw.SQLITE_READONLY
        or SQLitePCL.raw.SQLITE_INTERRUPT;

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
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    private static Dictionary<string, Entry> Load(SqliteConnection connection, string path, Log log)
    {
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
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
                values[key] = new Entry(reader.GetInt32(1), null, true);
            }
            else if (type == typeof(string))
            {
                values[key] = new Entry(0, reader.GetString(1), true);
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

    /// <summary>Moves the file and its journal files to a time-stamped name nothing else uses; returns that name.</summary>
    private static string MoveAside(string path, TimeProvider clock)
    {
        var stem = path + CorruptMarker + clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = stem;
        for (var n = 2; TakenName(aside); n++)
        {
            aside = stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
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

    private static bool TakenName(string candidate) =>
        File.Exists(candidate) || Directory.Exists(candidate) || s_sidecarSuffixes.Any(s => File.Exists(candidate + s));

    private enum FailureKind
    {
        None,
        Unreadable,
        Environment,
    }

    private readonly record struct OpenAttempt(SavedValues? Store, FailureKind Failure, string Reason);

    /// <summary>One value; <see cref="Text"/> is null for an integer. <see cref="Saved"/> is false after a failed write.</summary>
    private readonly record struct Entry(int Number, string? Text, bool Saved);
}
