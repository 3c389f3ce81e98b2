/*
 * Checks the picture codec in both directions. PNG files from its own encoder must come back byte
 * for byte, files from a separate image writer must decode to the same RGBA layout, and
 * undecodable data must be refused without touching the picture it was meant for. TryLoadImage
 * fills an existing picture and answers with a bool, while Decode makes a new one or returns null,
 * so several tests put the same bytes through both.
 */
using SlideRace.Engine;
using StbImageWriteSharp;

namespace SlideRace.Tests.Engine;

public class PictureCodecTests
{
    /// <summary>A 3×2 picture whose every byte differs, with opaque, clear and half-clear pixels.</summary>
    static Picture Sample()
    {
        var picture = new Picture(3, 2, "sample");
        for (int i = 0; i < picture.Pixels.Length; i++) picture.Pixels[i] = (byte)(i * 11 + 3);
        // Bytes 3, 7 and 11 are the alphas of the first three pixels. The clear pixel keeps the
        // colour 47, 58, 69 under its zero alpha, so an encoder that drops or premultiplies hidden
        // colour fails the round trip.
        picture.Pixels[3] = 255;
        picture.Pixels[7] = 0;
        picture.Pixels[11] = 128;
        return picture;
    }

    /// <summary>
    /// Its 2×2 size and flat fill of 77 match none of the images loaded into it, so both a load
    /// that did nothing and a refused load that wrote something are visible.
    /// </summary>
    static Picture Target()
    {
        var target = new Picture(2, 2, "target");
        Array.Fill(target.Pixels, (byte)77);
        return target;
    }

    /// <summary>
    /// Encodes with the image writer library instead of PictureCodec, so the decoder is also tried
    /// on files its own encoder did not make.
    /// </summary>
    static byte[] Write(Action<ImageWriter, Stream> write)
    {
        using var output = new MemoryStream();
        write(new ImageWriter(), output);
        return output.ToArray();
    }

    [Fact]
    public void PngRoundTripKeepsSizeAndEveryPixel()
    {
        Picture source = Sample();
        byte[] png = PictureCodec.EncodePng(source);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

        Picture target = Target();
        int version = target.Version;
        Assert.True(PictureCodec.TryLoadImage(target, png));
        Assert.Equal((3, 2), (target.Width, target.Height));
        Assert.Equal(source.Pixels, target.Pixels);
        // Loading replaces size and pixels but not the name, which belongs to the target.
        Assert.Equal("target", target.Name);
        Assert.True(target.Version > version, "a loaded picture must tell the renderer to upload again");

        Picture decoded = PictureCodec.Decode(png, "again");
        Assert.Equal("again", decoded.Name);
        Assert.Equal(source.Pixels, decoded.Pixels);
    }

    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(17, 9, 1)]
    [InlineData(64, 33, 2)]
    public void PngRoundTripKeepsNoiseAndGradientsExact(int width, int height, int seed)
    {
        // Noise and smooth ramps make every row filter win somewhere, so each one is checked against the decoder.
        var source = new Picture(width, height, "mixed");
        var random = new Random(seed);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                // Bands of four rows alternate: rows 0 to 3 are noise, 4 to 7 are ramps, 8 to 11
                // noise again. The 1×1 case therefore holds noise only. Blue is a ramp in both
                // bands, and the ramps wrap past 255 in the widest case, which the byte casts
                // allow.
                bool noisy = (y / 4) % 2 == 0;
                source.Pixels[i] = noisy ? (byte)random.Next(256) : (byte)(x * 7);
                source.Pixels[i + 1] = noisy ? (byte)random.Next(256) : (byte)(y * 5);
                source.Pixels[i + 2] = (byte)((x + y) * 3);
                source.Pixels[i + 3] = noisy ? (byte)random.Next(256) : (byte)255;
            }

        Picture decoded = PictureCodec.Decode(PictureCodec.EncodePng(source));

        Assert.NotNull(decoded);
        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(source.Pixels, decoded.Pixels);
    }

    public static TheoryData<string> LosslessFormats => new() { "bmp", "tga", "png-rgb" };

    [Theory]
    [MemberData(nameof(LosslessFormats))]
    public void ImagesWithoutAlphaDecodeAsOpaqueRgba(string format)
    {
        // Five RGB pixels take 15 bytes, which BMP pads to 16 per row, so a decoder that ignores
        // the padding shifts the second row.
        const int width = 5, height = 3;
        var rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 17);
        byte[] file = Write((w, s) =>
        {
            if (format == "bmp") w.WriteBmp(rgb, width, height, ColorComponents.RedGreenBlue, s);
            else if (format == "tga") w.WriteTga(rgb, width, height, ColorComponents.RedGreenBlue, s);
            else w.WritePng(rgb, width, height, ColorComponents.RedGreenBlue, s);
        });

        Picture picture = PictureCodec.Decode(file);
        Assert.NotNull(picture);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        for (int p = 0; p < width * height; p++)
        {
            // Source pixels are 3 bytes apart and decoded ones 4: pixel 2 is compared from byte 6
            // of the one with byte 8 of the other. The fourth byte has no source and must be
            // filled with 255.
            Assert.Equal(rgb.AsSpan(p * 3, 3).ToArray(), picture.Pixels.AsSpan(p * 4, 3).ToArray());
            Assert.Equal(255, picture.Pixels[p * 4 + 3]);
        }
    }

    [Fact]
    public void JpegDecodesAtItsOwnSizeWithTopRowFirst()
    {
        // Top half red, bottom half blue: a flipped decode would show at once.
        const int width = 16, height = 8;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                rgba[i] = y < height / 2 ? (byte)220 : (byte)20;
                rgba[i + 2] = y < height / 2 ? (byte)20 : (byte)220;
                rgba[i + 3] = 255;
            }
        byte[] jpeg = Write((w, s) => w.WriteJpg(rgba, width, height, ColorComponents.RedGreenBlueAlpha, s, 95));
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpeg[..2]);

        Picture target = Target();
        Assert.True(PictureCodec.TryLoadImage(target, jpeg));
        Assert.Equal((width, height), (target.Width, target.Height));
        // The points lie in rows 0, 1, 6 and 7, away from the colour change between rows 3 and 4,
        // where JPEG blurs the most.
        foreach ((int x, int y) in new[] { (0, 0), (15, 1), (8, 6), (0, 7) })
        {
            Color c = target.GetPixel(x, y);
            bool top = y < height / 2;
            // JPEG is lossy, so a range is checked: 220 / 255 is about 0.86 and 20 / 255 about
            // 0.08, leaving room on both sides of the 0.75 and 0.25 limits.
            Assert.InRange(c.R, top ? 0.75f : 0f, top ? 1f : 0.25f);
            Assert.InRange(c.B, top ? 0f : 0.75f, top ? 0.25f : 1f);
            Assert.Equal(1f, c.A);
        }
    }

    public static TheoryData<string> BadData => new() { "null", "empty", "random", "png signature only", "truncated png", "huge png header" };

    [Theory]
    [MemberData(nameof(BadData))]
    public void UndecodableDataReturnsFalseAndLeavesTheTargetAlone(string kind)
    {
        byte[] data = BadBytes(kind);
        Picture target = Target();
        // A copy is needed, because a faulty load could write into the same array and a shared
        // reference would then compare equal to itself.
        byte[] before = (byte[])target.Pixels.Clone();
        int version = target.Version;

        Assert.False(PictureCodec.TryLoadImage(target, data));
        Assert.Equal((2, 2), (target.Width, target.Height));
        Assert.Equal(before, target.Pixels);
        // An unchanged version means the renderer is not told to upload a picture that did not
        // change.
        Assert.Equal(version, target.Version);
        Assert.Null(PictureCodec.Decode(data));
    }

    /// <summary>
    /// Builds the bytes for a name in BadData. The random cases use fixed seeds, so a failure can
    /// be repeated, and a name without a case throws instead of passing unnoticed.
    /// </summary>
    static byte[] BadBytes(string kind)
    {
        byte[] signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        switch (kind)
        {
            case "null": return null;
            case "empty": return Array.Empty<byte>();
            case "random":
                var random = new byte[4096];
                new Random(3).NextBytes(random);
                return random;
            case "png signature only": return signature;
            case "truncated png":
                // Noise hardly compresses, so half of the file still has a valid header and breaks
                // off inside the pixel data.
                var big = new Picture(64, 64);
                new Random(5).NextBytes(big.Pixels);
                byte[] png = PictureCodec.EncodePng(big);
                return png[..(png.Length / 2)];
            case "huge png header":
                // A header that claims 60000×60000 RGBA, as a damaged or hostile file might.
                var header = new List<byte>(signature) { 0, 0, 0, 13 };
                header.AddRange("IHDR"u8.ToArray());
                // Big-endian 00 00 EA 60 is 60000, for width and then height, followed by 8 bits
                // per channel and colour type 6, RGBA. Decoded, that would be 60000 × 60000 × 4 =
                // 14.4 billion bytes, more than one byte array can hold, so the size has to be
                // refused before the pixels are allocated.
                header.AddRange(new byte[] { 0, 0, 0xEA, 0x60, 0, 0, 0xEA, 0x60, 8, 6, 0, 0, 0, 0, 0, 0, 0 });
                return header.ToArray();
            default: throw new ArgumentException(kind);
        }
    }

    [Fact]
    public void EncodePngRejectsAMissingPicture()
    {
        // A null picture is a caller's mistake and throws, unlike bad file data, which the
        // decoding side reports as false or null.
        Assert.Throws<ArgumentNullException>(() => PictureCodec.EncodePng(null));
    }
}
