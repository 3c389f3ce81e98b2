/*
 * Tests FileLog against real files: the line format, flushing, appending, rotation by size,
 * escaping of control characters, and what happens when the folder cannot be used. Each test case
 * works in a temporary folder of its own, which Dispose removes afterwards. The tests write
 * through FileLog and read back with ReadLines, which can open a file that the log still holds
 * open.
 */
using System.Text.RegularExpressions;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public sealed class FileLogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives each one a folder
    /// that does not exist yet. FileLog has to create it.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "slide-race-tests", Guid.NewGuid().ToString("N"));
    const string Name = "racer";
    const string FileName = Name + ".log";

    public void Dispose()
    {
        // A missing folder or a file still in use raises an IOException and is ignored; other
        // exceptions still come through.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    static string[] ReadLines(string path)
    {
        // A file that is not there yet counts as having no lines, so the polling loop below can
        // call this at any moment.
        if (!File.Exists(path)) return Array.Empty<string>();
        // The log keeps its file open; read it the way a person tailing it would.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        // The newline after the last line would leave an empty entry, which is dropped here. A
        // completely empty line in the file would be dropped too and not counted.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void LinesAreStampedAndReachTheFileWithoutClosing()
    {
        using var log = new FileLog(_folder, Name);
        Assert.True(log.IsWritingFile);
        Assert.Equal(Path.Combine(_folder, FileName), log.FilePath);

        // The letters outside ASCII check the encoding as well, since StreamReader reads UTF-8
        // unless told otherwise.
        log.Info("frame 1 ünï");
        log.Error("slide mesh missing");
        // An error is flushed at once, with everything logged before it.
        string[] lines = ReadLines(log.FilePath);
        Assert.Equal(2, lines.Length);
        // INFO is followed by two spaces and ERROR by one, so messages start in the same column.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO  frame 1 ünï$", lines[0]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ERROR slide mesh missing$", lines[1]);

        // A quiet log still gets its last line out on its own.
        log.Info("last words");
        // The loop ends as soon as the third line shows up. If it never does, the deadline ends
        // the wait and the assertion below fails instead of the test hanging.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (ReadLines(log.FilePath).Length < 3 && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.EndsWith("INFO  last words", ReadLines(log.FilePath)[^1]);
    }

    [Fact]
    public void ReopeningAppendsAndDisposeFlushes()
    {
        // Each using block stands for one run of the program. Info lines need not be flushed at
        // once, so it is the Dispose at the end of the block that must get them into the file.
        using (var log = new FileLog(_folder, Name)) log.Info("first run");
        using (var log = new FileLog(_folder, Name))
        {
            log.Info("second run");
            // A null message does not throw; it gives a line with stamp and level and nothing
            // after them.
            log.Info(null);
        }
        string[] lines = ReadLines(Path.Combine(_folder, FileName));
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("first run", lines[0]);
        Assert.EndsWith("second run", lines[1]);
        Assert.EndsWith(" INFO  ", lines[2]);
    }

    [Fact]
    public void AFullLogRotatesThroughThreeOldFilesKeepingTheRunsFirstLinesAndAWholeBoundedSize()
    {
        // An error line is 134 characters before its line end: 23 for the stamp, 7 for the level
        // and its spaces, 4 for the number and its space, 100 of filler. So 400 lines make about
        // 54,000 bytes, far more than four files of 4096 can hold.
        const int max = 4096;
        string line = new('x', 100);
        using (var log = new FileLog(_folder, Name, maxBytes: max))
        {
            log.Info("version 1.2.3");
            log.Info("display 1080x1920");
            // Errors flush one by one, so each file is checked against the limit line by line.
            for (int i = 0; i < 400; i++) log.Error($"{i:D3} {line}");
        }
        string current = Path.Combine(_folder, FileName);
        // Age 1 is the newest of the old files, so reading them in time order means reversing this
        // array and putting the current file last.
        string[] old = Enumerable.Range(1, FileLog.DefaultKeptCopies).Select(age => $"{current}.{age}").ToArray();
        // Beside the copy's empty claim file, the log and its three old files; nothing older.
        Assert.Equal(new[] { FileName, FileName + ".lock" }.Concat(old.Select(Path.GetFileName)).Order(), Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(current).Length, 0, max);
        // The line that reaches the limit is kept whole, so an old file is at least as large as
        // the limit and less than one line above it. 200 bytes leave room for the longest line
        // here.
        Assert.All(old, path => Assert.InRange(new FileInfo(path).Length, max, max + 200));

        // Every file opens with the run's first lines; the numbered lines run on across the files, the oldest dropped.
        foreach (string path in old.Append(current))
        {
            string[] lines = ReadLines(path);
            Assert.StartsWith("(the first lines of this run", lines[0]);
            Assert.EndsWith("version 1.2.3", lines[1]);
            Assert.EndsWith("display 1080x1920", lines[2]);
        }
        // The repeated head is the part every file starts with.
        string[] newest = ReadLines(current), older = ReadLines(old[0]);
        // Numbered lines that belong to the head are repeated in every file. Unless they are
        // skipped, they would break the run of numbers checked below.
        int head = newest.Zip(older).TakeWhile(pair => pair.First == pair.Second).Count();
        int[] numbers = old.Reverse().Append(current).SelectMany(path => ReadLines(path).Skip(head))
            .Select(l => Regex.Match(l, @"ERROR (\d{3}) ")).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        Assert.Equal(399, numbers[^1]);
        // Equality with a plain range means that no line was lost or written twice where one file
        // ends and the next begins.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.True(numbers[0] > 0);
    }

    public static TheoryData<string, string> OutsideText => new()
    {
        { "https://a.example/\nhttps://b.example/", "https://a.example/\\nhttps://b.example/" },
        { "photo\r\n2026-01-01 00:00:00.000 ERROR forged.png", "photo\\r\\n2026-01-01 00:00:00.000 ERROR forged.png" },
        { "Zoë\u001b[31m\tred\u2028", "Zoë\\u001b[31m\\tred\\u2028" },
    };

    [Theory]
    [MemberData(nameof(OutsideText))]
    public void ControlCharactersFromOutsideStayOnTheirLineAsEscapes(string outside, string written)
    {
        using (var log = new FileLog(_folder, Name)) log.Error($"picked {outside}");
        string only = Assert.Single(ReadLines(Path.Combine(_folder, FileName)));
        Assert.EndsWith($"ERROR picked {written}", only);
        // Text with nothing to escape comes back as the same string object, without a copy.
        Assert.Same("plain line", LogText.Escape("plain line"));
    }

    [Fact]
    public void AnUnwritableFolderDropsTheFileButNeverThrows()
    {
        Directory.CreateDirectory(_folder);
        // A plain file stands where the log's parent folder would have to be, so the folder below
        // it cannot be created on any platform, whatever the permissions.
        string blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");

        // There is no using here because the test goes on to log after Dispose, which must be as
        // quiet as the calls before it.
        var log = new FileLog(Path.Combine(blocker, "logs"), Name);
        Assert.False(log.IsWritingFile);
        log.Info("nowhere");
        log.Error("nowhere either");
        log.Flush();
        log.Dispose();
        log.Info("after close");
        Assert.Equal("", File.ReadAllText(blocker));
    }
}
