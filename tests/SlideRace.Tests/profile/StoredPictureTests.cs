/*
 * Checks how StoredPicture.Load treats the base64 PNG kept under the "tag" setting. An oversized
 * picture is shrunk, written back and saved once, while one whose header claims too much is
 * refused with a logged error and left as stored. The tests plant text in a settings store that
 * counts saves, load it, then compare the result, the stored text, the save count and the log.
 */
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.Tests.Menu;

namespace SlideRace.Tests.Profile;

/// <summary>The stored profile picture: bounded before it is decoded, and a large one shrunk once and kept.</summary>
public class StoredPictureTests
{
    readonly SaveCountingSettings settings = new();
    readonly MemoryLog log = new();

    static Picture Gradient(int width, int height)
    {
        var picture = new Picture(width, height, "big");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                picture.SetPixel(x, y, new Color(x / (float)width, y / (float)height, 0.5f, 1f));
        return picture;
    }

    [Fact]
    public void AStoredPictureLargerThanTheLimitIsScaledDownOnceAndKept()
    {
        settings.SetString("tag", Convert.ToBase64String(PictureCodec.EncodePng(Gradient(2048, 1536))));

        var first = StoredPicture.Load(settings, log);

        // Both sides are halved, 2048 to 1024 and 1536 to 768, so the 4:3 shape is kept.
        Assert.Equal((1024, 768), (first.Width, first.Height));
        Assert.Equal(1, settings.Saves);
        var kept = PictureCodec.Decode(Convert.FromBase64String(settings.GetString("tag")));
        Assert.Equal(first.Pixels, kept.Pixels);
        // The corner keeps its colour: the average of the 2×2 pixels it covers.
        Assert.InRange(first.GetPixel(1023, 767).R, 0.99f, 1f);

        string text = settings.GetString("tag");
        var second = StoredPicture.Load(settings, log);
        Assert.Equal(first.Pixels, second.Pixels);
        Assert.Equal(1, settings.Saves);
        // Compares references, not characters: a second load that encoded and stored the picture
        // again would leave a new string here, even with equal text.
        Assert.Same(text, settings.GetString("tag"));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(8193, 16)]
    [InlineData(16, 8193)]
    [InlineData(60000, 60000)]
    public void APictureDeclaringMoreThanTheDecodeLimitIsRefusedFromItsHeader(int width, int height)
    {
        // A small PNG whose header is made to claim a huge size, as a hostile stored text might.
        byte[] png = PictureCodec.EncodePng(Gradient(4, 4));
        // A PNG keeps its size big-endian after the 8-byte signature, 4-byte chunk length and
        // 4-byte chunk type, so width starts at byte 16 and height at byte 20. The pixel data
        // still holds 4×4.
        BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(width)).CopyTo(png, 16);
        BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(height)).CopyTo(png, 20);
        string text = Convert.ToBase64String(png);
        settings.SetString("tag", text);

        Assert.Null(StoredPicture.Load(settings, log));

        Assert.Contains($"says it is {width}x{height}", Assert.Single(log.Errors));
        Assert.Same(text, settings.GetString("tag"));
        Assert.Equal(0, settings.Saves);
    }

    [Fact]
    public void APictureAtTheDecodeLimitPassesTheHeaderCheck()
    {
        Assert.True(PictureCodec.Fits(8192, 8192));
        Assert.False(PictureCodec.Fits(8192, 8193));
        byte[] png = PictureCodec.EncodePng(Gradient(3, 5));
        // The signature and the whole header chunk with its checksum take 33 bytes, so 40 must be
        // enough to read the size without any pixel data.
        Assert.True(PictureCodec.TryReadSize(png[..40], out int width, out int height));
        Assert.Equal((3, 5), (width, height));
    }
}
