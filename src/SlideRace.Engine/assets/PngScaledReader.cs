/*
 * Reads a PNG held in memory and box-averages it into a small RGBA picture. ReadLayout walks the
 * chunks once, noting the header values, palette, transparency and the position of each IDAT body;
 * TryDecode checks these, picks the target size and calls Decode. Decode then pulls one row at a
 * time through ChunkStream and ZLibStream, undoes its filter, converts it to RGBA and adds it to
 * per-column sums, which Emit turns into an output row. The working buffers belong to a single
 * call, so calls share no changing state.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SlideRace.Engine;

/// <summary>
/// Decodes a PNG row by row straight into a picture scaled down to fit a side, so a huge picture costs two rows
/// and the small result rather than all its pixels. Also tells a whole PNG from a truncated or damaged one.
/// Interlaced pictures are left to the full decoder.
/// </summary>
public static class PngScaledReader
{
    static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>What reading gave: a picture, a file that is no (whole) PNG, or one this reader leaves to the full decoder.</summary>
    public enum Result { Decoded, Damaged, NotPng, Unsupported }

    /// <summary>The header's facts and where the compressed rows are.</summary>
    sealed class Layout
    {
        public int Width, Height, BitDepth, ColourType, Interlace;
        /// <summary>
        /// Three bytes per entry, red, green, blue; stays null when the file has no PLTE chunk.
        /// </summary>
        public byte[]? Palette;
        public byte[]? Transparency;
        /// <summary>
        /// Offsets of the chunk bodies within the file's bytes, in file order, which is the order
        /// the compressed stream must be read in.
        /// </summary>
        public readonly List<(int Offset, int Length)> Data = new();
    }

    /// <summary>True when the data starts like a PNG file.</summary>
    public static bool IsPng(byte[] data) => data != null && data.Length >= 8 && data.AsSpan(0, 8).SequenceEqual(Signature);

    /// <summary>
    /// True when every chunk of the PNG is whole, up to its end chunk; false for a truncated file or one whose
    /// chunk lengths do not add up.
    /// </summary>
    public static bool IsWhole(byte[] data) => IsPng(data) && ReadLayout(data, out _) == Result.Decoded;

    /// <summary>Decodes the PNG into a picture whose longer side is at most <paramref name="maxSide"/>.</summary>
    public static Result TryDecode(byte[] data, int maxSide, out Picture? picture, string name = "")
    {
        picture = null;
        if (!IsPng(data)) return Result.NotPng;
        Result layoutResult = ReadLayout(data, out Layout? layout);
        if (layoutResult != Result.Decoded || layout == null) return layoutResult;
        if (layout.Interlace != 0) return Result.Unsupported;
        if (!PictureCodec.Fits(layout.Width, layout.Height)) return Result.Unsupported;
        // Samples per pixel for each colour type; 0 marks an unknown type, which the next line
        // refuses before ValidDepth is asked.
        int channels = layout.ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || !ValidDepth(layout.ColourType, layout.BitDepth)) return Result.Damaged;
        if (layout.ColourType == 3 && layout.Palette == null) return Result.Damaged;

        int w = layout.Width, h = layout.Height;
        // Capping at 1 means a small picture is never enlarged, and a maxSide below 1 counts as 1.
        // For 4000 x 3000 and maxSide 1000 the scale is 0.25, giving 1000 x 750.
        float scale = Math.Min(1f, Math.Max(1, maxSide) / (float)Math.Max(w, h));
        // The lower bound keeps a thin picture from vanishing: a side of 1 at scale 0.25 rounds to
        // 0 and is raised to 1. Decode relies on 1 <= tw <= w and 1 <= th <= h.
        int tw = Math.Clamp((int)MathF.Round(w * scale), 1, w);
        int th = Math.Clamp((int)MathF.Round(h * scale), 1, h);
        try
        {
            picture = Decode(data, layout, channels, tw, th, name);
            return picture == null ? Result.Damaged : Result.Decoded;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            // Bad compressed data and rows that end early surface as these exceptions; they become
            // a Damaged result, while other exceptions pass through to the caller.
            picture = null;
            return Result.Damaged;
        }
    }

    /// <summary>
    /// The last arm serves types 2, 4 and 6, since the caller has already turned away unknown
    /// types.
    /// </summary>
    static bool ValidDepth(int colourType, int depth) => colourType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        _ => depth is 8 or 16,
    };

    /// <summary>
    /// Expects the signature to have been checked already. The layout is set only on reaching IEND
    /// with at least one IDAT seen, so it is non-null exactly when the result is Decoded.
    /// </summary>
    static Result ReadLayout(byte[] data, out Layout? layout)
    {
        layout = null;
        var found = new Layout();
        int at = 8;
        bool header = false;
        while (true)
        {
            // A chunk: length, type, data, check value; a file that ends inside one was cut short.
            if (at + 12 > data.Length) return Result.Damaged;
            // Held as a long so that a length above int.MaxValue stays positive and the sum in the
            // next check cannot wrap; past that check the casts to int lose nothing.
            long length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
            if (length > int.MaxValue || at + 12 + length > data.Length) return Result.Damaged;
            var type = data.AsSpan(at + 4, 4);
            int body = at + 8;
            if (!header)
            {
                // The header must come first, and its 13 bytes are needed because the reads below
                // go up to body + 12.
                if (!type.SequenceEqual("IHDR"u8) || length < 13) return Result.Damaged;
                found.Width = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(body, 4));
                found.Height = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(body + 4, 4));
                found.BitDepth = data[body + 8];
                found.ColourType = data[body + 9];
                found.Interlace = data[body + 12];
                // The sizes are read as signed, so one with its top bit set shows up negative and
                // is refused here.
                if (found.Width <= 0 || found.Height <= 0 || data[body + 10] != 0 || data[body + 11] != 0) return Result.Damaged;
                header = true;
            }
            else if (type.SequenceEqual("PLTE"u8)) found.Palette = data.AsSpan(body, (int)length).ToArray();
            else if (type.SequenceEqual("tRNS"u8)) found.Transparency = data.AsSpan(body, (int)length).ToArray();
            else if (type.SequenceEqual("IDAT"u8)) found.Data.Add((body, (int)length));
            else if (type.SequenceEqual("IEND"u8))
            {
                if (found.Data.Count == 0) return Result.Damaged;
                layout = found;
                return Result.Decoded;
            }
            // Chunks of other types fall through to here and are skipped; the 4 steps over the
            // check value.
            at = body + (int)length + 4;
        }
    }

    /// <summary>
    /// Returns null when the rows end before a filter byte or the filter is unknown; a row cut off
    /// partway throws instead, and TryDecode reports both as Damaged.
    /// </summary>
    static Picture? Decode(byte[] data, Layout layout, int channels, int tw, int th, string name)
    {
        int w = layout.Width, h = layout.Height, depth = layout.BitDepth;
        // Distance in bytes to the matching byte of the pixel on the left, which the filters need.
        // RGB at 16 bits gives 6; depths under 8 bits give 0 and are raised to 1.
        int pixelBytes = Math.Max(1, channels * depth / 8);
        // Rounds up to whole bytes: 10 one-bit pixels give (10 + 7) / 8 = 2.
        long strideLong = ((long)w * channels * depth + 7) / 8;
        int stride = (int)strideLong;
        // Starts as zeros, which is what the filters must see above the first row. The two buffers
        // swap after each row, so this one holds the last unfiltered row.
        var previous = new byte[stride];
        var current = new byte[stride];
        var rgba = new byte[w * 4];
        // Which output column each source column adds to, as the box filter of the full decoder divides them.
        var column = new int[w];
        // With w = 10 and tw = 4 the ends are 2, 5, 7 and 10, so the output columns take 2, 3, 2
        // and 3 source columns. As tw <= w, none is left empty.
        for (int ox = 0, x = 0; ox < tw; ox++)
        {
            int end = ox == tw - 1 ? w : (int)((long)(ox + 1) * w / tw);
            for (; x < end; x++) column[x] = ox;
        }
        var sums = new long[tw * 4];
        var counts = new int[tw];
        var result = new Picture(tw, th, name);
        byte[] output = result.Pixels;

        using var compressed = new ChunkStream(data, layout.Data);
        using var rows = new ZLibStream(compressed, CompressionMode.Decompress);
        int oy = 0;
        // The first source row past the current output row's band, divided the same way as the
        // columns.
        int rowEnd = th == 1 ? h : (int)((long)1 * h / th);
        for (int y = 0; y < h; y++)
        {
            int filter = rows.ReadByte();
            if (filter < 0) return null;
            rows.ReadExactly(current);
            if (!Unfilter(filter, current, previous, pixelBytes)) return null;
            ToRgba(layout, current, rgba, channels);
            for (int x = 0; x < w; x++)
            {
                int i = x * 4, o = column[x] * 4;
                int alpha = rgba[i + 3];
                // Colours are weighted by alpha so that transparent pixels do not tint the
                // average. Opaque red beside a fully transparent green gives 255 * 255 / 255 = 255
                // red and no green, with alpha 255 / 2 = 127.
                sums[o] += rgba[i] * alpha;
                sums[o + 1] += rgba[i + 1] * alpha;
                sums[o + 2] += rgba[i + 2] * alpha;
                sums[o + 3] += alpha;
                counts[column[x]]++;
            }
            // The last band ends at h, so the final source row always completes the final output
            // row.
            if (y + 1 == rowEnd)
            {
                Emit(output, oy, tw, sums, counts);
                oy++;
                rowEnd = oy == th - 1 ? h : (int)((long)(oy + 1) * h / th);
            }
            (previous, current) = (current, previous);
        }
        result.MarkChanged();
        return result;
    }

    /// <summary>
    /// Divides colour by the alpha sum but alpha by the pixel count, then clears both arrays so the
    /// next band starts from zero.
    /// </summary>
    static void Emit(byte[] output, int oy, int tw, long[] sums, int[] counts)
    {
        for (int ox = 0; ox < tw; ox++)
        {
            int s = ox * 4, o = (oy * tw + ox) * 4;
            long a = sums[s + 3];
            if (a > 0)
            {
                output[o] = (byte)(sums[s] / a);
                output[o + 1] = (byte)(sums[s + 1] / a);
                output[o + 2] = (byte)(sums[s + 2] / a);
            }
            output[o + 3] = (byte)(a / Math.Max(1, counts[ox]));
        }
        Array.Clear(sums);
        Array.Clear(counts);
    }

    /// <summary>
    /// Restores the row in place, so bytes to the left are already unfiltered when used; the row
    /// above must be unfiltered too. Byte additions wrap at 256, as the format requires.
    /// </summary>
    static bool Unfilter(int filter, byte[] row, byte[] above, int bpp)
    {
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                return true;
            case 2:
                for (int i = 0; i < row.Length; i++) row[i] += above[i];
                return true;
            case 3:
                // The sum is taken as an int before halving, so 200 and 101 give 150 rather than a
                // wrapped value.
                for (int i = 0; i < row.Length; i++)
                    row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + above[i]) >> 1);
                return true;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    // Picks the neighbour closest to a + b - c, ties going to a, then b. With a =
                    // 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is added.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>One unfiltered row as 8-bit RGBA: 16-bit samples keep their high byte, low depths are stretched to 0–255.</summary>
    static void ToRgba(Layout layout, byte[] row, byte[] rgba, int channels)
    {
        int w = layout.Width, depth = layout.BitDepth;
        byte[]? trns = layout.Transparency;
        for (int x = 0; x < w; x++)
        {
            int o = x * 4;
            byte r, g, b, a = 255;
            switch (layout.ColourType)
            {
                case 0:
                    {
                        int raw = Sample(row, x, depth);
                        r = g = b = Stretch(raw, depth);
                        // Compared before stretching, because distinct 16-bit samples can share a
                        // high byte: 0x1234 and 0x12FF both become 0x12.
                        if (trns is { Length: >= 2 } && raw == BinaryPrimitives.ReadUInt16BigEndian(trns)) a = 0;
                        break;
                    }
                case 3:
                    {
                        int index = Sample(row, x, depth);
                        byte[] palette = layout.Palette!;
                        // An index beyond the palette gives black instead of reading past the
                        // array.
                        if (index * 3 + 2 >= palette.Length)
                        {
                            r = g = b = 0;
                        }
                        else
                        {
                            r = palette[index * 3];
                            g = palette[index * 3 + 1];
                            b = palette[index * 3 + 2];
                        }
                        // The table may be shorter than the palette; entries it does not reach
                        // stay opaque.
                        if (trns != null && index < trns.Length) a = trns[index];
                        break;
                    }
                default:
                    {
                        // Bytes per sample, 1 or 2. Samples are big-endian, so row[i] is the high
                        // byte at 16 bits: the third RGB pixel starts at 2 * 3 * 2 = 12.
                        int step = depth / 8;
                        int i = x * channels * step;
                        if (layout.ColourType == 4)
                        {
                            r = g = b = row[i];
                            a = row[i + step];
                        }
                        else
                        {
                            r = row[i];
                            g = row[i + step];
                            b = row[i + 2 * step];
                            if (layout.ColourType == 6) a = row[i + 3 * step];
                            else if (trns is { Length: >= 6 } && step == 1 && row[i] == trns[1] && row[i + 1] == trns[3] && row[i + 2] == trns[5]) a = 0;
                            else if (trns is { Length: >= 6 } && step == 2
                                && BinaryPrimitives.ReadUInt16BigEndian(row.AsSpan(i)) == BinaryPrimitives.ReadUInt16BigEndian(trns)
                                && BinaryPrimitives.ReadUInt16BigEndian(row.AsSpan(i + 2)) == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2))
                                && BinaryPrimitives.ReadUInt16BigEndian(row.AsSpan(i + 4)) == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4))) a = 0;
                        }
                        break;
                    }
            }
            rgba[o] = r;
            rgba[o + 1] = g;
            rgba[o + 2] = b;
            rgba[o + 3] = a;
        }
    }

    /// <summary>The x-th sample of a one-channel row at 1, 2, 4, 8 or 16 bits.</summary>
    static int Sample(byte[] row, int x, int depth)
    {
        if (depth == 8) return row[x];
        if (depth == 16) return (row[2 * x] << 8) | row[2 * x + 1];
        int bitsAt = x * depth;
        // The leftmost pixel sits in the highest bits. At depth 2, x = 5 starts at bit 10, so byte
        // 1 is shifted by 8 - 2 - 2 = 4 and masked with 3.
        int shift = 8 - depth - bitsAt % 8;
        return (row[bitsAt / 8] >> shift) & ((1 << depth) - 1);
    }

    /// <summary>
    /// Low depths map their largest value to 255: at 4 bits, 7 becomes 7 * 255 / 15 = 119 and 15
    /// becomes 255.
    /// </summary>
    static byte Stretch(int raw, int depth) => depth switch
    {
        16 => (byte)(raw >> 8),
        8 => (byte)raw,
        _ => (byte)(raw * 255 / ((1 << depth) - 1)),
    };

    /// <summary>The compressed rows, read across the IDAT chunks in place, without copying them together.</summary>
    sealed class ChunkStream(byte[] data, List<(int Offset, int Length)> parts) : Stream
    {
        /// <summary>
        /// The current chunk and how many of its bytes have been handed out; both only move
        /// forward, so the stream can be read once.
        /// </summary>
        int part, inPart;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // A loop, so empty chunks are passed over too; returning 0 for one would look like the
            // end of the data.
            while (part < parts.Count && inPart == parts[part].Length)
            {
                part++;
                inPart = 0;
            }
            if (part == parts.Count) return 0;
            var (start, length) = parts[part];
            // Stops at the chunk's end, so a read may give fewer bytes than asked for; the next
            // call carries on in the following chunk.
            int n = Math.Min(buffer.Length, length - inPart);
            data.AsSpan(start + inPart, n).CopyTo(buffer);
            inPart += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
