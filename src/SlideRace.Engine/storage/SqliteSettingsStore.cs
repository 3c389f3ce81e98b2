namespace SlideRace.Engine;

/// <summary>
/// Settings kept in a SQLite file, <c>settings.db</c> in a folder. Reads are answered from memory, loaded when the
/// file is opened. Every change is committed at once, so a killed game keeps every value that a setter returned
/// from; no write ever waits for the disk's lock: a change the file will not take now (disk full, read-only
/// folder, another program holding the file) is kept in memory, logged once, and tried again every quarter of a
/// second from a timer, at the next change, at <see cref="Save"/> and when the store is closed.
/// </summary>
public sealed partial class SqliteSettingsStore : ISettingsStore, IDisposable
{
    /// <summary>The name of the settings file inside its folder.</summary>
    public const string FileName = "settings.db";

    const int RetryMilliseconds = 250;
    // A file that could not be opened for writing is tried again this often: opening costs a few milliseconds.
    const int ReopenMilliseconds = 1000;
    // How long closing keeps trying to write what another program's lock held back.
    const int CloseWaitMilliseconds = 1000;

    readonly ILog _log;
    readonly object _lock = new();
    readonly string _folder;
    readonly Func<ISettingsFile, ISettingsFile> _wrapFile;
    readonly PendingWrites _pending;
    readonly Timer _retry;
    // Every value, as the file holds it plus the changes it does not hold yet: reads never touch the disk.
    MemorySettingsStore _values = new();
    ISettingsFile? _file;
    bool _retrying;
    bool _failing;
    bool _disposed;
    // Whether a file that could not be opened for writing is tried again, and not before when (milliseconds).
    bool _canReopen;
    long _nextReopenMs;
    int _inRetry;

    /// <summary>Opens or creates the settings file in <paramref name="folder"/>; never throws, and waits at most about a second for a locked file.</summary>
    public SqliteSettingsStore(string folder, ILog log) : this(folder, log, file => file) { }

    /// <summary>The store over a stand-in for its file, which <paramref name="wrapFile"/> puts around the real one.</summary>
    internal SqliteSettingsStore(string folder, ILog log, Func<ISettingsFile, ISettingsFile> wrapFile)
    {
        _log = log ?? new SilentLog();
        _folder = folder;
        _wrapFile = wrapFile;
        FilePath = Path.GetFullPath(Path.Combine(string.IsNullOrEmpty(folder) ? "." : folder, FileName));
        _pending = new PendingWrites(FilePath, _log);
        _retry = new Timer(_ => Retry(), null, Timeout.Infinite, Timeout.Infinite);
        try
        {
            Open(folder);
        }
        catch (Exception e)
        {
            _canReopen = true;
            FallBackToMemory($"settings: could not use {FilePath} ({e.Message}); settings are kept in memory and saved as soon as the file can be written");
        }
        if (_canReopen) StartRetrying();
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>False when no file could be used and values live in memory only.</summary>
    public bool IsPersistent
    {
        get { lock (_lock) return _file != null; }
    }

    /// <summary>Where an unusable settings file was moved to when opening, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>True while some change is held in memory only, waiting for the file to take it; never waits.</summary>
    public bool HasUnsavedChanges => _pending.Count > 0;

    void FallBackToMemory(string line, MemorySettingsStore? values = null)
    {
        _values = values ?? new MemorySettingsStore();
        _file = null;
        _log.Error(line);
    }

    void Install(SqliteSettingsFile file)
    {
        var values = new MemorySettingsStore();
        file.ReadAll(values);
        // What this run changed while the file was out of reach stands over what the file holds.
        _pending.ApplyTo(values);
        _values = values;
        _file = _wrapFile(file);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return !Closed("read", key) && _values.HasKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return Closed("read", key) ? defaultValue : _values.GetInt(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return Closed("read", key) ? defaultValue : _values.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value) => Write("save", key, SettingChange.Of(value));

    public void SetString(string key, string value) => Write("save", key, SettingChange.Of(value ?? ""));

    public void DeleteKey(string key) => Write("delete", key, SettingChange.Delete);

    /// <summary>Writes every change held in memory, then folds the write-ahead log back into the file; never waits for a lock.</summary>
    public void Save()
    {
        lock (_lock)
        {
            if (_disposed) return;
            if (_file == null || !_pending.WriteTo(_file, "save", null))
            {
                StartRetrying();
                return;
            }
            try
            {
                _file.Checkpoint();
                _failing = false;
            }
            catch (Exception e)
            {
                Fail("checkpoint", "", e);
            }
        }
    }

    void Write(string what, string key, SettingChange change)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (Closed(what, key)) return;
            change.ApplyTo(_values, key);
            _pending.Add(key, change);
            if (_file == null || !_pending.WriteTo(_file, what, key)) StartRetrying();
        }
    }

    void StartRetrying()
    {
        if (_retrying || _disposed) return;
        _retrying = true;
        _retry.Change(RetryMilliseconds, RetryMilliseconds);
    }

    /// <summary>The timer's turn: opens the file if it could not be, then writes what is held. Runs off the game's thread.</summary>
    void Retry()
    {
        // A slow open must not overlap the next tick.
        if (Interlocked.Exchange(ref _inRetry, 1) == 1) return;
        try
        {
            bool reopen;
            lock (_lock) reopen = !_disposed && _file == null && _canReopen;
            // Opening may wait for another program's lock: it runs outside the store's lock, so reads go on.
            SqliteSettingsFile? opened = reopen ? TryReopen(force: false) : null;
            lock (_lock)
            {
                if (_disposed)
                {
                    opened?.Dispose();
                    return;
                }
                if (opened != null) Reopened(opened);
                if (_file != null) _pending.WriteTo(_file, "save", null);
                // Done once everything is written, or when there is no file and none will come.
                if (_file == null ? !_canReopen : _pending.Count == 0)
                {
                    _retrying = false;
                    _retry.Change(Timeout.Infinite, Timeout.Infinite);
                }
            }
        }
        catch (Exception e)
        {
            Fail("retry", "", e);
        }
        finally
        {
            Volatile.Write(ref _inRetry, 0);
        }
    }

    /// <summary>Tries the file again after it could not be opened for writing; null while it still cannot be.</summary>
    SqliteSettingsFile? TryReopen(bool force)
    {
        long now = Environment.TickCount64;
        if (!force && now < Volatile.Read(ref _nextReopenMs)) return null;
        Volatile.Write(ref _nextReopenMs, now + ReopenMilliseconds);
        try
        {
            if (!string.IsNullOrEmpty(_folder)) Directory.CreateDirectory(_folder);
            FileKind kind = RegularFile.Probe(FilePath, followLinks: true, out long size);
            if (kind is not (FileKind.Missing or FileKind.Regular)) return null;
            if (kind == FileKind.Regular && !CheckExisting(size).IsOpened) return null;
            return TryOpen(out SqliteSettingsFile? file).IsOpened ? file : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    void Reopened(SqliteSettingsFile file)
    {
        Install(file);
        _canReopen = false;
        _log.Info($"settings: {FilePath} can be written again");
        _pending.MarkFailing();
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

    /// <summary>
    /// Writes what is held in memory (trying for up to a second against another program's lock), then closes the
    /// file cleanly, its write-ahead log folded in; later reads give defaults and later writes are logged and dropped.
    /// </summary>
    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
        }
        _retry.Dispose();
        // The timer may be in its turn: wait until it has seen the store closed.
        SpinWait.SpinUntil(() => Volatile.Read(ref _inRetry) == 0, CloseWaitMilliseconds);
        lock (_lock)
        {
            if (_file == null && _canReopen)
            {
                var opened = TryReopen(force: true);
                if (opened != null) Reopened(opened);
            }
            if (_file != null)
            {
                long until = Environment.TickCount64 + CloseWaitMilliseconds;
                while (!_pending.WriteTo(_file, "save", null) && Environment.TickCount64 < until)
                    Thread.Sleep(50);
            }
            if (_pending.Count > 0)
                _log.Error($"settings: closing with {_pending.Count} change(s) that could not be written to {FilePath}: {string.Join(", ", _pending.Keys.Take(10))}");
            try
            {
                _file?.Dispose();
            }
            catch (Exception e)
            {
                _log.Error($"settings: closing {FilePath} failed: {e.Message}");
            }
            _file = null;
        }
    }

    sealed class SilentLog : ILog
    {
        public void Info(string line) { }
        public void Error(string line) { }
    }
}
