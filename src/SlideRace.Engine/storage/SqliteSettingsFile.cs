using Microsoft.Data.Sqlite;

namespace SlideRace.Engine;

/// <summary>An open settings database: the prepared writes of the one settings table.</summary>
internal sealed class SqliteSettingsFile : ISettingsFile
{
    const int SqliteOk = 0;

    readonly SqliteConnection _db;
    readonly SqliteCommand _setInt, _setText, _delete, _checkpoint;
    readonly SqliteParameter _setIntKey, _setIntValue, _setTextKey, _setTextValue, _deleteKey;

    public SqliteSettingsFile(SqliteConnection db)
    {
        _db = db;
        // A locked file answers at once; the store keeps the change and tries again later.
        Execute(db, "PRAGMA busy_timeout = 0");
        _setInt = Command($"INSERT OR REPLACE INTO settings(key, kind, int_value, text_value) VALUES($k, {(int)SettingChange.Kinds.Int}, $v, NULL)", out _setIntKey);
        _setIntValue = _setInt.Parameters.Add("$v", SqliteType.Integer);
        _setText = Command($"INSERT OR REPLACE INTO settings(key, kind, int_value, text_value) VALUES($k, {(int)SettingChange.Kinds.Text}, NULL, $v)", out _setTextKey);
        _setTextValue = _setText.Parameters.Add("$v", SqliteType.Text);
        _delete = Command("DELETE FROM settings WHERE key = $k", out _deleteKey);
        _checkpoint = _db.CreateCommand();
        _checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        foreach (var cmd in new[] { _setInt, _setText, _delete, _checkpoint })
            cmd.Prepare();
    }

    SqliteCommand Command(string sql, out SqliteParameter key)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        key = cmd.Parameters.Add("$k", SqliteType.Text);
        return cmd;
    }

    internal static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Takes the write lock without waiting: the library's own retry loop would hold the calling thread for a
    /// second or more while another program keeps the file locked.
    /// </summary>
    internal static void BeginWithoutWaiting(SqliteConnection c)
    {
        int rc = SQLitePCL.raw.sqlite3_exec(c.Handle, "BEGIN IMMEDIATE");
        if (rc != SqliteOk) throw new SqliteException(SQLitePCL.raw.sqlite3_errmsg(c.Handle).utf8_to_string(), rc);
    }

    /// <summary>Reads the schema once without waiting for a lock; the SQLite result code (0 when it could be read).</summary>
    internal static int TryReadWithoutWaiting(SqliteConnection c)
    {
        SQLitePCL.raw.sqlite3_busy_timeout(c.Handle, 0);
        return SQLitePCL.raw.sqlite3_exec(c.Handle, "SELECT count(*) FROM sqlite_schema");
    }

    public void Commit(IReadOnlyCollection<KeyValuePair<string, SettingChange>> changes)
    {
        if (changes.Count == 0) return;
        BeginWithoutWaiting(_db);
        try
        {
            foreach (var (key, change) in changes) Run(key, change);
            Execute(_db, "COMMIT");
        }
        catch
        {
            RollBack();
            throw;
        }
        finally
        {
            // Let go of a large string now rather than keeping it alive until the next write.
            _setTextValue.Value = "";
        }
    }

    void Run(string key, SettingChange change)
    {
        SqliteCommand cmd;
        if (change.Kind == SettingChange.Kinds.Int)
        {
            _setIntKey.Value = key;
            _setIntValue.Value = change.Int;
            cmd = _setInt;
        }
        else if (change.Kind == SettingChange.Kinds.Text)
        {
            _setTextKey.Value = key;
            _setTextValue.Value = change.Text ?? "";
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
            if (!_db.Handle!.IsInvalid && SQLitePCL.raw.sqlite3_get_autocommit(_db.Handle) == 0) Execute(_db, "ROLLBACK");
        }
        catch (SqliteException)
        {
            // SQLite may have rolled back on its own (a full disk does that); nothing is left to undo.
        }
    }

    public void Checkpoint() => _checkpoint.ExecuteNonQuery();

    /// <summary>Copies every value the file holds into <paramref name="into"/>.</summary>
    public void ReadAll(MemorySettingsStore into) => ReadAll(_db, into);

    internal static void ReadAll(SqliteConnection c, MemorySettingsStore into)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, int_value, text_value FROM settings";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1)) continue;
            string key = r.GetString(0);
            long kind = r.GetInt64(1);
            if (kind == (int)SettingChange.Kinds.Int && !r.IsDBNull(2) && TryInt(r.GetValue(2), out int i)) into.SetInt(key, i);
            else if (kind == (int)SettingChange.Kinds.Text && !r.IsDBNull(3)) into.SetString(key, r.GetString(3));
        }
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

    public void Dispose()
    {
        foreach (var cmd in new[] { _setInt, _setText, _delete, _checkpoint })
            cmd.Dispose();
        // The last connection to close folds the write-ahead log in and removes it and its index.
        _db.Dispose();
    }
}
