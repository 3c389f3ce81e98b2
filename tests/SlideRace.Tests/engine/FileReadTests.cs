/*
 * Drives file reads through the test platform and judges them by the operation's `Data` and
 * `Error`. `Read` is the shared path: it starts the operation and steps the host until the result
 * arrives. Files live in a folder made for each test instance and removed afterwards.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

/// <summary>Reading local files by "file://" address: only regular files, never blocking, never unbounded.</summary>
public sealed class FileReadTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-tests", Guid.NewGuid().ToString("N"));
    readonly TestHost test = new();

    public FileReadTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A failed clean-up with an I/O error must not turn a passing test into a failing one.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    FileReadOperation Read(string path)
    {
        var op = test.Platform.ReadUrl("file://" + path);
        // The read runs on a worker thread: wait in wall-clock time, stepping frames so its completion is delivered.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The 20 second limit turns a read that hangs into a failed assertion instead of a stuck
        // test run.
        while (!op.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            test.Step();
            Thread.Sleep(1);
        }
        Assert.True(op.IsDone, $"reading {path} did not finish");
        return op;
    }

    public static TheoryData<string> NotRegular => new(HostileFiles.Kinds);

    [Theory]
    [MemberData(nameof(NotRegular))]
    public void AnythingButARegularFileFailsAtOnceWithoutBeingOpened(string kind)
    {
        string path = Path.Combine(folder, "pick.png");
        // Held until the test ends, so whatever `Make` returned is not disposed while the read is
        // going on.
        using var keep = HostileFiles.Make(kind, path);

        var op = Read(path);

        Assert.Null(op.Data);
        Assert.Contains(kind == "dangling symlink" ? "leads nowhere" : "not a regular file", op.Error);
    }

    [Fact]
    public void AFileOverTheCapFailsAndOneAtTheCapIsRead()
    {
        test.Platform.MaxReadBytes = 1000;
        string big = Path.Combine(folder, "big.png"), exact = Path.Combine(folder, "exact.png");
        File.WriteAllBytes(big, new byte[1001]);
        // Exactly 1000 bytes is still allowed; 1001 is the first size refused.
        File.WriteAllBytes(exact, new byte[1000]);
        // A link to a regular file is followed and read like the file itself.
        File.CreateSymbolicLink(Path.Combine(folder, "link.png"), exact);

        Assert.Contains("larger than 1000 bytes", Read(big).Error);
        Assert.Equal(1000, Read(exact).Data.Length);
        Assert.Equal(1000, Read(Path.Combine(folder, "link.png")).Data.Length);
    }
}
