/*
 * Checks that several logs and settings stores can work in one folder at the same time. The log
 * tests open several FileLog objects within this process, while the settings test starts a real
 * child process through RunOtherCopy and kills it. Each test gets its own temporary folder, made
 * in the constructor and removed in Dispose, so files from one test cannot change the names or
 * values another one sees.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

/// <summary>Two copies of the game running at once: each its own log file, one settings file shared.</summary>
public sealed class TwoCopiesTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "slide-race-tests", Guid.NewGuid().ToString("N"));

    public TwoCopiesTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file that is still held open makes the delete fail with an IOException; the folder is
        // then left behind and the test result stands.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    static string[] ReadLines(string path)
    {
        // The wide sharing flags let the file be opened even while another handle has it open for
        // writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void ASecondLogBesideTheFirstWritesItsOwnFileAndTheFirstStaysWhole()
    {
        var first = new FileLog(_folder, "slide-race");
        var second = new FileLog(_folder, "slide-race");
        Assert.Equal(Path.Combine(_folder, "slide-race.log"), first.FilePath);
        Assert.Equal(Path.Combine(_folder, "slide-race-2.log"), second.FilePath);

        // Long lines written turn about: in one shared file they would cut into each other.
        string a = new('a', 3000), b = new('b', 3000);
        for (int i = 0; i < 200; i++)
        {
            first.Info($"{i} {a}");
            second.Error($"{i} {b}");
        }
        // Closing both logs completes the files before they are read and frees the first name for
        // the log opened at the end.
        first.Dispose();
        second.Dispose();

        var firstLines = ReadLines(Path.Combine(_folder, "slide-race.log"));
        var secondLines = ReadLines(Path.Combine(_folder, "slide-race-2.log"));
        Assert.Equal(200, firstLines.Length);
        Assert.Equal(200, secondLines.Length);
        Assert.All(firstLines, line => Assert.EndsWith(a, line));
        Assert.All(secondLines, line => Assert.EndsWith(b, line));

        // Once the copies have ended, the next run takes the first file again and appends to it.
        using var next = new FileLog(_folder, "slide-race");
        Assert.Equal(Path.Combine(_folder, "slide-race.log"), next.FilePath);
    }

    [Fact]
    public void WhenEveryCopyHasAFileOneMoreLogsNowhereWithoutFailing()
    {
        // ToList creates the logs once and keeps them all open; without it, each pass over the
        // lazy query would open new ones.
        var logs = Enumerable.Range(0, FileLog.MaxCopies).Select(_ => new FileLog(_folder, "slide-race")).ToList();
        try
        {
            Assert.Equal(FileLog.MaxCopies, logs.Select(l => l.FilePath).Distinct().Count());
            using var extra = new FileLog(_folder, "slide-race");
            Assert.False(extra.IsWritingFile);
            extra.Error("dropped");
            Assert.All(logs, l => Assert.True(l.IsWritingFile));
        }
        finally
        {
            // Runs after a failed check too, so no open log keeps the folder from being deleted.
            foreach (var log in logs) log.Dispose();
        }
    }

    [Fact]
    public void AnotherProcessWritesTheSettingsWhileThisOneHoldsThemOpenAndNothingIsLost()
    {
        var log = new MemoryLog();
        using (var mine = new SqliteSettingsStore(_folder, log))
        {
            mine.SetInt("l2", 1);
            mine.SetString("PlayerName", "Ana");

            // The other copy writes its keys while this store is open, and is killed holding the file.
            RunOtherCopy("int:l3=1", "text:OtherName=Bo", "int:Music=0");

            // Written after the child is dead, so this store has to go on working with a file
            // another process changed and left abruptly.
            mine.SetInt("l4", 1);
            mine.SetString("PlayerName", "Ana B");
        }

        using var reopened = new SqliteSettingsStore(_folder, log);
        Assert.Equal(new[] { 1, 1, 1 }, new[] { "l2", "l3", "l4" }.Select(k => reopened.GetInt(k)));
        Assert.Equal("Ana B", reopened.GetString("PlayerName"));
        Assert.Equal("Bo", reopened.GetString("OtherName"));
        // The fallback of 1 differs from the stored 0, so a lost key cannot pass for a saved one.
        Assert.Equal(0, reopened.GetInt("Music", 1));
        Assert.True(log.Errors.Count == 0, string.Join("\n", log.Errors));
    }

    void RunOtherCopy(params string[] writes)
    {
        using var child = ChildProcess.StartSettingsChild(_folder, writes);
        // The result is kept and checked only after the kill, so a child that never gets ready is
        // ended before the test fails.
        bool ready = child.WaitForLine("ready", TimeSpan.FromSeconds(60));
        // Killed holding the file.
        child.Kill();
        Assert.True(ready, $"the other copy never said ready; it said {child.Output}; its errors: {child.Errors}");
    }
}
