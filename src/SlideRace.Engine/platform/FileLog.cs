using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SlideRace.Engine;

/// <summary>
/// A log written to <c>NAME.log</c> in a folder, the name handed in by the program: timestamped, buffered, one line
/// per entry (control characters in a line are escaped, so text from outside cannot forge or split one), and bounded
/// in size: a full file becomes <c>NAME.log.1</c>, the older ones <c>.2</c> and <c>.3</c>, and the oldest goes, so the
/// whole stays within <see cref="DefaultKeptCopies"/> + 1 files. The run's first lines (the version, the display,
/// the sound) are written again at the top of every new file, so a long run keeps them.
/// Each running copy of the program holds its own file: while one copy holds <c>NAME.log</c>, a second one
/// writes <c>NAME-2.log</c>, and so on, so no two processes ever write into one file.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    /// <summary>Most copies of the program that get a log file each; a copy beyond them logs nowhere.</summary>
    public const int MaxCopies = 9;

    /// <summary>Size at which the log is moved to the ".1" file and a new one is started.</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    /// <summary>Old files kept beside the current one.</summary>
    public const int DefaultKeptCopies = 3;

    // The run's first lines, repeated at the top of each new file: at most this many, and this many bytes.
    const int HeadLines = 40;
    const int HeadBytes = 16 * 1024;
    static readonly byte[] HeadMark = Encoding.ASCII.GetBytes("(the first lines of this run, kept across the log's rotation)\n");

    const int BufferBytes = 64 * 1024;
    static readonly long FlushTicks = Stopwatch.Frequency / 2;
    static readonly byte[] InfoTag = Encoding.ASCII.GetBytes(" INFO  ");
    static readonly byte[] ErrorTag = Encoding.ASCII.GetBytes(" ERROR ");

    readonly object _lock = new();
    readonly bool _echo;
    readonly long _maxBytes;
    readonly int _keptCopies;
    readonly string _name;
    readonly Timer _timer;
    FileStream? _file;
    // Held for the log's whole life: the exclusive lock on it is what tells a second copy to pick another file.
    FileStream? _claim;
    // The run's first lines as written; filled until it holds HeadLines lines or HeadBytes bytes.
    readonly MemoryStream _head = new();
    int _headLines;
    long _fileLength;
    byte[] _buffer = new byte[BufferBytes];
    int _buffered;
    long _lastFlush = Stopwatch.GetTimestamp();
    bool _disposed;

    /// <summary>
    /// Opens (appending) the log <paramref name="name"/>.log in <paramref name="folder"/>; without a writable folder
    /// it logs to the console only, if asked to.
    /// </summary>
    public FileLog(string folder, string name, bool echoToConsole = false, long maxBytes = DefaultMaxBytes, int keptCopies = DefaultKeptCopies)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        _name = name;
        _echo = echoToConsole;
        _maxBytes = Math.Max(1024, maxBytes);
        _keptCopies = Math.Max(1, keptCopies);
        string dir = Path.GetFullPath(string.IsNullOrEmpty(folder) ? "." : folder);
        FilePath = Path.Combine(dir, FileNameOf(1));
        try
        {
            Directory.CreateDirectory(dir);
            string? claimed = Claim(dir);
            if (claimed == null)
            {
                Console.Error.WriteLine($"log: {MaxCopies} copies of the game already log in {dir}; this one logs nowhere");
            }
            else
            {
                FilePath = claimed;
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

    /// <summary>The log file's name for the given copy of the program: 1 for the first, 2 for a second running beside it...</summary>
    public string FileNameOf(int copy) => copy <= 1 ? $"{_name}.log" : $"{_name}-{copy}.log";

    /// <summary>Locks the first free copy's claim file and returns that copy's log path, or null when all are taken.</summary>
    string? Claim(string dir)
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

    /// <summary>Full path of the <paramref name="age"/>-th old file (1 the newest); the log moves to ".1" when it grows too large.</summary>
    public string RotatedPath(int age = 1) => $"{FilePath}.{age}";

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

    void Write(bool error, string? line)
    {
        // One entry, one line: a newline or an escape sequence from a file name or an address stays visible text.
        line = LogText.Escape(line ?? "");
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
            // A quarter of the file at most, so a new file never starts full.
            if (_headLines < HeadLines && _head.Length + n <= Math.Min(HeadBytes, _maxBytes / 4))
            {
                _head.Write(span.Slice(0, n));
                _headLines++;
            }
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
        _file!.Dispose();
        _file = null;
        FileMode mode = FileMode.Append;
        try
        {
            // Oldest first: .3 goes, .2 becomes .3, .1 becomes .2, the full file becomes .1.
            File.Delete(RotatedPath(_keptCopies));
            for (int age = _keptCopies - 1; age >= 1; age--)
                if (File.Exists(RotatedPath(age))) File.Move(RotatedPath(age), RotatedPath(age + 1), overwrite: true);
            File.Move(FilePath, RotatedPath(1), overwrite: true);
        }
        catch (Exception)
        {
            // The old lines cannot be kept; starting over still keeps the file bounded.
            mode = FileMode.Create;
        }
        _file = OpenFile(mode);
        _fileLength = _file.Length;
        if (_head.Length > 0)
        {
            _file.Write(HeadMark);
            _file.Write(_head.GetBuffer(), 0, (int)_head.Length);
            _fileLength += HeadMark.Length + _head.Length;
        }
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

    void OnProcessExit(object? sender, EventArgs e) => Flush();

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
