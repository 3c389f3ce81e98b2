/*
 * Runs a picture cache over a throwaway folder and counts how often it has to call the painter. A
 * run of the game is played by a new cache object on the same folder, so only the file on disk
 * carries pictures from one run to the next. xUnit makes a new instance of the class per test
 * case, so the paint counter starts at zero and the folder name is fresh; Dispose removes the
 * folder afterwards.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public sealed class PictureCacheTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-cache-" + Guid.NewGuid().ToString("N"));
    int paints;

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The bytes are the same on every call, so pixels can be compared across runs; only the
    /// counter tells a painted set from a loaded one. The two pictures differ in size, name and
    /// Repeat, so mixing them up would show.
    /// </summary>
    Picture[] Paint()
    {
        paints++;
        var a = new Picture(3, 2, "stripes") { Repeat = true };
        for (int i = 0; i < a.Pixels.Length; i++) a.Pixels[i] = (byte)(i * 7);
        var b = new Picture(1, 1, "dot");
        b.Pixels[3] = 255;
        return new[] { a, b };
    }

    string FileOf(string key) => Path.Combine(folder, key + ".pictures");

    [Fact]
    public void TheSecondRunLoadsWhatTheFirstPainted()
    {
        var first = new PictureCache(folder, "v1", new MemoryLog()).Get("set", Paint);
        var cache = new PictureCache(folder, "v1", new MemoryLog());
        var second = cache.Get("set", Paint);

        Assert.Equal(1, paints);
        // Loaded counts pictures, not files: the one key "set" holds two.
        Assert.Equal(2, cache.Loaded);
        Assert.Equal(first.Select(p => (p.Name, p.Width, p.Height, p.Repeat)), second.Select(p => (p.Name, p.Width, p.Height, p.Repeat)));
        Assert.Equal(first[0].Pixels, second[0].Pixels);
        Assert.Equal(first[1].Pixels, second[1].Pixels);
    }

    public static TheoryData<string> Damage => new() { "one byte flipped", "cut short", "emptied", "another content version" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedOrOutdatedFileIsPaintedAgainAndRewritten(string damage)
    {
        new PictureCache(folder, "v1", new MemoryLog()).Get("set", Paint);
        string path = FileOf("set");
        byte[] bytes = File.ReadAllBytes(path);
        string version = "v1";
        switch (damage)
        {
            // XOR always changes the byte and keeps the file's length, so the size alone cannot
            // reveal this damage.
            case "one byte flipped": bytes[bytes.Length / 2] ^= 0x10; break;
            case "cut short": bytes = bytes[..(bytes.Length - 5)]; break;
            case "emptied": bytes = Array.Empty<byte>(); break;
            // Here the file stays intact and only the version asked for differs.
            case "another content version": version = "v2"; break;
        }
        File.WriteAllBytes(path, bytes);

        var log = new MemoryLog();
        var again = new PictureCache(folder, version, log).Get("set", Paint);

        Assert.Equal(2, paints);
        Assert.Equal("stripes", again[0].Name);
        Assert.Contains(log.Lines, l => l.Text.Contains("painting them again"));
        // Rewritten whole: the next run loads it.
        var third = new PictureCache(folder, version, new MemoryLog());
        third.Get("set", Paint);
        Assert.Equal(2, paints);
        Assert.Equal(2, third.Loaded);
    }

    [Fact]
    public void WithoutAUsableFolderEveryRunPaintsAndNothingFails()
    {
        // A file where the folder should be: nothing can be written there.
        File.WriteAllText(folder, "not a folder");
        try
        {
            var log = new MemoryLog();
            new PictureCache(folder, "v1", log).Get("set", Paint);
            new PictureCache(folder, "v1", log).Get("set", Paint);
            Assert.Equal(2, paints);
            Assert.Empty(log.Errors);
        }
        finally
        {
            // Dispose looks for a directory, and Directory.Exists is false for a plain file, so
            // the test removes it itself.
            File.Delete(folder);
        }
    }
}
