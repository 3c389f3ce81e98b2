#nullable disable
using Microsoft.Data.Sqlite;

namespace SlideRace.Engine;

/// <summary>
/// Settings kept in a SQLite file, <c>settings.db</c> in a folder. Every change is committed at once,
/// so a killed game keeps every value that a setter returned from. A change that cannot be written
/// (disk full, read-only folder, locked file) is kept in memory, logged once, and written with the next
/// change, at <see cref="Save"/> and when the store is closed.
/// </summary>
public sealed partial class SqliteSettingsStore : ISettingsStore, IDisposable
{
    /// <summary>The name of the settings file inside its folder.</summary>
    public const string FileName = "settings.db";

    // Text values as last read from the file; a key leaves it whenever it is written or deleted.
    readonly Dictionary<string, string> _textCache = new(StringComparer.Ordinal);

    const int KindDeleted = 0;
    const int KindInt = 1;
    const int KindText = 2;

    /// <summary>A change the file does not hold yet: what it sets the key to, or that it deletes it.</summary>
    readonly record struct Change(int Kind, int Int, string Text);

    // Changes not yet in the file, by key; reads see them first, so nothing written is ever lost from memory.
    readonly Dictionary<string, Change> _unsaved = new(StringComparer.Ordinal);

    readonly ILog _log;
    readonly object _lock = new();
    readonly string _folder;
    SqliteConnection _db;
    MemorySettingsStore _memory;
    SqliteCommand _has, _getInt, _getText, _setInt, _setText, _delete, _checkpoint;
    SqliteParameter _hasKey, _getIntKey, _getTextKey, _setIntKey, _setIntValue, _setTextKey, _setTextValue, _deleteKey;
    bool _failing;
    bool _writeFailing;
    bool _disposed;
    // Whether a file that could not be opened for writing is tried again, and not before when (milliseconds).
    bool _canReopen;
    long _nextReopenMs;

    /// <summary>Opens or creates the settings file in <paramref name="folder"/>; never throws.</summary>
    public SqliteSettingsStore(string folder, ILog log)
    {
        _log = log ?? new SilentLog();
        _folder = folder;
        FilePath = Path.GetFullPath(Path.Combine(string.IsNullOrEmpty(folder) ? "." : folder, FileName));
        try
        {
            Open(folder);
        }
        catch (Exception e)
        {
            CloseConnection();
            _canReopen = true;
            FallBackToMemory($"settings: could not use {FilePath} ({e.Message}); settings are kept in memory and saved as soon as the file can be written");
        }
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>False when no file could be used and values live in memory only.</summary>
    public bool IsPersistent
    {
        get { lock (_lock) return _memory == null; }
    }

    /// <summary>Where an unusable settings file was moved to when opening, or null.</summary>
    public string MovedAsidePath { get; private set; }

    /// <summary>True while some change is held in memory only, waiting for the file to take it.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_lock) return _unsaved.Count > 0; }
    }

    void Prepare()
    {
        _has = Command("SELECT 1 FROM settings WHERE key = $k", out _hasKey);
        _getInt = Command($"SELECT int_value FROM settings WHERE key = $k AND kind = {KindInt}", out _getIntKey);
        _getText = Command($"SELECT text_value FROM settings WHERE key = $k AND kind = {KindText}", out _getTextKey);
        _setInt = Command($"INSERT OR REPLACE INTO settings(key, kind, int_value, text_value) VALUES($k, {KindInt}, $v, NULL)", out _setIntKey);
        _setIntValue = _setInt.Parameters.Add("$v", SqliteType.Integer);
        _setText = Command($"INSERT OR REPLACE INTO settings(key, kind, int_value, text_value) VALUES($k, {KindText}, NULL, $v)", out _setTextKey);
        _setTextValue = _setText.Parameters.Add("$v", SqliteType.Text);
        _delete = Command("DELETE FROM settings WHERE key = $k", out _deleteKey);
        _checkpoint = _db.CreateCommand();
        _checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        foreach (var cmd in new[] { _has, _getInt, _getText, _setInt, _setText, _delete, _checkpoint })
            cmd.Prepare();
    }

    SqliteCommand Command(string sql, out SqliteParameter key)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        key = cmd.Parameters.Add("$k", SqliteType.Text);
        return cmd;
    }

    void FallBackToMemory(string line, MemorySettingsStore memory = null)
    {
        _memory = memory ?? new MemorySettingsStore();
        _log.Error(line);
    }

    void CloseConnection()
    {
        foreach (var cmd in new[] { _has, _getInt, _getText, _setInt, _setText, _delete, _checkpoint })
            cmd?.Dispose();
        _has = _getInt = _getText = _setInt = _setText = _delete = _checkpoint = null;
        _db?.Dispose();
        _db = null;
    }

    static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static object Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    static bool TryInt(object value, out int result)
    {
        if (value is long l && l >= int.MinValue && l <= int.MaxValue)
        {
            result = (int)l;
            return true;
        }
        result = 0;
        return false;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (Closed("read", key)) return false;
            if (_memory != null) return _memory.HasKey(key);
            if (_unsaved.TryGetValue(key, out var change)) return change.Kind != KindDeleted;
            try
            {
                _hasKey.Value = key;
                bool found = _has.ExecuteScalar() != null;
                _failing = false;
                return found;
            }
            catch (Exception e)
            {
                Fail("read", key, e);
                return false;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (Closed("read", key)) return defaultValue;
            if (_memory != null) return _memory.GetInt(key, defaultValue);
            if (_unsaved.TryGetValue(key, out var change)) return change.Kind == KindInt ? change.Int : defaultValue;
            try
            {
                _getIntKey.Value = key;
                object v = _getInt.ExecuteScalar();
                _failing = false;
                return TryInt(v, out int i) ? i : defaultValue;
            }
            catch (Exception e)
            {
                Fail("read", key, e);
                return defaultValue;
            }
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (Closed("read", key)) return defaultValue;
            if (_memory != null) return _memory.GetString(key, defaultValue);
            if (_unsaved.TryGetValue(key, out var change)) return change.Kind == KindText ? change.Text : defaultValue;
            // Names are read every frame while a rider is in view: answer repeated reads from memory.
            if (_textCache.TryGetValue(key, out string cached)) return cached ?? defaultValue;
            try
            {
                _getTextKey.Value = key;
                object v = _getText.ExecuteScalar();
                _failing = false;
                string text = v as string;
                _textCache[key] = text;
                return text ?? defaultValue;
            }
            catch (Exception e)
            {
                Fail("read", key, e);
                return defaultValue;
            }
        }
    }

    public void SetInt(string key, int value) => Write("save", key, new Change(KindInt, value, null));

    public void SetString(string key, string value) => Write("save", key, new Change(KindText, 0, value ?? ""));

    public void DeleteKey(string key) => Write("delete", key, new Change(KindDeleted, 0, null));

    /// <summary>Writes every change held in memory, then folds the write-ahead log back into the file.</summary>
    public void Save()
    {
        lock (_lock)
        {
            if (_disposed) return;
            if (_memory != null)
            {
                TryReopen(force: true);
                if (_memory != null) return;
            }
            if (!Flush("save", null)) return;
            try
            {
                _checkpoint.ExecuteNonQuery();
                _failing = false;
            }
            catch (Exception e)
            {
                Fail("checkpoint", "", e);
            }
        }
    }

    void Write(string what, string key, Change change)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (Closed(what, key)) return;
            _unsaved[key] = change;
            if (_memory != null)
            {
                Apply(_memory, key, change);
                TryReopen(force: false);
                return;
            }
            Flush(what, key);
        }
    }

    static void Apply(MemorySettingsStore memory, string key, Change change)
    {
        if (change.Kind == KindInt) memory.SetInt(key, change.Int);
        else if (change.Kind == KindText) memory.SetString(key, change.Text);
        else memory.DeleteKey(key);
    }

    /// <summary>Writes every held change in one transaction; true when none is left.</summary>
    bool Flush(string what, string key)
    {
        if (_unsaved.Count == 0) return true;
        bool transaction = _unsaved.Count > 1;
        try
        {
            if (transaction) Execute(_db, "BEGIN IMMEDIATE");
            foreach (var (k, change) in _unsaved)
            {
                _textCache.Remove(k);
                Run(k, change);
            }
            if (transaction) Execute(_db, "COMMIT");
        }
        catch (Exception e)
        {
            if (transaction) RollBack();
            // The key whose write failed is the one to name; a flush at quit names the first one held.
            WriteFailed(what, key ?? _unsaved.Keys.First(), e);
            return false;
        }
        finally
        {
            // Let go of a large string now rather than keeping it alive until the next write.
            if (_setTextValue != null) _setTextValue.Value = "";
        }
        int count = _unsaved.Count;
        _unsaved.Clear();
        if (_writeFailing)
        {
            _writeFailing = false;
            _log.Info($"settings: saved again; {count} change(s) held in memory are now in {FilePath}");
        }
        return true;
    }

    void Run(string key, Change change)
    {
        SqliteCommand cmd;
        if (change.Kind == KindInt)
        {
            _setIntKey.Value = key;
            _setIntValue.Value = change.Int;
            cmd = _setInt;
        }
        else if (change.Kind == KindText)
        {
            _setTextKey.Value = key;
            _setTextValue.Value = change.Text;
            cmd = _setText;
        }
        else
        {
            _deleteKey.Value = key;
            cmd = _delete;
        }
        cmd.ExecuteNonQuery();
    }

    void RollBack()
    {
        try
        {
            Execute(_db, "ROLLBACK");
        }
        catch (SqliteException)
        {
            // SQLite may have rolled back on its own (a full disk does that); nothing is left to undo.
        }
    }

    // One line per run of failures, so a full disk does not flood the log; the player sees one notice.
    void WriteFailed(string what, string key, Exception e)
    {
        if (_writeFailing) return;
        _writeFailing = true;
        _log.Error($"settings: could not {what} '{key}' in {FilePath}: {e.Message}; the change is kept in memory and written at the next change or when the game quits");
    }

    /// <summary>Tries the file again after it could not be opened for writing; on success the held changes go in.</summary>
    void TryReopen(bool force)
    {
        if (!_canReopen || _disposed) return;
        long now = Environment.TickCount64;
        if (!force && now < _nextReopenMs) return;
        // A file that stays unwritable is not tried on every change: opening costs a few milliseconds.
        _nextReopenMs = now + 1000;
        try
        {
            if (!string.IsNullOrEmpty(_folder)) Directory.CreateDirectory(_folder);
            FileKind kind = RegularFile.Probe(FilePath, followLinks: true, out long size);
            if (kind is not (FileKind.Missing or FileKind.Regular)) return;
            if (kind == FileKind.Regular && !CheckExisting(size).IsOpened) return;
            if (!TryOpen().IsOpened) return;
        }
        catch (Exception)
        {
            return;
        }
        _memory = null;
        _canReopen = false;
        _log.Info($"settings: {FilePath} can be written again");
        _writeFailing = true;
        Flush("save", null);
    }

    /// <summary>Test hook: a full disk, as SQLite reports it, by forbidding the file to grow (or allowing it again).</summary>
    internal void SimulateFullDisk(bool full)
    {
        lock (_lock)
        {
            long pages = full ? Convert.ToInt64(Scalar(_db, "PRAGMA page_count")) : 1073741823;
            Execute(_db, $"PRAGMA max_page_count = {pages}");
        }
    }

    bool Closed(string what, string key)
    {
        if (!_disposed) return false;
        if (!_failing)
        {
            _failing = true;
            _log.Error($"settings: could not {what} '{key}': the settings store is already closed");
        }
        return true;
    }

    // One line per run of failures, so a broken disk does not flood the log every frame.
    void Fail(string what, string key, Exception e)
    {
        if (_failing) return;
        _failing = true;
        _log.Error($"settings: could not {what} '{key}' in {FilePath}: {e.Message}");
    }

    /// <summary>Writes what is held in memory, then closes the file; later reads give defaults and later writes are logged and dropped.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            if (_memory != null) TryReopen(force: true);
            if (_db != null) Flush("save", null);
            if (_unsaved.Count > 0)
                _log.Error($"settings: closing with {_unsaved.Count} change(s) that could not be written to {FilePath}: {string.Join(", ", _unsaved.Keys.Take(10))}");
            _disposed = true;
            try
            {
                CloseConnection();
            }
            catch (Exception e)
            {
                _log.Error($"settings: closing {FilePath} failed: {e.Message}");
            }
        }
    }

    sealed class SilentLog : ILog
    {
        public void Info(string line) { }
        public void Error(string line) { }
    }
}
