using System.Text.RegularExpressions;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public sealed class FileLogTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "slide-race-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    static string[] ReadLines(string path)
    {
        if (!File.Exists(path)) return Array.Empty<string>();
        // The log keeps its file open; read it the way a person tailing it would.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void LinesAreStampedAndReachTheFileWithoutClosing()
    {
        using var log = new FileLog(_folder);
        Assert.True(log.IsWritingFile);
        Assert.Equal(Path.Combine(_folder, FileLog.FileName), log.FilePath);

        log.Info("frame 1 ünï");
        log.Error("slide mesh missing");
        // An error is flushed at once, with everything logged before it.
        string[] lines = ReadLines(log.FilePath);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO  frame 1 ünï$", lines[0]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ERROR slide mesh missing$", lines[1]);

        // A quiet log still gets its last line out on its own.
        log.Info("last words");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (ReadLines(log.FilePath).Length < 3 && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.EndsWith("INFO  last words", ReadLines(log.FilePath)[^1]);
    }

    [Fact]
    public void ReopeningAppendsAndDisposeFlushes()
    {
        using (var log = new FileLog(_folder)) log.Info("first run");
        using (var log = new FileLog(_folder))
        {
            log.Info("second run");
            log.Info(null);
        }
        string[] lines = ReadLines(Path.Combine(_folder, FileLog.FileName));
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("first run", lines[0]);
        Assert.EndsWith("second run", lines[1]);
        Assert.EndsWith(" INFO  ", lines[2]);
    }

    [Fact]
    public void AFullLogMovesToTheOldFileAndANewOneStarts()
    {
        const int max = 4096;
        string line = new('x', 100);
        using (var log = new FileLog(_folder, maxBytes: max))
        {
            // Errors flush one by one, so each file is checked against the limit line by line.
            for (int i = 0; i < 200; i++) log.Error($"{i:D3} {line}");
        }
        string current = Path.Combine(_folder, FileLog.FileName);
        string old = current + ".1";
        // Beside the copy's empty claim file, only the two logs.
        Assert.Equal(new[] { FileLog.FileName, FileLog.FileName + ".1", FileLog.FileName + ".lock" }.Order(), Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(current).Length, 0, max);
        Assert.InRange(new FileInfo(old).Length, max, max + 200);

        // The newest lines, across both files, are all there and in order; the oldest were dropped.
        int[] numbers = ReadLines(old).Concat(ReadLines(current))
            .Select(l => int.Parse(Regex.Match(l, @"ERROR (\d{3}) ").Groups[1].Value)).ToArray();
        Assert.Equal(199, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.True(numbers[0] > 0);
    }

    [Fact]
    public void AnUnwritableFolderDropsTheFileButNeverThrows()
    {
        Directory.CreateDirectory(_folder);
        string blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");

        var log = new FileLog(Path.Combine(blocker, "logs"));
        Assert.False(log.IsWritingFile);
        log.Info("nowhere");
        log.Error("nowhere either");
        log.Flush();
        log.Dispose();
        log.Info("after close");
        Assert.Equal("", File.ReadAllText(blocker));
    }
}
