/*
 * Compares JpegScaledReader, which can decode a JPEG at a reduced size, with the full decoder in
 * PictureCodec, and checks which files it calls unsupported, damaged or no JPEG at all. The input
 * is photo fixtures, files written by JpegTestEncoder in chosen shapes, and files that Flat builds
 * byte by byte. For the comparisons one file is decoded both ways, Reference brings the full
 * decode to the same size, and Difference is held against the tolerances in Sizes; a separate test
 * proves that real decoding faults lie above them. The rest patch or cut bytes, or go through
 * PictureFiles for orientation, the memory budget and the messages.
 */
using SlideRace.Engine;
using Result = SlideRace.Engine.JpegScaledReader.Result;

namespace SlideRace.Tests.Engine;

/// <summary>The scaled JPEG reader against the full decoder, and what it refuses.</summary>
public sealed class JpegScaledReaderTests
{
    /// <summary>
    /// Fixtures are read from beside the running test assembly, so a new one must be copied to the
    /// build output.
    /// </summary>
    static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "engine", "fixtures", name));

    /// <summary>Mean absolute difference of the colour channels of two pictures of one size.</summary>
    static double Difference(Picture a, Picture b)
    {
        // The sizes are compared first because the loop below uses one index for both pixel
        // arrays.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long sum = 0;
        // A pixel is four bytes; the inner loop covers the first three and leaves out alpha.
        for (int i = 0; i < a.Pixels.Length; i += 4)
            for (int c = 0; c < 3; c++) sum += Math.Abs(a.Pixels[i + c] - b.Pixels[i + c]);
        // The sum is divided by the number of pixels times three channels, with 3.0 to keep the
        // fraction. Two pixels that differ by 6 in a single channel give 6 / (2 × 3) = 1.
        return sum / (a.Pixels.Length / 4 * 3.0);
    }

    /// <summary>What the full decoder gives, brought to the same size by the same downscale.</summary>
    static Picture Reference(byte[] jpeg, int maxSide)
    {
        Picture full = PictureCodec.Decode(jpeg);
        Assert.NotNull(full);
        // A side of 0 stands for the picture's own size, so the full decode is then used as it is.
        return maxSide <= 0 ? full : PictureCodec.ScaledToFit(full, maxSide);
    }

    // The photos are 203 × 157. The side asked for picks the scale: 0 and 150 decode whole blocks, which is the full
    // decoder's picture but for rounding; 101 and 64 four pixels a block, 50 two and 25 one. A reduced inverse DCT
    // followed by a downscale differs a little from a full decode and one downscale, more the smaller the result;
    // each tolerance is well under what the faults below make.
    static readonly (int Side, double Tolerance)[] Sizes = { (0, 0.1), (150, 0.1), (101, 4.5), (64, 4.5), (50, 4.5), (25, 6.5) };

    static readonly string[] Photos = { "grey", "444", "422", "420", "440", "progressive-420", "progressive-444", "progressive-grey" };

    public static TheoryData<string, int, double> PhotosAtEveryScale()
    {
        // Eight photos at six sizes give 48 cases, each carrying the tolerance that belongs to its
        // size.
        var data = new TheoryData<string, int, double>();
        foreach (string photo in Photos)
            foreach (var (side, tolerance) in Sizes) data.Add($"photo-{photo}.jpg", side, tolerance);
        return data;
    }

    [Theory]
    [MemberData(nameof(PhotosAtEveryScale))]
    public void AtEveryScaleTheReaderGivesWhatTheFullDecoderGives(string file, int maxSide, double tolerance)
    {
        byte[] jpeg = Fixture(file);
        Assert.Equal(Result.Decoded, JpegScaledReader.TryDecode(jpeg, maxSide, out Picture read));
        double difference = Difference(Reference(jpeg, maxSide), read);
        Assert.True(difference < tolerance, $"{file} at {maxSide}: mean difference {difference:F2}");
    }

    public static TheoryData<string> Faults => new() { "chroma swapped", "chroma a block to the side", "blocks swapped in pairs", "rows a block down" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void WhatARealFaultMakesIsFarAboveTheTolerance(string fault)
    {
        foreach (string photo in new[] { "photo-420.jpg", "photo-grey.jpg" })
        {
            // A grey photo has no chroma to disturb, so these faults would leave it practically
            // unchanged and the check below would fail.
            if (photo.Contains("grey") && fault.Contains("chroma")) continue;
            Picture full = PictureCodec.Decode(Fixture(photo));
            Picture broken = Broken(full, fault);
            foreach (var (side, tolerance) in Sizes)
            {
                double difference = Difference(PictureCodec.ScaledToFit(full, side), PictureCodec.ScaledToFit(broken, side));
                // A fault must exceed the tolerance by 30 percent: at side 25 that is more than
                // 8.45 against 6.5, at side 101 more than 5.85 against 4.5. Raising a tolerance in
                // Sizes can therefore make this test fail, which shows that it has become too
                // loose to catch the fault.
                Assert.True(difference > 1.3 * tolerance, $"{fault} in {photo} at {side}: only {difference:F2}");
            }
        }
    }

    /// <summary>The picture as a decoder with the named fault would give it.</summary>
    static Picture Broken(Picture source, string fault)
    {
        int w = source.Width, h = source.Height;
        var result = new Picture(w, h);
        byte[] s = source.Pixels, d = result.Pixels;
        (float Y, float Cb, float Cr) At(int x, int y)
        {
            // Coordinates outside the picture are clamped to its edge, so the shifted reads below
            // repeat the last row or column and never leave the array.
            int i = (Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)) * 4;
            float r = s[i], g = s[i + 1], b = s[i + 2];
            // Luma and two chroma values, with the chroma centred on 0 and not on 128. The
            // conversion back at the end of the loop adds no offset for the same reason, so the
            // two must be changed together.
            return (0.299f * r + 0.587f * g + 0.114f * b, -0.1687f * r - 0.3313f * g + 0.5f * b, 0.5f * r - 0.4187f * g - 0.0813f * b);
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (luma, cb, cr) = At(x, y);
                switch (fault)
                {
                    case "chroma swapped": (cb, cr) = (cr, cb); break;
                    case "chroma a block to the side": (_, cb, cr) = At(x + 8, y); break;
                    // Blocks of eight columns trade places in pairs: x = 3 reads x = 11, and x =
                    // 11 reads x = 3. A column whose partner would lie outside keeps its own
                    // value: at a width of 203, x = 195 would read 203 and so stays.
                    case "blocks swapped in pairs": (luma, cb, cr) = At(x / 8 % 2 == 0 && x + 8 < w ? x + 8 : x / 8 % 2 == 1 ? x - 8 : x, y); break;
                    // This is the remaining fault, "rows a block down": each pixel takes the one
                    // eight rows below it.
                    default: (luma, cb, cr) = At(x, y + 8); break;
                }
                int o = (y * w + x) * 4;
                d[o] = (byte)Math.Clamp(luma + 1.402f * cr, 0, 255);
                d[o + 1] = (byte)Math.Clamp(luma - 0.344f * cb - 0.714f * cr, 0, 255);
                d[o + 2] = (byte)Math.Clamp(luma + 1.772f * cb, 0, 255);
                d[o + 3] = 255;
            }
        return result;
    }

    public static TheoryData<string> Written => new()
    {
        "restart every MCU", "restart every 7 MCUs, 4:2:0", "extended sequential, 16-bit tables", "one scan per component",
        "one scan per component, 4:2:0, restarts", "Adobe RGB", "grey, restart every 5", "4:2:2, restart every 3",
        "progressive, 4:2:0, restart every 3", "progressive grey, restart every 2", "progressive Adobe RGB, restart every MCU",
    };

    /// <summary>
    /// LumaH and LumaV are the luma sampling factors: 2 and 2 give 4:2:0, 2 and 1 give 4:2:2. The
    /// last arm serves "4:2:2, restart every 3", the one listed shape without an arm of its own. A
    /// shape added to the list needs an arm here, or it would be run as that one.
    /// </summary>
    static JpegTestEncoder Encoder(string shape) => shape switch
    {
        "restart every MCU" => new() { RestartInterval = 1 },
        "restart every 7 MCUs, 4:2:0" => new() { RestartInterval = 7, LumaH = 2, LumaV = 2 },
        "extended sequential, 16-bit tables" => new() { Extended = true, LumaH = 2, LumaV = 1 },
        "one scan per component" => new() { SeparateScans = true },
        "one scan per component, 4:2:0, restarts" => new() { SeparateScans = true, LumaH = 2, LumaV = 2, RestartInterval = 4 },
        "Adobe RGB" => new() { Colour = JpegTestEncoder.Colours.AdobeRgb },
        "grey, restart every 5" => new() { Colour = JpegTestEncoder.Colours.Grey, RestartInterval = 5 },
        "progressive, 4:2:0, restart every 3" => new() { Progressive = true, LumaH = 2, LumaV = 2, RestartInterval = 3 },
        "progressive grey, restart every 2" => new() { Progressive = true, Colour = JpegTestEncoder.Colours.Grey, RestartInterval = 2 },
        "progressive Adobe RGB, restart every MCU" => new() { Progressive = true, Colour = JpegTestEncoder.Colours.AdobeRgb, RestartInterval = 1 },
        _ => new() { LumaH = 2, LumaV = 1, RestartInterval = 3 },
    };

    /// <summary>
    /// The source is the 4:4:4 fixture, whose chroma is stored at full resolution, so any
    /// subsampling in a written file comes from the encoder's settings.
    /// </summary>
    static Picture Photo() => PictureCodec.Decode(Fixture("photo-444.jpg"));

    [Theory]
    [MemberData(nameof(Written))]
    public void FilesWrittenInEveryShapeReadAsTheFullDecoderReadsThem(string shape)
    {
        // Both decoders read these same encoded bytes. What the encoder itself loses is therefore
        // in both pictures and does not count as a difference.
        byte[] jpeg = Encoder(shape).Encode(Photo());
        foreach (var (side, tolerance) in Sizes)
        {
            Assert.Equal(Result.Decoded, JpegScaledReader.TryDecode(jpeg, side, out Picture read));
            double difference = Difference(Reference(jpeg, side), read);
            Assert.True(difference < tolerance, $"{shape} at {side}: mean difference {difference:F2}");
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(17, 9)]
    [InlineData(9, 33)]
    public void PicturesSmallerThanAnMcuReadAsTheFullDecoderReadsThem(int width, int height)
    {
        // The whole photo is shrunk to the wanted size. With 2 × 2 luma sampling an MCU covers 16
        // × 16 pixels, so 1 × 1 and 5 × 3 lie inside a single one, 17 × 9 needs two across, and 9
        // × 33 needs three down.
        Picture photo = PictureCodec.Downscaled(Photo(), 0, 0, 203, 157, width, height);
        foreach (bool progressive in new[] { false, true })
        {
            byte[] jpeg = new JpegTestEncoder { LumaH = 2, LumaV = 2, Progressive = progressive }.Encode(photo);
            // The picture's own size, a single pixel, and half the longer side, which is 16 for 9
            // × 33. For 1 × 1 the half is 0, its own size once more.
            foreach (int side in new[] { 0, 1, Math.Max(width, height) / 2 })
            {
                Assert.Equal(Result.Decoded, JpegScaledReader.TryDecode(jpeg, side, out Picture read));
                Picture reference = Reference(jpeg, side);
                Assert.Equal((reference.Width, reference.Height), (read.Width, read.Height));
                // A picture of a few blocks is decoded whole: the edge repeated into its last blocks is never averaged in.
                Assert.True(Difference(reference, read) < 0.5, $"{width} × {height} at {side}: {Difference(reference, read):F2}");
            }
        }
    }

    // A picture in four quadrants, stored as it is; each orientation names where they must end up when shown.
    //   stored:  red   | green
    //            blue  | white
    public static TheoryData<int, string> Orientations => new()
    {
        { 1, "red green blue white" }, { 2, "green red white blue" }, { 3, "white blue green red" }, { 4, "blue white red green" },
        { 5, "red blue green white" }, { 6, "blue red white green" }, { 7, "white green blue red" }, { 8, "green white red blue" },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void AnExifOrientationTurnsThePictureUpright(int orientation, string shown)
    {
        // The sides differ so that a quarter turn shows in the size of the result as well as in
        // its colours.
        const int width = 64, height = 40;
        var stored = new Picture(width, height);
        var colours = new Dictionary<string, Color>
        {
            ["red"] = new(1, 0, 0, 1),
            ["green"] = new(0, 1, 0, 1),
            ["blue"] = new(0, 0, 1, 1),
            ["white"] = new(1, 1, 1, 1),
        };
        string[] quadrants = { "red", "green", "blue", "white" };
        // The index is 0 or 2 for the row plus 0 or 1 for the column: the pixel (40, 10) gives 0 +
        // 1, which is green.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) stored.SetPixel(x, y, colours[quadrants[(y < height / 2 ? 0 : 2) + (x < width / 2 ? 0 : 1)]]);
        byte[] jpeg = new JpegTestEncoder { Orientation = orientation }.Encode(stored);

        // At its own size (the orientation alone sends it to this reader) and scaled down.
        foreach (int side in new[] { 0, 32 })
        {
            Picture read = PictureFiles.Decode(jpeg, "photo.jpg", side, cover: false, out string problem);
            Assert.Null(problem);
            // Orientations 5 to 8 exchange rows and columns, so 64 × 40 is shown as 40 × 64, and
            // as 20 × 32 when the side asked for is 32.
            bool turned = orientation >= 5;
            int scale = side == 0 ? 1 : 2;
            Assert.Equal(turned ? (height / scale, width / scale) : (width / scale, height / scale), (read.Width, read.Height));
            int w = read.Width, h = read.Height;
            // The samples are taken at the middle of each quadrant, away from the borders where
            // compression and scaling mix the colours. Their order, left to right and then down,
            // is the order of the words in the expected text.
            var seen = new[] { (w / 4, h / 4), (3 * w / 4, h / 4), (w / 4, 3 * h / 4), (3 * w / 4, 3 * h / 4) }
                .Select(p => Nearest(read.GetPixel(p.Item1, p.Item2), colours));
            Assert.Equal(shown, string.Join(" ", seen));
        }
    }

    /// <summary>
    /// JPEG does not give the exact colours back, so the name is that of the colour with the
    /// smallest summed difference over the three channels.
    /// </summary>
    static string Nearest(Color c, Dictionary<string, Color> colours) =>
        colours.MinBy(k => MathF.Abs(k.Value.R - c.R) + MathF.Abs(k.Value.G - c.G) + MathF.Abs(k.Value.B - c.B)).Key;

    /// <summary>
    /// The two length bytes, high byte first, count themselves and the body but not the marker. A
    /// body of 65 bytes gives 67, written as 0x00 0x43.
    /// </summary>
    static byte[] Segment(int marker, params byte[] body) =>
        new byte[] { 0xFF, (byte)marker, (byte)((body.Length + 2) >> 8), (byte)(body.Length + 2) }.Concat(body).ToArray();

    /// <summary>Bits packed most significant first, 0xFF bytes stuffed, the last byte padded with ones.</summary>
    static byte[] Pack(IEnumerable<(int Value, int Length)> codes)
    {
        var bytes = new List<byte>();
        int buffer = 0, count = 0;
        void Put(int bit)
        {
            buffer = buffer << 1 | bit;
            if (++count < 8) return;
            bytes.Add((byte)buffer);
            // Within scan data a 0xFF would start a marker, so a zero byte follows it, which a
            // decoder drops again.
            if (buffer == 0xFF) bytes.Add(0);
            buffer = count = 0;
        }
        // Bits go out from the highest down, so (5, 4) becomes 0101. A length of 0 writes nothing,
        // which the runs in Flat rely on when a run is a single block.
        foreach (var (value, length) in codes)
            for (int i = length - 1; i >= 0; i--) Put(value >> i & 1);
        while (count != 0) Put(1);
        return bytes.ToArray();
    }

    /// <summary>
    /// A mid-grey JPEG of any size built by hand, every block empty, so even 8,192 × 8,192 is a small file:
    /// sequential, or progressive with a DC scan, then an AC band and its refinement per component.
    /// </summary>
    static byte[] Flat(int width, int height, int components, bool progressive)
    {
        // Blocks are 8 × 8 pixels and partial ones count as whole: 64 × 48 gives 8 × 6 = 48. Every
        // component is declared with 1 × 1 sampling (0x11 below), so each has this same number of
        // blocks.
        int blocks = (width + 7) / 8 * ((height + 7) / 8);
        var file = new List<byte> { 0xFF, 0xD8 };
        // The last of these bytes is the colour transform, and 0 says that the four components are
        // stored without one, as CMYK.
        if (components == 4) file.AddRange(Segment(0xEE, "Adobe"u8.ToArray().Concat(new byte[] { 0, 100, 0, 0, 0, 0, 0 }).ToArray()));
        // A quantisation table with number 0 and 64 entries of 1.
        file.AddRange(Segment(0xDB, new byte[65].Select((_, i) => (byte)(i == 0 ? 0 : 1)).ToArray()));
        // 8 bits a sample, then the height before the width, each with its high byte first. The
        // damage and refusal tests patch these fields by their position.
        var frame = new List<byte> { 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, (byte)components };
        for (int c = 1; c <= components; c++) frame.AddRange(new byte[] { (byte)c, 0x11, 0 });
        file.AddRange(Segment(progressive ? 0xC2 : 0xC0, frame.ToArray()));
        // DC: one code "0", a difference of nothing. AC: end of band runs 0x00..0xE0, four bits each.
        var dcCounts = new byte[16];
        // Entry n counts the codes that are n + 1 bits long, so this declares a single code of one
        // bit.
        dcCounts[0] = 1;
        file.AddRange(Segment(0xC4, new byte[] { 0x00 }.Concat(dcCounts).Append((byte)0).ToArray()));
        var acCounts = new byte[16];
        // Fifteen codes of four bits. Huffman codes in a JPEG are numbered upwards from 0000, so
        // code r stands for the symbol r << 4, and that is why Runs can write r itself as the
        // code.
        acCounts[3] = 15;
        file.AddRange(Segment(0xC4, new byte[] { 0x10 }.Concat(acCounts).Concat(Enumerable.Range(0, 15).Select(r => (byte)(r << 4))).ToArray()));
        byte[] Scan(byte[] header, IEnumerable<(int, int)> bits) => Segment(0xDA, header).Concat(Pack(bits)).ToArray();
        // A scan header names its components, each with DC and AC table 0, then the first and last
        // coefficient it carries and the bit positions of a progressive scan.
        byte[] AllComponents(byte start, byte end, byte approximation) =>
            new[] { (byte)components }.Concat(Enumerable.Range(1, components).SelectMany(c => new byte[] { (byte)c, 0 })).Concat(new[] { start, end, approximation }).ToArray();
        if (!progressive)
        {
            // A difference of nothing, then the end of the block (0x00, "0000").
            file.AddRange(Scan(AllComponents(0, 63, 0), Enumerable.Repeat((0, 5), blocks * components)));
        }
        else
        {
            file.AddRange(Scan(AllComponents(0, 0, 0), Enumerable.Repeat((0, 1), blocks * components)));
            // Runs of empty blocks as long as a symbol and its bits can say (2^r + bits), until every block is passed.
            IEnumerable<(int, int)> Runs()
            {
                for (int left = blocks; left > 0;)
                {
                    // For 48 blocks r is 5, written as code 5 and then 48 - 32 = 16 in five bits.
                    // The cap of 32,767 is the longest run r = 14 can express, and 14 is the last
                    // code in the table. The 1,048,576 blocks of 8,192 × 8,192 take 32 full runs
                    // and one of 32.
                    int run = Math.Min(left, 32767), r = 31 - int.LeadingZeroCount(run);
                    yield return (r, 4);
                    yield return (run - (1 << r), r);
                    left -= run;
                }
            }
            for (int c = 1; c <= components; c++)
            {
                // 0x01 sends the coefficients without their lowest bit, and 0x10 in the next scan
                // adds that bit. As no block has a coefficient other than zero, there are no
                // correction bits, and the same runs fit both scans. AC scans hold one component
                // each, hence the loop.
                file.AddRange(Scan(new byte[] { 1, (byte)c, 0, 1, 63, 0x01 }, Runs()));
                file.AddRange(Scan(new byte[] { 1, (byte)c, 0, 1, 63, 0x10 }, Runs()));
            }
        }
        file.AddRange(new byte[] { 0xFF, 0xD9 });
        return file.ToArray();
    }

    public static TheoryData<bool> Progression => new() { false, true };

    [Theory]
    [MemberData(nameof(Progression))]
    public void An8192PixelPhotoIsPickedAndPreviewedWithinTheBudget(bool progressive)
    {
        // Decoded whole it would be 8,192² × 8 bytes, 512 MB; four colours at the pick's scale keep one
        // coefficient of a block, and for the refinement scans a bit for each of its 64.
        byte[] jpeg = Flat(8192, 8192, 3, progressive);
        // Confirms that a full decode would be over the budget. Without this, the picture below
        // could have come from the full decoder.
        Assert.True(PictureFiles.DecodeCost(jpeg.Length, 8192, 8192) > PictureFiles.DecodeBudgetBytes);

        // This counter only grows and covers this thread alone, so the difference is everything
        // the pick allocated here, including what was freed again in between.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Picture picked = PictureFiles.Decode(jpeg, "big.jpg", 1024, cover: false, out string problem);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Picture preview = PictureFiles.Decode(jpeg, "big.jpg", 192, cover: true, out _);

        Assert.Null(problem);
        Assert.Equal((1024, 1024), (picked.Width, picked.Height));
        Assert.Equal((192, 192), (preview.Width, preview.Height));
        // All differences are zero, so each sample sits at the middle value, 128; one step either
        // way is allowed for rounding.
        Assert.InRange(picked.GetPixel(512, 512).R * 255, 127, 129);
        // The file's bytes were allocated before the count began, so they are added to it.
        Assert.True(allocated + jpeg.Length < PictureFiles.DecodeBudgetBytes, $"the pick took {allocated >> 20} MB");
    }

    [Fact]
    public void AHeaderClaimingMoreThanTheBudgetAtTheScaleAskedForIsNotDecoded()
    {
        // 8,192² at its own size: 256 MB of pixels, and a progressive file's coefficients on top.
        byte[] jpeg = Flat(8192, 8192, 3, progressive: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(Result.Unsupported, JpegScaledReader.TryDecode(jpeg, 0, out _));
        // 1 << 20 is 1 MB, far below what the pixels would take, so the refusal must come before
        // the large buffers are allocated.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }

    [Fact]
    public void APhotoTooLargeForTheReaderAndTheFullDecoderIsRefusedAsTooLarge()
    {
        // Four components (CMYK) are left to the full decoder, which would need 8 bytes a pixel.
        byte[] jpeg = Flat(4100, 4100, 4, progressive: false);
        Assert.Equal(Result.Unsupported, JpegScaledReader.TryDecode(jpeg, 192, out _));
        // At 8 bytes a pixel, 4100 × 4100 comes to 134,480,000 bytes. The small size asked for
        // does not help, because the full decoder has to build the whole picture first.
        Assert.Null(PictureFiles.Decode(jpeg, "cmyk.jpg", 192, cover: true, out string problem));
        Assert.Equal("the picture is too large to open here (4100 × 4100 pixels)", problem);
    }

    public static TheoryData<string> Unsupported => new() { "arithmetic coding", "12-bit samples", "lossless", "hierarchical" };

    [Theory]
    [MemberData(nameof(Unsupported))]
    public void WhatTheReaderDoesNotReadIsLeftToTheFullDecoder(string kind)
    {
        byte[] jpeg = Flat(64, 48, 3, progressive: false);
        // Counted from the start of the marker, byte 1 is its code, bytes 2 and 3 the segment
        // length, and byte 4 the sample precision. Each case changes one byte of an otherwise
        // readable file, so that byte alone causes the refusal.
        int frame = Find(jpeg, 0xC0);
        switch (kind)
        {
            case "arithmetic coding": jpeg[frame + 1] = 0xC9; break;
            case "12-bit samples": jpeg[frame + 4] = 12; break;
            case "lossless": jpeg[frame + 1] = 0xC3; break;
            default: jpeg[frame + 1] = 0xC5; break;
        }
        Assert.Equal(Result.Unsupported, JpegScaledReader.TryDecode(jpeg, 32, out Picture picture));
        // A refusal must leave no partial picture behind.
        Assert.Null(picture);
    }

    /// <summary>Where the first marker with this code starts.</summary>
    static int Find(byte[] data, int marker)
    {
        // The search compares bytes and does not step over segments, so it suits markers whose two
        // bytes do not turn up earlier inside a header. Within scan data a 0xFF that is not a
        // marker is followed by zero and cannot match.
        for (int i = 0; i + 1 < data.Length; i++)
            if (data[i] == 0xFF && data[i + 1] == marker) return i;
        throw new InvalidOperationException($"no marker {marker:X2}");
    }

    /// <summary>
    /// The length counts its own two bytes but not the marker: a segment at 100 with length 17 ends
    /// at 119, the index of the first byte after it.
    /// </summary>
    static int SegmentEnd(byte[] data, int at) => at + 2 + (data[at + 2] << 8 | data[at + 3]);

    public static TheoryData<string> Damage => new()
    {
        "cut in the scan", "cut in the scan, end marker added", "cut in a progressive scan, end marker added", "a bad Huffman code",
        "no Huffman tables", "the scan before the frame", "a restart marker missing", "a second frame", "a frame larger than its data",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ACutOrBrokenJpegIsDamaged(string kind)
    {
        byte[] good = new JpegTestEncoder { LumaH = 2, LumaV = 2, RestartInterval = 4 }.Encode(Photo());
        // The untouched file has to decode, so that each failure below comes from the damage
        // alone.
        Assert.Equal(Result.Decoded, JpegScaledReader.TryDecode(good, 64, out _));
        // All positions refer to the good file. The last two bytes are its end marker, so eoi is
        // where that marker starts.
        int frame = Find(good, 0xC0), scan = Find(good, 0xDA), frameEnd = SegmentEnd(good, frame), eoi = good.Length - 2;
        byte[] EndMarker(byte[] cut) => cut.Concat(new byte[] { 0xFF, 0xD9 }).ToArray();
        // The bad code writes three 0xFF 0x00 pairs into the scan, which read as 24 one bits in a
        // row, and a JPEG table has no code made only of ones. Removing the tables drops
        // everything from the first one up to the scan. The last arm is "a frame larger than its
        // data": bytes 5 and 7 are the high bytes of height and width, so 157 and 203 become 8093
        // and 8139 while the scan still holds the blocks of the small picture.
        byte[] bad = kind switch
        {
            "cut in the scan" => good[..(good.Length * 2 / 3)],
            "cut in the scan, end marker added" => EndMarker(good[..(good.Length * 2 / 3)]),
            "cut in a progressive scan, end marker added" => EndMarker(Fixture("photo-progressive-420.jpg")[..(Fixture("photo-progressive-420.jpg").Length * 3 / 4)]),
            "a bad Huffman code" => Patched(good, b => { for (int i = 0; i < 6; i++) b[scan + 200 + i] = (byte)(i % 2 == 0 ? 0xFF : 0x00); }),
            "no Huffman tables" => good.Where((_, i) => i < Find(good, 0xC4) || i >= scan).ToArray(),
            "the scan before the frame" => good[..frame].Concat(good[frameEnd..eoi]).Concat(good[frame..frameEnd]).Concat(good[eoi..]).ToArray(),
            "a restart marker missing" => good.Where((_, i) => i != Find(good, 0xD0) && i != Find(good, 0xD0) + 1).ToArray(),
            "a second frame" => good[..frameEnd].Concat(good[frame..]).ToArray(),
            _ => Patched(good, b => { b[frame + 5] = 0x1F; b[frame + 7] = 0x1F; }),
        };
        Assert.Equal(Result.Damaged, JpegScaledReader.TryDecode(bad, 64, out Picture picture));
        Assert.Null(picture);
        // The file's size is read first, by the full decoder's look at the header.
        Assert.Null(PictureFiles.Decode(bad, "bad.jpg", 64, cover: true, out string problem));
        // Some damage leaves the size readable and some does not. The message has to match:
        // "damaged" when a size was found, "not a picture" when there was none.
        Assert.Equal(PictureCodec.TryReadSize(bad, out _, out _) ? "the picture is damaged" : "it is not a picture", problem);
    }

    static byte[] Patched(byte[] data, Action<byte[]> change)
    {
        // The change is made on a copy, because other arms and the positions above depend on the
        // good bytes.
        byte[] copy = (byte[])data.Clone();
        change(copy);
        return copy;
    }

    [Fact]
    public void OtherFilesAreNoJpeg()
    {
        Assert.Equal(Result.NotJpeg, JpegScaledReader.TryDecode(PictureCodec.EncodePng(new Picture(4, 4)), 2, out _));
        // A start marker with nothing after it is not enough to count as a JPEG, so the answer is
        // NotJpeg and not Damaged.
        Assert.Equal(Result.NotJpeg, JpegScaledReader.TryDecode(new byte[] { 0xFF, 0xD8 }, 2, out _));
    }

    public static TheoryData<string> Mutated => new() { "photo-420.jpg", "photo-progressive-420.jpg", "photo-progressive-grey.jpg", "written with restarts" };

    [Theory]
    [MemberData(nameof(Mutated))]
    public void RandomlyBrokenFilesNeverThrow(string source)
    {
        byte[] good = source == "written with restarts"
            ? new JpegTestEncoder { LumaH = 2, LumaV = 1, RestartInterval = 2 }.Encode(Photo())
            : Fixture(source);
        // The seed is the length of the source's name, so every run makes the same changes and a
        // failure can be repeated.
        var random = new Random(source.Length);
        for (int round = 0; round < 400; round++)
        {
            // Each round starts from a fresh copy and changes 1 to 11 bytes. The positions begin
            // at 2, which keeps the start marker intact, so the reader gets past its first look at
            // the file.
            byte[] bad = (byte[])good.Clone();
            // Headers are where a wrong byte does the most harm: half the changes land in the first 700 bytes.
            for (int n = random.Next(1, 12); n > 0; n--)
                bad[random.Next(2, random.Next(2) == 0 ? Math.Min(700, bad.Length) : bad.Length)] = (byte)random.Next(256);
            // About a quarter of the files are also cut short, to 3 bytes at the least.
            if (random.Next(4) == 0) bad = bad[..random.Next(3, bad.Length)];
            foreach (int side in new[] { 0, 40 })
            {
                var result = JpegScaledReader.TryDecode(bad, side, out Picture picture);
                // Any result is accepted, since a random change may do no harm. What must hold is
                // that a picture is returned exactly when the result is Decoded; an exception
                // would fail the test by itself.
                Assert.Equal(result == Result.Decoded, picture != null);
            }
        }
    }
}
