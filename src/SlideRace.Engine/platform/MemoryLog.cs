namespace SlideRace.Engine;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    Info,
    Error,
}

/// <summary>One line written to a log, with its level.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>A log that keeps its lines in memory, so tests can look at what was logged.</summary>
public sealed class MemoryLog : ILog
{
    readonly List<LogLine> _lines = new();
    readonly object _lock = new();

    /// <summary>A copy of every line so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_lock) return _lines.ToArray(); }
    }

    /// <summary>The text of every error line so far, oldest first.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_lock)
                return _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        }
    }

    public void Info(string line) => Add(LogLevel.Info, line);

    public void Error(string line) => Add(LogLevel.Error, line);

    /// <summary>Forgets every line.</summary>
    public void Clear()
    {
        lock (_lock) _lines.Clear();
    }

    /// <summary>Whether any line, of either level, contains the text.</summary>
    public bool Contains(string text)
    {
        lock (_lock)
            return _lines.Any(l => l.Text.Contains(text ?? "", StringComparison.Ordinal));
    }

    void Add(LogLevel level, string line)
    {
        lock (_lock) _lines.Add(new LogLine(level, line ?? ""));
    }
}
