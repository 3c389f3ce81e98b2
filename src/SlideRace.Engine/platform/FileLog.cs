#nullable disable
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SlideRace.Engine;

/// <summary>
/// A log written to <c>slide-race.log</c> in a folder: timestamped, buffered, and bounded in size
/// (a full file becomes <c>slide-race.log.1</c>). Optionally echoes every line to the console.
/// Each running copy of the game holds its own file: while one copy holds <c>slide-race.log</c>, a second one
/// writes <c>slide-race-2.log</c>, and so on, so no two processes ever write into one file.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    /// <summary>The name of the log file inside its folder.</summary>
    public const string FileName = "slide-race.log";

    /// <summary>Most copies of the game that get a log file each; a copy beyond them logs nowhere.</summary>
    public const int MaxCopies = 9;

    /// <summary>Size at which the log is moved to the ".1" file and a new one is started.</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    const int BufferBytes = 64 * 1024;
    static readonly long FlushTicks = Stopwatch.Frequency / 2;
    static readonly byte[] InfoTag = Encoding.ASCII.GetBytes(" INFO  ");
    static readonly byte[] ErrorTag = Encoding.ASCII.GetBytes(" ERROR ");

    readonly object _lock = new();
    readonly bool _echo;
    readonly long _maxBytes;
    readonly Timer _timer;
    FileStream _file;
    // Held for the log's whole life: the exclusive lock on it is what tells a second copy to pick another file.
    FileStream _claim;
    long _fileLength;
    byte[] _buffer = new byte[BufferBytes];
    int _buffered;
    long _lastFlush = Stopwatch.GetTimestamp();
    bool _disposed;

    /// <summary>Opens (appending) the log in <paramref name="folder"/>; without a writable folder it logs to the console only, if asked to.</summary>
    public FileLog(string folder, bool echoToConsole = false, long maxBytes = DefaultMaxBytes)
    {
        _echo = echoToConsole;
        _maxBytes = Math.Max(1024, maxBytes);
        string dir = Path.GetFullPath(string.IsNullOrEmpty(folder) ? "." : folder);
        FilePath = Path.Combine(dir, FileName);
        try
        {
            Directory.CreateDirectory(dir);
            FilePath = Claim(dir);
            if (FilePath == null)
            {
                FilePath = Path.Combine(dir, FileName);
                Console.Error.WriteLine($"log: {MaxCopies} copies of the game already log in {dir}; this one logs nowhere");
            }
            else
            {
                _file = OpenFile(FileMode.Append);
                _fileLength = _file.Length;
            }
        }
        catch (Exception e)
        {
            _file = null;
            Console.Error.WriteLine($"log: cannot write {FilePath} ({e.Message}); the log goes nowhere this run");
        }
        // Lines must reach the file within half a second even when nothing more is logged after them.
        _timer = new Timer(_ => FlushPending(), null, 250, 250);
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>The log file's name for the given copy of the game: 1 for the first, 2 for a second running beside it...</summary>
    public static string FileNameOf(int copy) => copy <= 1 ? FileName : $"slide-race-{copy}.log";

    /// <summary>Locks the first free copy's claim file and returns that copy's log path, or null when all are taken.</summary>
    string Claim(string dir)
    {
        for (int copy = 1; copy <= MaxCopies; copy++)
        {
            string path = Path.Combine(dir, FileNameOf(copy));
            try
            {
                // An exclusive open locks the file for as long as this process keeps it; the system lets go when the process ends, however it ends.
                _claim = new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
                return path;
            }
            catch (IOException)
            {
                // Another running copy holds this one.
            }
        }
        return null;
    }

    /// <summary>Full path of the log file.</summary>
    public string FilePath { get; }

    /// <summary>Full path the log is moved to when it grows too large.</summary>
    public string RotatedPath => FilePath + ".1";

    /// <summary>False when the log file could not be opened or written, so lines are dropped.</summary>
    public bool IsWritingFile
    {
        get { lock (_lock) return _file != null; }
    }

    public void Info(string line) => Write(false, line);

    /// <summary>Writes an error line and flushes at once, so it survives a crash right after.</summary>
    public void Error(string line) => Write(true, line);

    /// <summary>Writes all buffered lines to the file now.</summary>
    public void Flush()
    {
        lock (_lock) FlushBuffer();
    }

    void Write(bool error, string line)
    {
        line ??= "";
        DateTime now = DateTime.Now;
        lock (_lock)
        {
            if (_echo) Echo(error, now, line);
            if (_file == null || _disposed) return;

            int needed = 32 + Encoding.UTF8.GetMaxByteCount(line.Length);
            if (_buffered + needed > _buffer.Length)
            {
                FlushBuffer();
                if (_file == null) return;
                if (needed > _buffer.Length) _buffer = new byte[needed];
            }

            Span<byte> span = _buffer.AsSpan(_buffered);
            now.TryFormat(span, out int n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            (error ? ErrorTag : InfoTag).CopyTo(span.Slice(n));
            n += InfoTag.Length;
            n += Encoding.UTF8.GetBytes(line, span.Slice(n));
            span[n++] = (byte)'\n';
            _buffered += n;

            if (error || Stopwatch.GetTimestamp() - _lastFlush >= FlushTicks) FlushBuffer();
        }
    }

    void Echo(bool error, DateTime now, string line)
    {
        string text = $"{now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {(error ? "ERROR" : "INFO ")} {line}";
        try
        {
            if (error) Console.Error.WriteLine(text);
            else Console.Out.WriteLine(text);
        }
        catch (Exception)
        {
            // A closed console is no reason to stop the game.
        }
    }

    void FlushPending()
    {
        lock (_lock)
        {
            if (_buffered > 0) FlushBuffer();
        }
    }

    void FlushBuffer()
    {
        _lastFlush = Stopwatch.GetTimestamp();
        if (_file == null || _buffered == 0)
        {
            _buffered = 0;
            return;
        }
        try
        {
            _file.Write(_buffer, 0, _buffered);
            _file.Flush();
            _fileLength += _buffered;
            if (_fileLength >= _maxBytes) Rotate();
        }
        catch (Exception e)
        {
            DropFile(e);
        }
        _buffered = 0;
        // Give back the room a single huge line needed.
        if (_buffer.Length > BufferBytes) _buffer = new byte[BufferBytes];
    }

    void Rotate()
    {
        _file.Dispose();
        _file = null;
        FileMode mode = FileMode.Append;
        try
        {
            File.Move(FilePath, RotatedPath, overwrite: true);
        }
        catch (Exception)
        {
            // The old lines cannot be kept; starting over still keeps the file bounded.
            mode = FileMode.Create;
        }
        _file = OpenFile(mode);
        _fileLength = _file.Length;
    }

    FileStream OpenFile(FileMode mode) =>
        new(FilePath, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);

    void DropFile(Exception e)
    {
        try { _file?.Dispose(); } catch (Exception) { }
        _file = null;
        try
        {
            Console.Error.WriteLine($"log: writing {FilePath} failed ({e.Message}); the log goes nowhere from now on");
        }
        catch (Exception) { }
    }

    void OnProcessExit(object sender, EventArgs e) => Flush();

    /// <summary>Flushes and closes the file; later lines only reach the console, if echoing.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        _timer.Dispose();
        lock (_lock)
        {
            if (_disposed) return;
            FlushBuffer();
            _disposed = true;
            try { _file?.Dispose(); } catch (Exception) { }
            _file = null;
            try { _claim?.Dispose(); } catch (Exception) { }
            _claim = null;
        }
    }
}
