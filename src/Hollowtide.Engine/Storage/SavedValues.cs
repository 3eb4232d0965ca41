using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Storage;

/// <summary>
/// The player's saved values: 32-bit integers and strings by key, kept in a SQLite file.
/// </summary>
/// <remarks>
/// <para>Reads come from a mirror loaded at open, so they never touch the disk. Every write is
/// committed to the journal (WAL, synchronous=NORMAL) before the setter returns, so a killed process
/// keeps it, and no write ever waits: a save another program has locked answers at once.</para>
/// <para>A key holds one type at a time: the last Set decides it. Reading a key through the other
/// type's getter returns that getter's default, and <see cref="HasKey"/> is true either way.
/// Keys compare ordinally (case matters).</para>
/// <para>Nothing here throws. Only a file that is not a sound database is moved aside (play starts with
/// defaults); a save that cannot be used now (permission, lock, a read-only folder) is left untouched
/// and its values are played on in memory; a folder where no save can be created gives an in-memory
/// store. A write that fails (a full disk, a lock) is warned about once, kept in the mirror and
/// written again later. Not thread-safe: use it from the game thread.</para>
/// </remarks>
public sealed class SavedValues : IDisposable
{
    /// <summary>How long a failed write waits before the frame loop tries it again.</summary>
    private static readonly TimeSpan s_retryInterval = TimeSpan.FromSeconds(1);

    private readonly Dictionary<string, Entry> _values;
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private readonly List<string> _flushing = [];
    private readonly Log _log;
    private readonly TimeProvider _clock;
    private SaveFileWriter? _writer;
    private bool _clearPending;
    private int _failedWrites;
    private long _lastAttempt;
    private bool _warnedAfterDispose;

    private SavedValues(Log log, Dictionary<string, Entry> values, SaveFileWriter? writer, string? filePath, TimeProvider? clock = null)
    {
        _log = log;
        _clock = clock ?? TimeProvider.System;
        _values = values;
        _writer = writer;
        FilePath = filePath;
    }

    /// <summary>The save file in use, or null when values live only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True while some change is only in memory, waiting to be written again.</summary>
    public bool HasUnsavedChanges => _clearPending || _unsaved.Count > 0;

    /// <summary>Opens (or creates) the save at <paramref name="filePath"/>; never fails, see the remarks on the type.</summary>
    public static SavedValues Open(string filePath, Log log) => Open(filePath, log, TimeProvider.System);

    /// <summary>
    /// The values of the save at <paramref name="filePath"/>, read without opening it for writing and
    /// played on in memory: for a second copy of the game on the same data folder.
    /// </summary>
    public static SavedValues OpenReadOnly(string filePath, Log log)
    {
        if (!File.Exists(filePath))
        {
            return InMemory(log);
        }

        if (SaveFile.ReadCopy(filePath, log, out var reason) is { } values)
        {
            return new SavedValues(log, values, null, null);
        }

        log.Warning($"Saved values: cannot read '{filePath}' ({reason}); it is left as it is, and this session starts with defaults.");
        return InMemory(log);
    }

    /// <summary>A store that never touches the disk, for tests and headless runs.</summary>
    public static SavedValues InMemory() => InMemory(new Log());

    /// <summary>A store that never touches the disk, holding <paramref name="entries"/> (as <see cref="Entries"/> gave them): a replay starts from the recorded progress.</summary>
    public static SavedValues InMemory(IEnumerable<SavedEntry> entries, Log log)
    {
        var values = SaveFile.NewValues();
        foreach (var entry in entries)
        {
            values[entry.Key] = new Entry(entry.Number, entry.Text);
        }

        return new SavedValues(log, values, null, null);
    }

    /// <summary>Every value held now, ordered by key.</summary>
    public IReadOnlyList<SavedEntry> Entries() =>
        [.. _values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => new SavedEntry(p.Key, p.Value.Number, p.Value.Text))];

    internal static SavedValues InMemory(Log log) => new(log, SaveFile.NewValues(), null, null);

    internal static SavedValues Open(string filePath, Log log, TimeProvider clock)
    {
        string path;
        try
        {
            path = Path.GetFullPath(filePath);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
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
        var attempt = SaveFile.OpenForWriting(path, log);
        if (attempt.Writer is not null)
        {
            return new SavedValues(log, attempt.Values!, attempt.Writer, path, clock);
        }

        if (!existed)
        {
            log.Warning($"Saved values: cannot create '{path}' ({attempt.Reason}); values this session will not be kept.");
            return InMemory(log);
        }

        if (attempt.Fault == SaveFault.Environment)
        {
            return PlayOnWhatCanBeRead(path, attempt, log);
        }

        string aside;
        try
        {
            aside = SaveFile.MoveAside(path, clock);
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

        var fresh = SaveFile.OpenForWriting(path, log);
        if (fresh.Writer is not null)
        {
            return new SavedValues(log, fresh.Values!, fresh.Writer, path, clock);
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

        // Games tend to set the same value every frame; an unchanged value costs nothing.
        if (_values.TryGetValue(key, out var old) && old.Text is null && old.Number == value)
        {
            return;
        }

        _values[key] = new Entry(value, null);
        Write(key, "save");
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
        if (_values.TryGetValue(key, out var old) && string.Equals(old.Text, value, StringComparison.Ordinal))
        {
            return;
        }

        _values[key] = new Entry(0, value);
        Write(key, "save");
    }

    public void DeleteKey(string key)
    {
        if (key is null)
        {
            return;
        }

        _values.Remove(key);
        Write(key, "delete");
    }

    public void DeleteAll()
    {
        _values.Clear();
        _unsaved.Clear();
        if (!CanWrite("delete all values", null))
        {
            return;
        }

        _clearPending = true;
        FlushPending();
    }

    /// <summary>
    /// Writes again, at most once a second, what earlier writes could not; the frame loop calls it.
    /// Costs nothing while every change is on disk.
    /// </summary>
    public void RetryUnsavedChanges()
    {
        if (!HasUnsavedChanges || _writer is null || _clock.GetElapsedTime(_lastAttempt) < s_retryInterval)
        {
            return;
        }

        FlushPending();
    }

    public void Dispose()
    {
        if (_writer is null)
        {
            return;
        }

        if (HasUnsavedChanges)
        {
            FlushPending();
            if (HasUnsavedChanges)
            {
                _log.Warning($"Saved values: {_unsaved.Count} change(s) could not be written to '{FilePath}' before closing and are lost.");
            }
        }

        _writer.Dispose();
        _writer = null;
    }

    /// <summary>Runs a statement on the open save's connection: tests use it to make the disk look full.</summary>
    internal void ExecuteForTest(string sql) => _writer?.Execute(sql);

    // The verb and key make the warning's text only when it is written: every shot writes.
    private void Write(string key, string verb)
    {
        if (!CanWrite(verb, key))
        {
            return;
        }

        // Writes keep their order: while older changes wait, a new one joins them.
        _unsaved.Add(key);
        FlushPending();
    }

    private bool CanWrite(string verb, string? key)
    {
        if (_writer is not null)
        {
            return true;
        }

        if (FilePath is not null && !_warnedAfterDispose)
        {
            _warnedAfterDispose = true;
            var what = key is null ? verb : $"{verb} '{key}'";
            _log.Warning($"Saved values: asked to {what} after '{FilePath}' was closed; later changes stay in memory only.");
        }

        return false;
    }

    private void FlushPending()
    {
        // The retry pace of a failed save is real time by nature (a disk frees up in seconds, not frames);
        // the clock is injected, so tests drive it.
#pragma warning disable RS0030
        _lastAttempt = _clock.GetTimestamp();
#pragma warning restore RS0030
        if (_clearPending)
        {
            if (_writer!.DeleteAll() is { } reason)
            {
                NoteFailure("clear all values", reason);
                return;
            }

            _clearPending = false;
            _unsaved.UnionWith(_values.Keys);
        }

        _flushing.Clear();
        _flushing.AddRange(_unsaved);
        foreach (var key in _flushing)
        {
            var reason = _values.TryGetValue(key, out var entry)
                ? _writer!.Upsert(key, entry.Number, entry.Text)
                : _writer!.Delete(key);
            if (reason is not null)
            {
                NoteFailure($"write '{key}'", reason);
                return;
            }

            _unsaved.Remove(key);
        }

        if (_failedWrites > 0)
        {
            _log.Info($"Saved values: writing to '{FilePath}' works again after {_failedWrites} failed write(s).");
            _failedWrites = 0;
        }
    }

    private void NoteFailure(string what, string reason)
    {
        // One line per run of failures: a full disk must not flood the log at frame rate.
        if (_failedWrites++ == 0)
        {
            _log.Warning(
                $"Saved values: could not {what} to '{FilePath}' ({reason}); " +
                "the change is kept in memory and written again later.");
        }
    }

    private static SavedValues PlayOnWhatCanBeRead(string path, SaveFile.Attempt attempt, Log log)
    {
        var values = attempt.Values;
        var readReason = "";
        values ??= SaveFile.ReadCopy(path, log, out readReason);
        if (values is null)
        {
            log.Warning(
                $"Saved values: cannot open '{path}' ({attempt.Reason}; reading a copy: {readReason}); it is left as it is, " +
                "and this session starts with defaults that will not be kept.");
            return InMemory(log);
        }

        log.Warning(
            $"Saved values: cannot write to '{path}' ({attempt.Reason}); it is left as it is, playing on its " +
            $"{values.Count} saved value(s), and changes this session will not be kept.");
        return new SavedValues(log, values, null, null);
    }

    /// <summary>One value; <see cref="Text"/> is null for an integer.</summary>
    internal readonly record struct Entry(int Number, string? Text);
}

/// <summary>One saved value: <see cref="Text"/> is null for an integer.</summary>
public readonly record struct SavedEntry(string Key, int Number, string? Text);
