/*
 * Stores a small glyph atlas in a temporary folder, loads it back under the same build name and
 * compares the parts, then checks that another build name gets null. A second test breaks the same
 * sample in one of three ways and expects parsing its bytes to give null.
 */
using SlideRace.Desktop;
using SlideRace.Engine;

namespace SlideRace.Tests.Desktop;

public sealed class GlyphAtlasImageTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-atlas-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The parsing cases never write to disk, and deleting a folder that does not exist would
        // throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The sample must be valid to its edges: 32 distances for 8 × 4 pixels, and a last glyph
    /// ending exactly at 5 + 3 = 8 and 1 + 3 = 4.
    /// </summary>
    static GlyphAtlasImage Sample() => new()
    {
        Width = 8,
        Height = 4,
        Distance = Enumerable.Range(0, 32).Select(i => (byte)(i * 8)).ToArray(),
        Glyphs =
        {
            new GlyphRecord { Codepoint = 'A', X = 1, Y = 0, Width = 3, Height = 4, OffsetX = -8, OffsetY = 2, Advance = 30 },
            new GlyphRecord { Codepoint = ' ', Advance = 12 },
            new GlyphRecord { Codepoint = -1, X = 5, Y = 1, Width = 3, Height = 3, Advance = 20 },
        },
    };

    [Fact]
    public void TheAtlasComesBackAsItWasStored()
    {
        string path = Path.Combine(folder, "atlas.bin");
        var stored = Sample();
        stored.Store(path, "build-1", new MemoryLog());

        var loaded = GlyphAtlasImage.Load(path, "build-1", new MemoryLog());

        Assert.NotNull(loaded);
        Assert.Equal((stored.Width, stored.Height), (loaded.Width, loaded.Height));
        Assert.Equal(stored.Distance, loaded.Distance);
        Assert.Equal(stored.Glyphs, loaded.Glyphs);
        // Another build, or other faces, make their own atlas.
        Assert.Null(GlyphAtlasImage.Load(path, "build-2", new MemoryLog()));
    }

    [Theory]
    [InlineData("a glyph past the right edge")]
    [InlineData("a negative size")]
    [InlineData("fewer pixels than the size")]
    public void AtlasBytesThatDoNotAddUpAreRefused(string fault)
    {
        var image = Sample();
        // The third fault has no case here because it cuts the finished bytes. X = 6 with width 3
        // ends at 9, past 8.
        switch (fault)
        {
            case "a glyph past the right edge": image.Glyphs[0] = image.Glyphs[0] with { X = 6 }; break;
            case "a negative size": image.Glyphs[2] = image.Glyphs[2] with { Height = -1 }; break;
        }
        byte[] bytes = image.Serialise();
        if (fault == "fewer pixels than the size") bytes = bytes[..^1];

        Assert.Null(GlyphAtlasImage.Parse(bytes));
    }
}
