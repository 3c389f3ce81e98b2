using System.Text;
using Microsoft.Data.Sqlite;

namespace SlideRace.Engine;

// Opening the settings file: every check runs before anything writes to it, so a file that is refused is moved
// aside exactly as it was, and a name that is no regular file is never opened at all.
public sealed partial class SqliteSettingsStore
{
    // SQLite result codes that mean the file itself is unusable, as opposed to unreachable.
    const int SqliteCorrupt = 11;
    const int SqliteNotADatabase = 26;
    const int SqliteConstraint = 19;
    const int SqliteMismatch = 20;
    const int SqliteBusy = 5;
    const int SqliteLocked = 6;

    // The first bytes of every SQLite database file.
    static readonly byte[] SqliteMagic = Encoding.ASCII.GetBytes("SQLite format 3\0");
    const int SqliteHeaderBytes = 100;

    // Files SQLite keeps beside the database; they travel with it when it is moved aside,
    // since a stale write-ahead log would otherwise be replayed into the fresh file.
    static readonly string[] CompanionSuffixes = { "-wal", "-shm", "-journal" };

    enum OpenResult { Opened, Unusable, Unreachable }

    /// <summary>How a check or an open went, and why not, for the one log line about it.</summary>
    readonly record struct Outcome(OpenResult Result, string Problem, bool Locked = false)
    {
        public static readonly Outcome Opened = new(OpenResult.Opened, "");
        public static Outcome Unusable(string problem) => new(OpenResult.Unusable, problem);
        public static Outcome Unreachable(string problem) => new(OpenResult.Unreachable, problem);
        public static Outcome LockedBy(SqliteException e) => new(OpenResult.Unreachable, e.Message, Locked: true);
        public bool IsOpened => Result == OpenResult.Opened;
    }

    void Open(string folder)
    {
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        SetAsideOddCompanions();

        FileKind kind = RegularFile.Probe(FilePath, followLinks: true, out long size);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            // Opening a FIFO or a device would block or never end: it is only ever renamed.
            SetAsideAndStartFresh($"it is {RegularFile.Describe(kind)}, not a regular file");
            return;
        }

        Outcome outcome = kind == FileKind.Regular ? CheckExisting(size) : Outcome.Opened;
        SqliteSettingsFile? file = null;
        if (outcome.IsOpened) outcome = TryOpen(out file);
        if (file != null)
        {
            Install(file);
            return;
        }

        if (outcome.Result == OpenResult.Unreachable)
        {
            string problem = outcome.Problem;
            var keep = new MemorySettingsStore();
            CopyReadable(keep, locked: outcome.Locked);
            _canReopen = true;
            FallBackToMemory($"settings: could not open {FilePath} for writing ({problem}); settings are kept in memory and saved as soon as the file can be written", keep);
            return;
        }
        SetAsideAndStartFresh(outcome.Problem);
    }

    void SetAsideAndStartFresh(string problem)
    {
        string? aside = MoveAside(out string moveProblem);
        if (aside == null)
        {
            FallBackToMemory($"settings: {FilePath} is not usable ({problem}) and could not be moved aside ({moveProblem}); settings are kept in memory only this run");
            return;
        }
        MovedAsidePath = aside;
        Outcome fresh = TryOpen(out SqliteSettingsFile? file);
        if (file != null)
        {
            Install(file);
            _log.Error($"settings: {FilePath} was not usable ({problem}); moved it to {aside} and started with empty settings");
            return;
        }
        _canReopen = true;
        FallBackToMemory($"settings: {FilePath} was not usable ({problem}); moved it to {aside}, but a new file could not be made ({fresh.Problem}); settings are kept in memory and saved as soon as the file can be written");
    }

    /// <summary>Looks at an existing regular file without writing to it: its header, then a read-only SQLite check.</summary>
    Outcome CheckExisting(long size)
    {
        // An empty file is what SQLite itself makes first; it becomes a fresh database.
        if (size == 0) return Outcome.Opened;
        if (size < SqliteHeaderBytes) return Outcome.Unusable($"it is {size} bytes long, too short for a settings file");
        try
        {
            var header = new byte[SqliteMagic.Length];
            using (var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0))
                stream.ReadExactly(header);
            if (!header.AsSpan().SequenceEqual(SqliteMagic)) return Outcome.Unusable("it is not a SQLite database");
        }
        catch (Exception e)
        {
            return Outcome.Unreachable(e.Message);
        }

        try
        {
            // Read-only: a rejected file is not even checkpointed or rolled back on the way out.
            using var c = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadOnly));
            c.Open();
            // A file another program holds locked is told at once, before the library's retry loop would wait on it.
            int rc = SqliteSettingsFile.TryReadWithoutWaiting(c);
            if (rc is SqliteBusy or SqliteLocked) return Outcome.LockedBy(new SqliteException("database is locked", rc));
            string? check = Scalar(c, "PRAGMA quick_check") as string;
            if (check != "ok") return Outcome.Unusable($"integrity check says: {check}");
            string? shape = SchemaProblem(c) ?? RowProblem(c);
            return shape == null ? Outcome.Opened : Outcome.Unusable(shape);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return Outcome.Unusable(e.Message);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            // Another program holds the file: waiting for it would hold up the start.
            return Outcome.LockedBy(e);
        }
        catch (Exception)
        {
            // Some files cannot be read read-only (a write-ahead log with no way to make its index, a transaction
            // left to roll back): the read-write open below checks them again, as SQLite recovers them.
            return Outcome.Opened;
        }
    }

    Outcome TryOpen(out SqliteSettingsFile? file)
    {
        file = null;
        SqliteConnection? c = null;
        try
        {
            c = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate));
            c.Open();
            string? check = Scalar(c, "PRAGMA quick_check") as string;
            if (check != "ok")
            {
                c.Dispose();
                return Outcome.Unusable($"integrity check says: {check}");
            }
            string? shape = SchemaProblem(c) ?? RowProblem(c);
            if (shape != null)
            {
                c.Dispose();
                return Outcome.Unusable(shape);
            }
            // WAL with full sync: each change is one durable commit, and a killed process loses nothing it was told was saved.
            Execute(c, "PRAGMA journal_mode=WAL");
            Execute(c, "PRAGMA synchronous=FULL");
            Execute(c, "CREATE TABLE IF NOT EXISTS settings(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT)");
            // A rolled-back write proves the file is writable now; a lock held elsewhere answers at once.
            SqliteSettingsFile.BeginWithoutWaiting(c);
            try
            {
                Execute(c, $"INSERT OR REPLACE INTO settings(key, kind, int_value, text_value) VALUES('', {(int)SettingChange.Kinds.Int}, 0, NULL)");
            }
            finally
            {
                Execute(c, "ROLLBACK");
            }
            file = new SqliteSettingsFile(c);
            return Outcome.Opened;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteConstraint or SqliteMismatch)
        {
            c?.Dispose();
            return Outcome.Unusable(e.Message);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            c?.Dispose();
            return Outcome.LockedBy(e);
        }
        catch (Exception e)
        {
            c?.Dispose();
            return Outcome.Unreachable(e.Message);
        }
    }

    /// <summary>
    /// Whether the settings table takes our rows, tried on an empty copy of its schema in memory, so the file
    /// itself is never written before it is accepted: an extra NOT NULL column, a CHECK or a trigger that refuses
    /// the row makes it another program's table.
    /// </summary>
    static string? RowProblem(SqliteConnection c)
    {
        var schema = new List<string>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT sql FROM sqlite_schema WHERE sql IS NOT NULL AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY type = 'table' DESC";
            using var r = cmd.ExecuteReader();
            while (r.Read()) schema.Add(r.GetString(0));
        }
        if (schema.Count == 0) return null;
        using var trial = new SqliteConnection("Data Source=:memory:");
        trial.Open();
        try
        {
            foreach (string sql in schema) Execute(trial, sql);
            Execute(trial, "BEGIN");
            Execute(trial, $"INSERT OR REPLACE INTO settings(key, kind, int_value, text_value) VALUES('', {(int)SettingChange.Kinds.Int}, 0, NULL)");
            Execute(trial, $"INSERT OR REPLACE INTO settings(key, kind, int_value, text_value) VALUES('', {(int)SettingChange.Kinds.Text}, NULL, '')");
            Execute(trial, "DELETE FROM settings WHERE key = ''");
            Execute(trial, "ROLLBACK");
            return null;
        }
        catch (SqliteException e)
        {
            return "its settings table refuses our rows: " + e.Message;
        }
    }

    /// <summary>
    /// Null when the database is ours or empty; else what is wrong: another program's tables, or a settings table
    /// of another shape. Someone else's database is never written to.
    /// </summary>
    static string? SchemaProblem(SqliteConnection c)
    {
        var foreign = new List<string>();
        using (var tables = c.CreateCommand())
        {
            tables.CommandText = "SELECT name FROM sqlite_schema WHERE type IN ('table', 'view') AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\'";
            using var r = tables.ExecuteReader();
            while (r.Read())
            {
                string name = r.GetString(0);
                if (!string.Equals(name, "settings", StringComparison.OrdinalIgnoreCase)) foreign.Add(name);
            }
        }
        if (foreign.Count > 0) return "it holds another program's tables: " + string.Join(", ", foreign);

        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, pk FROM pragma_table_info('settings')";
        using var columns = cmd.ExecuteReader();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        bool keyIsPrimary = false;
        while (columns.Read())
        {
            string name = columns.GetString(0);
            names.Add(name);
            if (string.Equals(name, "key", StringComparison.OrdinalIgnoreCase) && columns.GetInt64(1) == 1) keyIsPrimary = true;
        }
        if (names.Count == 0) return null;
        if (!keyIsPrimary || !names.Contains("kind") || !names.Contains("int_value") || !names.Contains("text_value"))
            return "its settings table has another shape: " + string.Join(", ", names);
        return null;
    }

    string ConnectionString(SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = FilePath,
        Mode = mode,
        // Without pooling, closing really releases the file, so it can be moved aside or reopened.
        Pooling = false,
        // Microsoft.Data.Sqlite retries a locked statement for this many seconds: the start waits at most this.
        DefaultTimeout = 1,
    }.ToString();

    /// <summary>A companion file that is no regular file (a FIFO in place of the write-ahead log) would hang SQLite: rename it.</summary>
    void SetAsideOddCompanions()
    {
        foreach (string suffix in CompanionSuffixes)
        {
            string path = FilePath + suffix;
            FileKind kind = RegularFile.Probe(path, followLinks: true, out _);
            if (kind is FileKind.Missing or FileKind.Regular) continue;
            string aside = FreeAsideName(path);
            try
            {
                Rename(path, aside, kind);
                _log.Error($"settings: {path} is {RegularFile.Describe(kind)}, not a regular file; moved it to {aside}");
            }
            catch (Exception e)
            {
                _log.Error($"settings: {path} is {RegularFile.Describe(kind)}, not a regular file, and could not be moved aside ({e.Message})");
            }
        }
    }

    /// <summary>Moves the unusable file and its companions to a new name; returns that name, or null with the reason.</summary>
    string? MoveAside(out string problem)
    {
        problem = "";
        try
        {
            string aside = FreeAsideName(FilePath);
            Rename(FilePath, aside, RegularFile.Probe(FilePath, followLinks: false, out _));
            foreach (string suffix in CompanionSuffixes)
            {
                FileKind kind = RegularFile.Probe(FilePath + suffix, followLinks: false, out _);
                if (kind != FileKind.Missing) Rename(FilePath + suffix, aside + suffix, kind);
            }
            return aside;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return null;
        }
    }

    // A rename moves a link itself, never what it points to, and never opens anything.
    static void Rename(string from, string to, FileKind kind)
    {
        if (kind == FileKind.Directory) Directory.Move(from, to);
        else File.Move(from, to);
    }

    static string FreeAsideName(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; Taken(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        return aside;
    }

    static bool Taken(string path)
    {
        if (RegularFile.Probe(path, followLinks: false, out _) != FileKind.Missing) return true;
        foreach (string suffix in CompanionSuffixes)
            if (RegularFile.Probe(path + suffix, followLinks: false, out _) != FileKind.Missing) return true;
        return false;
    }

    /// <summary>Best effort: copies what a file we cannot write still holds, so this run keeps the player's settings.</summary>
    void CopyReadable(MemorySettingsStore into, bool locked)
    {
        if (RegularFile.Probe(FilePath, followLinks: true, out _) != FileKind.Regular) return;
        // A file another program holds would keep a read-only reader waiting as well: it is read as it stands.
        if (!locked && CopyReadable(into, ConnectionString(SqliteOpenMode.ReadOnly))) return;
        // On a read-only disk SQLite cannot make the index a write-ahead log needs; read the file as it stands,
        // which holds everything up to the last clean close.
        var immutable = new SqliteConnectionStringBuilder(ConnectionString(SqliteOpenMode.ReadOnly))
        {
            DataSource = new Uri(FilePath).AbsoluteUri + "?immutable=1",
        };
        CopyReadable(into, immutable.ToString());
    }

    static bool CopyReadable(MemorySettingsStore into, string connection)
    {
        try
        {
            using var c = new SqliteConnection(connection);
            c.Open();
            SqliteSettingsFile.ReadAll(c, into);
            return true;
        }
        catch
        {
            // Nothing more to save this way; the caller logs why the file is not writable.
            return false;
        }
    }

    static void Execute(SqliteConnection c, string sql) => SqliteSettingsFile.Execute(c, sql);

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
