using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Hollowtide.Engine.Storage;

/// <summary>
/// The three writes of the saved-values table as prepared native statements on an open save.
/// </summary>
/// <remarks>
/// The statements run on the native library directly: the ADO.NET layer retries a busy database in
/// sleeps of 150 ms up to its timeout, which would stall the game thread while another program holds
/// the save's write lock. Here a busy save answers at once and the caller keeps the value for later.
/// </remarks>
internal sealed class SaveFileWriter : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _upsert;
    private readonly sqlite3_stmt _delete;
    private readonly sqlite3_stmt _deleteAll;

    public SaveFileWriter(SqliteConnection connection, string table)
    {
        _connection = connection;
        _db = connection.Handle!;
        raw.sqlite3_busy_timeout(_db, 0);
        _upsert = Prepare(
            $"INSERT INTO {table} (key, value) VALUES (?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        _delete = Prepare($"DELETE FROM {table} WHERE key = ?1");
        _deleteAll = Prepare($"DELETE FROM {table}");
    }

    /// <summary>Null when the value is committed, else SQLite's reason.</summary>
    public string? Upsert(string key, int number, string? text)
    {
        raw.sqlite3_bind_text(_upsert, 1, key);
        if (text is null)
        {
            raw.sqlite3_bind_int(_upsert, 2, number);
        }
        else
        {
            raw.sqlite3_bind_text(_upsert, 2, text);
        }

        return Step(_upsert);
    }

    public string? Delete(string key)
    {
        raw.sqlite3_bind_text(_delete, 1, key);
        return Step(_delete);
    }

    public string? DeleteAll() => Step(_deleteAll);

    /// <summary>Runs any statement on the save's own connection; lets tests make the disk look full.</summary>
    internal void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }

    private sqlite3_stmt Prepare(string sql)
    {
        var rc = raw.sqlite3_prepare_v2(_db, sql, out var statement);
        SqliteException.ThrowExceptionForRC(rc, _db);
        return statement;
    }

    private string? Step(sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        var reason = rc == raw.SQLITE_DONE ? null : raw.sqlite3_errmsg(_db).utf8_to_string();
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        if (reason is null)
        {
            return null;
        }

        // A failed statement inside an open transaction (a full disk mid-commit) must not leave it open.
        if (raw.sqlite3_get_autocommit(_db) == 0)
        {
            raw.sqlite3_exec(_db, "ROLLBACK");
        }

        return reason;
    }
}
