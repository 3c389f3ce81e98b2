/*
 * Checks that `CacheFile` gives back exactly what it wrote and turns trouble into an empty result
 * instead of an exception. Each test works on paths under a uniquely named temporary folder, which
 * is not created up front, so writing has to create it. A `MemoryLog` shows how loudly a problem
 * was reported: a missing file says nothing, while a damaged file or an unusable folder leaves a
 * line that is not an error.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public sealed class CacheFileTests : IDisposable
{
    const uint Kind = 0x54534554;
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-cachefile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The path can be a directory or, after the unusable-folder test, a plain file, so both
        // kinds are removed.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        if (File.Exists(folder)) File.Delete(folder);
    }

    /// <summary>
    /// The cast wraps at 256, so item 20 (260) becomes 4. Neighbouring bytes differ, which makes
    /// shifted or cut data show up in the comparison.
    /// </summary>
    static readonly byte[] Payload = Enumerable.Range(0, 1000).Select(i => (byte)(i * 13)).ToArray();

    [Fact]
    public void WhatIsWrittenIsReadBackInAnotherRun()
    {
        string path = Path.Combine(folder, "nested", "thing.bin");
        Assert.True(CacheFile.TryWrite(path, Kind, "v1", Payload, new MemoryLog()));

        var read = CacheFile.TryRead(path, Kind, "v1", new MemoryLog());

        Assert.NotNull(read);
        Assert.Equal(Payload, read.Value.ToArray());
        // No temporary file may stay beside the finished one.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    [Theory]
    [InlineData("one byte flipped")]
    [InlineData("cut short")]
    [InlineData("emptied")]
    [InlineData("another content version")]
    [InlineData("another kind")]
    public void ADamagedOrOutdatedFileReadsAsNothingWithALine(string damage)
    {
        string path = Path.Combine(folder, "thing.bin");
        CacheFile.TryWrite(path, Kind, "v1", Payload, new MemoryLog());
        byte[] bytes = File.ReadAllBytes(path);
        string version = "v1";
        uint kind = Kind;
        // The first three cases change the bytes on disk; the last two leave the file intact and
        // change what the reader asks for. Both routes must end in the same empty result.
        switch (damage)
        {
            // Flips a single bit in the middle and keeps the length, so a length check alone would
            // not notice it.
            case "one byte flipped": bytes[bytes.Length / 2] ^= 0x10; break;
            case "cut short": bytes = bytes[..^5]; break;
            case "emptied": bytes = Array.Empty<byte>(); break;
            case "another content version": version = "v2"; break;
            case "another kind": kind = Kind + 1; break;
        }
        File.WriteAllBytes(path, bytes);
        var log = new MemoryLog();

        Assert.Null(CacheFile.TryRead(path, kind, version, log));
        Assert.Contains(log.Lines, l => l.Text.Contains("making it again"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AMissingFileReadsAsNothingWithoutALine()
    {
        var log = new MemoryLog();
        Assert.Null(CacheFile.TryRead(Path.Combine(folder, "never.bin"), Kind, "v1", log));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AnUnusableFolderIsLoggedAndNothingFails()
    {
        // A file where the folder should be: nothing can be written under it.
        File.WriteAllText(folder, "not a folder");
        var log = new MemoryLog();

        Assert.False(CacheFile.TryWrite(Path.Combine(folder, "thing.bin"), Kind, "v1", Payload, log));
        Assert.Null(CacheFile.TryRead(Path.Combine(folder, "thing.bin"), Kind, "v1", log));
        Assert.Contains(log.Lines, l => l.Text.Contains("could not be cached"));
        Assert.Empty(log.Errors);
    }
}
