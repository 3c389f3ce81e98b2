/*
 * Checks the row-by-row PNG reader by building pictures in memory and comparing its pixels with
 * the full decoder's. Png takes raw rows from a callback, filters and compresses them, and wraps
 * them with Chunk and Crc, so a test chooses colour type, depth, palette and interlace flag. The
 * damage tests cut or patch such bytes, save them in the test's own folder and read them back
 * through PictureFiles, which gives the problem text. The constructor makes that folder and
 * Dispose removes it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using SlideRace.Engine;
using StbImageWriteSharp;

namespace SlideRace.Tests.Engine;

/// <summary>The row-by-row PNG reader against the full decoder, and what a picture may cost to open.</summary>
public sealed class PngScaledReaderTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-tests", Guid.NewGuid().ToString("N"));

    public PngScaledReaderTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // is swallowed and the folder stays behind.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A PNG of any colour type and depth, its rows filtered in turn with each of the five filters so the reader
    /// undoes them all; <paramref name="sample"/> gives each row's raw bytes.
    /// </summary>
    static byte[] Png(int width, int height, int colourType, int depth, Func<int, byte[], byte[]> sample, byte[] palette = null, byte[] transparency = null, int interlace = 0)
    {
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Rounds up to whole bytes, since a row of small samples may end inside one: 37 pixels of
        // 1 bit need (37 + 7) / 8 = 5 bytes.
        int stride = (width * channels * depth + 7) / 8;
        // Filters look back one whole pixel, but at least one byte: 16-bit RGBA gives 8, while
        // 1-bit grey gives 1 / 8 = 0 and is raised to 1.
        int bpp = Math.Max(1, channels * depth / 8);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // The row above the first one counts as all zeros, as the PNG standard asks.
            var above = new byte[stride];
            for (int y = 0; y < height; y++)
            {
                byte[] row = sample(y, new byte[stride]);
                int filter = y % 5;
                var line = new byte[stride + 1];
                line[0] = (byte)filter;
                for (int i = 0; i < stride; i++)
                {
                    // The neighbours are unfiltered bytes: a to the left, b above, c above and to
                    // the left. To the left of the first pixel they count as 0.
                    int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Filter 4 is Paeth, whose ties must go to a, then b, then c. Another order
                    // would make a decoder rebuild different bytes.
                    int predictor = filter switch { 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                    // The cast keeps the difference modulo 256, so 3 - 5 is stored as 254, and
                    // adding the predictor back wraps round to 3.
                    line[i + 1] = (byte)(row[i] - predictor);
                }
                z.Write(line);
                // Keeps the raw row, not the filtered line, as the next row's neighbour. The
                // callback must therefore not reuse one array for two rows.
                above = row;
            }
        }
        var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value the standard
        // defines for each.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)colourType;
        header[12] = (byte)interlace;
        Chunk(file, "IHDR", header);
        if (palette != null) Chunk(file, "PLTE", palette);
        if (transparency != null) Chunk(file, "tRNS", transparency);
        // Read after the ZLibStream is disposed, because the last block and the checksum reach the
        // memory stream just then.
        byte[] data = raw.ToArray();
        // Split in two, as encoders do for large pictures.
        Chunk(file, "IDAT", data[..(data.Length / 2)]);
        Chunk(file, "IDAT", data[(data.Length / 2)..]);
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>
    /// Writes one chunk: big-endian length, four-letter type, body, checksum. The length counts the
    /// body alone, while the checksum covers type and body.
    /// </summary>
    static void Chunk(Stream file, string type, byte[] body)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        file.Write(length);
        byte[] name = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(name);
        file.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(name, body));
        file.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the low end without a table: it starts
    /// from all ones and is inverted at the end.
    /// </summary>
    static uint Crc(byte[] name, byte[] body)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in name.Concat(body))
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// Seeds a new generator for each row, so the bytes depend on the seed and y alone: seed 4
    /// gives row 172 the generator 4172 on each run.
    /// </summary>
    static Func<int, byte[], byte[]> Noise(int seed) => (y, row) =>
    {
        new Random(seed * 1000 + y).NextBytes(row);
        return row;
    };

    public static TheoryData<int, int, string> Formats => new()
    {
        // colour type, bit depth, what is in the file beside the pixels
        { 0, 1, "" }, { 0, 2, "" }, { 0, 4, "" }, { 0, 8, "" }, { 0, 16, "" }, { 0, 8, "transparent grey" },
        { 2, 8, "" }, { 2, 16, "" }, { 2, 8, "transparent colour" },
        { 3, 1, "palette" }, { 3, 2, "palette" }, { 3, 4, "palette" }, { 3, 8, "palette with alpha" },
        { 4, 8, "" }, { 4, 16, "" }, { 6, 8, "" }, { 6, 16, "" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void AtItsOwnSizeTheReaderGivesTheFullDecodersPixels(int colourType, int depth, string extra)
    {
        // An odd width makes the rows of small samples end inside a byte: 37 pixels of 1 bit leave
        // 3 bits of the fifth byte unused. With 23 rows, each of the five filters comes up at
        // least four times.
        const int width = 37, height = 23;
        byte[] palette = null, transparency = null;
        Func<int, byte[], byte[]> rows = Noise(colourType * 100 + depth);
        if (colourType == 3)
        {
            // One entry for each index the depth can hold, so random pixel bytes cannot point past
            // the palette's end.
            int entries = 1 << depth;
            palette = new byte[entries * 3];
            new Random(9).NextBytes(palette);
            // Gives alpha to the first half of the entries, from a wholly clear entry 0. The rest
            // have none in the file, which PNG takes as opaque. The cast wraps, so entry 52 gets
            // 260 - 256 = 4.
            if (extra == "palette with alpha") transparency = Enumerable.Range(0, entries / 2).Select(i => (byte)(i * 5)).ToArray();
        }
        if (extra == "transparent grey")
        {
            // The clear grey is a two-byte big-endian sample, here 7. The rows put 7 in every
            // third byte, so clear pixels are sure to occur.
            transparency = new byte[] { 0, 7 };
            rows = (y, row) => { for (int i = 0; i < row.Length; i++) row[i] = (byte)((i + y) % 3 == 0 ? 7 : i * 13 + y); return row; };
        }
        if (extra == "transparent colour")
        {
            // Three two-byte samples name the colour 1, 2, 3. Every fourth pixel gets just those
            // bytes through i % 3 + 1.
            transparency = new byte[] { 0, 1, 0, 2, 0, 3 };
            rows = (y, row) => { for (int i = 0; i < row.Length; i++) row[i] = (byte)((i / 3 + y) % 4 == 0 ? i % 3 + 1 : i * 7 + y); return row; };
        }
        byte[] png = Png(width, height, colourType, depth, rows, palette, transparency);

        Picture full = PictureCodec.Decode(png);
        Assert.NotNull(full);
        // The limit of 4096 is far above both sides, so no scaling takes part and the pixels can
        // be compared one to one.
        Assert.Equal(PngScaledReader.Result.Decoded, PngScaledReader.TryDecode(png, 4096, out Picture read));
        Assert.Equal((width, height), (read.Width, read.Height));
        for (int p = 0; p < width * height; p++)
        {
            int alpha = full.Pixels[p * 4 + 3];
            Assert.Equal(alpha, read.Pixels[p * 4 + 3]);
            // A wholly clear pixel has no colour to keep.
            if (alpha > 0) Assert.Equal(full.Pixels.AsSpan(p * 4, 3).ToArray(), read.Pixels.AsSpan(p * 4, 3).ToArray());
        }
    }

    [Fact]
    public void ScaledDownTheReaderGivesWhatScalingTheFullPictureGives()
    {
        byte[] png = Png(301, 173, 6, 8, Noise(4));
        Picture full = PictureCodec.Decode(png);

        Assert.Equal(PngScaledReader.Result.Decoded, PngScaledReader.TryDecode(png, 64, out Picture read));

        Picture expected = PictureCodec.ScaledToFit(full, 64);
        Assert.Equal((expected.Width, expected.Height), (read.Width, read.Height));
        Assert.Equal(expected.Pixels, read.Pixels);
    }

    public static TheoryData<string> Broken => new() { "cut in the rows", "cut before the end chunk", "no end chunk", "a chunk longer than the file", "a bad filter" };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ATruncatedOrDamagedPngIsRefusedAsDamaged(string kind)
    {
        byte[] png = Png(64, 64, 6, 8, Noise(2));
        // The end chunk is 12 bytes: 4 of length, 4 of type, no body and 4 of checksum.
        int end = png.Length - 12;
        // Offset 33 is the first data chunk's length field: 8 signature bytes plus the 25 of IHDR,
        // with no palette chunk between in colour type 6.
        byte[] bad = kind switch
        {
            "cut in the rows" => png[..(png.Length / 2)],
            "cut before the end chunk" => png[..(end - 2)],
            "no end chunk" => png[..end],
            "a chunk longer than the file" => Patched(png, b => BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(33), int.MaxValue / 2)),
            // Rows whose filter byte is 7: a whole file of nonsense.
            _ => PngWithFilter(7),
        };
        string file = Path.Combine(folder, "bad.png");
        File.WriteAllBytes(file, bad);

        Assert.Null(PictureFiles.Read(file, out string problem));
        Assert.Equal("the picture is damaged", problem);
        Assert.Null(PictureFiles.Read(file, 64, cover: true, out problem));
        Assert.Equal("the picture is damaged", problem);
        Assert.False(PictureCodec.TryLoadImage(new Picture(1, 1), bad));
    }

    /// <summary>
    /// Changes a clone, so the caller's array keeps its bytes.
    /// </summary>
    static byte[] Patched(byte[] data, Action<byte[]> change)
    {
        byte[] copy = (byte[])data.Clone();
        change(copy);
        return copy;
    }

    static byte[] PngWithFilter(int filter)
    {
        byte[] good = Png(8, 8, 6, 8, Noise(1));
        // Build the same picture by hand with every row's filter byte set to the one asked for.
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < 8; y++)
            {
                z.WriteByte((byte)filter);
                // Eight RGBA pixels of one byte a sample make the 32 bytes of a row.
                z.Write(new byte[32]);
            }
        var file = new MemoryStream();
        // Borrows the signature and the IHDR chunk from a good file, so the header and its
        // checksum are right and the filter byte is what is wrong.
        file.Write(good.AsSpan(0, 8 + 25));
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    [Fact]
    public void ATruncatedJpegIsRefusedAsDamaged()
    {
        const int width = 64, height = 48;
        var rgba = new byte[width * height * 4];
        new Random(6).NextBytes(rgba);
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output, 90);
        byte[] jpeg = output.ToArray();
        // Shows that the whole file decodes, so the refusal below comes from the cut.
        Assert.NotNull(PictureCodec.Decode(jpeg));

        string file = Path.Combine(folder, "cut.jpg");
        File.WriteAllBytes(file, jpeg[..(jpeg.Length * 2 / 3)]);
        Assert.Null(PictureFiles.Read(file, out string problem));
        Assert.Equal("the picture is damaged", problem);
    }

    [Fact]
    public void AHugePngIsReadScaledWithinTheBudget()
    {
        // 8,192 × 8,192: 256 MB of pixels decoded whole. Stripes compress to a small file.
        string png = Path.Combine(folder, "huge.png");
        File.WriteAllBytes(png, Png(8192, 8192, 2, 8, (y, row) => { for (int i = 0; i < row.Length; i++) row[i] = (byte)(i / 3 + y); return row; }));

        // Counts what this thread allocates, including memory already collected. Both reads
        // together must stay under the budget.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Picture thumbnail = PictureFiles.Read(png, 192, cover: true, out string problem);
        Picture picked = PictureFiles.Read(png, 1024, cover: false, out _);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(problem);
        Assert.Equal((192, 192), (thumbnail.Width, thumbnail.Height));
        Assert.Equal((1024, 1024), (picked.Width, picked.Height));
        Assert.True(allocated < PictureFiles.DecodeBudgetBytes, $"reading it twice took {allocated / (1 << 20)} MB");
    }

    [Fact]
    public void AnInterlacedPngIsLeftToTheFullDecoder()
    {
        // The flag changes one header byte, while Png still writes the rows in plain order. The
        // answer expected is Unsupported, not damaged.
        byte[] png = Png(16, 16, 6, 8, Noise(3), interlace: 1);
        Assert.Equal(PngScaledReader.Result.Unsupported, PngScaledReader.TryDecode(png, 8, out _));
    }
}
