using Microsoft.Data.Sqlite;

namespace SlideRace.Engine;

/// <summary>
/// Settings kept in a SQLite file, <c>settings.db</c> in a folder. Every change is committed at once,
/// so a killed game keeps every value that a setter returned from.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    /// <summary>The name of the settings file inside its folder.</summary>
    public const string FileName = "settings.db";

    // Text values as last read from the file; a key leaves it whenever it is written or deleted.
    readonly Dictionary<string, string> _textCache = new(StringComparer.Ordinal);

    const int KindInt = 1;
    const int KindText = 2;

    // SQLite result codes that mean the file itself is unusable, as opposed to unreachable.
    const int SqliteCorrupt = 11;
    const int SqliteNotADatabase = 26;
    const int SqliteConstraint = 19;
    const int SqliteMismatch = 20;

    // Files SQLite keeps beside the database; they travel with it when it is moved aside,
    // since a stale write-ahead log would otherwise be replayed into the fresh file.
    static readonly string[] CompanionSuffixes = { "-wal", "-shm", "-journal" };

    readonly ILog _log;
    readonly object _lock = new();
    SqliteConnection _db;
    MemorySettingsStore _memory;
    SqliteCommand _has, _getInt, _getText, _setInt, _setText, _delete, _checkpoint;
    SqliteParameter _hasKey, _getIntKey, _getTextKey, _setIntKey, _setIntValue, _setTextKey, _setTextValue, _deleteKey;
    bool _failing;
    bool _disposed;

    /// <summary>Opens or creates the settings file in <paramref name="folder"/>; never throws.</summary>
    public SqliteSettingsStore(string folder, ILog log)
    {
        _log = log ?? new SilentLog();
        FilePath = Path.GetFullPath(Path.Combine(string.IsNullOrEmpty(folder) ? "." : folder, FileName));
        try
        {
            Open(folder);
        }
        catch (Exception e)
        {
            CloseConnection();
            FallBackToMemory($"settings: could not use {FilePath} ({e.Message}); settings are kept in memory only this run");
        }
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>False when no file could be used and values live in memory only.</summary>
    public bool IsPersistent => _memory == null;

    /// <summary>Where an unusable settings file was moved to when opening, or null.</summary>
    public string MovedAsidePath { get; private set; }

    void Open(string folder)
    {
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        OpenResult result = Directory.Exists(FilePath) ? Unusable("it is a folder") : TryOpen();
        if (result == OpenResult.Opened) return;
        string problem = _problem;

        if (result == OpenResult.Unreachable)
        {
            var keep = new MemorySettingsStore();
            CopyReadable(keep);
            FallBackToMemory($"settings: could not open {FilePath} for writing ({problem}); settings are kept in memory only this run", keep);
            return;
        }

        string aside = MoveAside();
        if (aside == null)
        {
            FallBackToMemory($"settings: {FilePath} is not usable ({problem}) and could not be moved aside ({_problem}); settings are kept in memory only this run");
            return;
        }
        MovedAsidePath = aside;
        if (TryOpen() == OpenResult.Opened)
        {
            _log.Error($"settings: {FilePath} was not usable ({problem}); moved it to {aside} and started with empty settings");
            return;
        }
        FallBackToMemory($"settings: {FilePath} was not usable ({problem}); moved it to {aside}, but a new file could not be made ({_problem}); settings are kept in memory only this run");
    }

    enum OpenResult { Opened, Unusable, Unreachable }

    // Why the last open or move failed, for the one log line about it.
    string _problem = "";

    OpenResult Unusable(string problem)
    {
        _problem = problem;
        return OpenResult.Unusable;
    }

    OpenResult TryOpen()
    {
        SqliteConnection c = null;
        try
        {
            c = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate));
            c.Open();
            // Checks come before anything that writes, so a file we reject is moved aside exactly as it was.
            string check = Scalar(c, "PRAGMA quick_check") as string;
            if (check != "ok")
            {
                c.Dispose();
                return Unusable($"integrity check says: {check}");
            }
            string shape = TableShape(c);
            if (shape != null && shape != "")
            {
                c.Dispose();
                return Unusable(shape);
            }
            // WAL with full sync: each change is one durable commit, and a killed process loses nothing it was told was saved.
            Execute(c, "PRAGMA journal_mode=WAL");
            Execute(c, "PRAGMA synchronous=FULL");
            if (shape == null)
                Execute(c, "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT)");
            // A rolled-back write proves the file is writable and that the table takes our rows.
            Execute(c, "BEGIN IMMEDIATE");
            try
            {
                Execute(c, $"INSERT OR REPLACE INTO settings(key, kind, int_value, text_value) VALUES('', {KindInt}, 0, NULL)");
            }
            finally
            {
                Execute(c, "ROLLBACK");
            }
            _db = c;
            Prepare();
            _problem = "";
            return OpenResult.Opened;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteConstraint or SqliteMismatch)
        {
            CloseConnection();
            c?.Dispose();
            return Unusable(e.Message);
        }
        catch (Exception e)
        {
            CloseConnection();
            c?.Dispose();
            _problem = e.Message;
            return OpenResult.Unreachable;
        }
    }

    /// <summary>Null when there is no settings table, "" when it has our columns, else what is wrong with it.</summary>
    static string TableShape(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, pk FROM pragma_table_info('settings')";
        using var r = cmd.ExecuteReader();
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        bool keyIsPrimary = false;
        while (r.Read())
        {
            string name = r.GetString(0);
            columns.Add(name);
            if (string.Equals(name, "key", StringComparison.OrdinalIgnoreCase) && r.GetInt64(1) == 1) keyIsPrimary = true;
        }
        if (columns.Count == 0) return null;
        if (!keyIsPrimary || !columns.Contains("kind") || !columns.Contains("int_value") || !columns.Contains("text_value"))
            return "its settings table has another shape: " + string.Join(", ", columns);
        return "";
    }

    string ConnectionString(SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = FilePath,
        Mode = mode,
        // Without pooling, closing really releases the file, so it can be moved aside or reopened.
        Pooling = false,
        DefaultTimeout = 3,
    }.ToString();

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

    /// <summary>Moves the unusable file and its companions to a new name; returns that name, or null.</summary>
    string MoveAside()
    {
        try
        {
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string aside = $"{FilePath}.corrupt-{stamp}";
            for (int n = 2; Taken(aside); n++)
                aside = $"{FilePath}.corrupt-{stamp}-{n}";

            if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
            foreach (string suffix in CompanionSuffixes)
                if (File.Exists(FilePath + suffix))
                    File.Move(FilePath + suffix, aside + suffix);
            return aside;
        }
        catch (Exception e)
        {
            _problem = e.Message;
            return null;
        }
    }

    static bool Taken(string path)
    {
        if (File.Exists(path) || Directory.Exists(path)) return true;
        foreach (string suffix in CompanionSuffixes)
            if (File.Exists(path + suffix)) return true;
        return false;
    }

    /// <summary>Best effort: copies what a file we cannot write still holds, so this run keeps the player's settings.</summary>
    void CopyReadable(MemorySettingsStore into)
    {
        try
        {
            if (!File.Exists(FilePath)) return;
            using var c = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadOnly));
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, kind, int_value, text_value FROM settings";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(0) || r.IsDBNull(1)) continue;
                string key = r.GetString(0);
                long kind = r.GetInt64(1);
                if (kind == KindInt && !r.IsDBNull(2) && TryInt(r.GetValue(2), out int i)) into.SetInt(key, i);
                else if (kind == KindText && !r.IsDBNull(3)) into.SetString(key, r.GetString(3));
            }
        }
        catch
        {
            // Nothing more to save from this file; the caller logs why it is not writable.
        }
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

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (Closed("save", key)) return;
            if (_memory != null) { _memory.SetInt(key, value); return; }
            _textCache.Remove(key);
            _setIntKey.Value = key;
            _setIntValue.Value = value;
            Write(_setInt, key);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (Closed("save", key)) return;
            if (_memory != null) { _memory.SetString(key, value); return; }
            _textCache.Remove(key);
            _setTextKey.Value = key;
            _setTextValue.Value = value ?? "";
            Write(_setText, key);
            // Let go of a large string now rather than keeping it alive until the next write.
            _setTextValue.Value = "";
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (Closed("delete", key)) return;
            if (_memory != null) { _memory.DeleteKey(key); return; }
            _textCache.Remove(key);
            _deleteKey.Value = key;
            Write(_delete, key);
        }
    }

    /// <summary>Every change is already committed; this folds the write-ahead log back into the file.</summary>
    public void Save()
    {
        lock (_lock)
        {
            if (_memory != null || _disposed || _db == null) return;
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

    void Write(SqliteCommand cmd, string key)
    {
        try
        {
            cmd.ExecuteNonQuery();
            _failing = false;
        }
        catch (Exception e)
        {
            Fail(cmd == _delete ? "delete" : "save", key, e);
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

    /// <summary>Closes the file; later reads give defaults and later writes are logged and dropped.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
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
