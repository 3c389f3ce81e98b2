/*
 * Turns a Picture into the bytes of a JPEG file in one call to Encode, steered by the public
 * fields set beforehand. Encode cuts the picture into padded component planes, writes the header
 * segments, then walks the list of scans. A scan's blocks are transformed and quantized on first
 * use and kept in their plane, so later scans code parts of the same numbers. Huffman codes and
 * value bits go through a BitWriter onto the same stream that receives the markers, so the bits
 * have to be flushed before a marker is written.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

/// <summary>
/// A small sequential JPEG writer for the reader's tests, for the shapes ImageMagick does not write on request:
/// restart intervals, the extended-sequential marker with 16-bit quantization, one scan per component, RGB marked by
/// an Adobe segment, and an EXIF orientation. Its Huffman tables give the common symbols 8-bit codes and the rare
/// ones 12-bit codes, so both ways a decoder looks codes up are used.
/// </summary>
sealed class JpegTestEncoder
{
    public enum Colours { Grey, YCbCr, AdobeRgb }

    public Colours Colour = Colours.YCbCr;
    /// <summary>Luma sampling factors; the chroma components are 1 × 1.</summary>
    public int LumaH = 1, LumaV = 1;
    /// <summary>
    /// Counted in MCUs, which in a scan of one component are single blocks; 0 writes no restart
    /// markers. The header stores it in two bytes, so 65535 is the largest usable value.
    /// </summary>
    public int RestartInterval;
    /// <summary>Writes SOF1 with 16-bit quantization tables instead of SOF0.</summary>
    public bool Extended;
    /// <summary>One scan per component instead of one interleaved scan.</summary>
    public bool SeparateScans;
    /// <summary>EXIF orientation to declare (0: no EXIF block).</summary>
    public int Orientation;
    /// <summary>
    /// Progressive: the DC at half precision for all components together, two AC bands per component (runs of
    /// empty blocks coded as such), then the DC's last bit.
    /// </summary>
    public bool Progressive;

    /// <summary>
    /// Start and End bound the zigzag positions a scan codes, High and Low are the successive
    /// approximation bit positions. Progressive is decided first, so SeparateScans has no effect on
    /// it.
    /// </summary>
    IEnumerable<(Plane[] Scan, int Start, int End, int High, int Low)> Scans(Plane[] planes)
    {
        if (!Progressive)
        {
            foreach (var scan in SeparateScans ? planes.Select(p => new[] { p }) : new[] { planes }) yield return (scan, 0, 63, 0, 0);
            yield break;
        }
        // The standard lets a progressive scan hold several components only for DC, so the AC
        // bands below go out one plane at a time. The DC has to come first, and its refinement
        // needs the halved values already sent.
        yield return (planes, 0, 0, 0, 1);
        foreach (var p in planes)
        {
            yield return (new[] { p }, 1, 5, 0, 0);
            yield return (new[] { p }, 6, 63, 0, 0);
        }
        yield return (planes, 0, 0, 1, 0);
    }

    static readonly byte[] DcSymbols = Enumerable.Range(0, 12).Select(i => (byte)i).ToArray();
    /// <summary>
    /// The order decides the code length. Index 0 is end of block, then sizes 1 to 10 each with
    /// runs 0 to 15, then the 16-zero skip 0xF0 and the end-of-band runs 0x10 to 0xE0. That makes
    /// 176 symbols.
    /// </summary>
    static readonly byte[] AcSymbols = new byte[] { 0x00 }
        .Concat(from size in Enumerable.Range(1, 10) from run in Enumerable.Range(0, 16) select (byte)(run << 4 | size))
        .Append((byte)0xF0).Concat(Enumerable.Range(1, 14).Select(r => (byte)(r << 4))).ToArray();
    /// <summary>
    /// The first 128 symbols reach size 8 with run 14 (1 + 7 × 16 + 15). Larger coefficients, the
    /// 16-zero skip and end-of-band runs above one block therefore get 12-bit codes.
    /// </summary>
    const int ShortAcCodes = 128;
    /// <summary>
    /// Indexed by sample position × 8 + frequency, so entry x * 8 + u is cos((2x + 1)uπ / 16).
    /// </summary>
    static readonly double[] Cosines = Enumerable.Range(0, 64).Select(i => Math.Cos((2 * (i / 8) + 1) * (i % 8) * Math.PI / 16)).ToArray();

    sealed class Plane
    {
        public int Id, H, V, Width, Height;
        public float[] Samples = Array.Empty<float>();
        /// <summary>
        /// DC value of the plane's previously coded block, from which the next one is coded as a
        /// difference. It returns to 0 at the start of a scan and at a restart marker, as the
        /// decoder's does.
        /// </summary>
        public int Predictor;
        readonly Dictionary<(int, int), int[]> blocks = new();

        /// <summary>A block's quantized coefficients in the file's order.</summary>
        public int[] Coefficients(int bx, int by, int[] quant)
        {
            // Progressive scans visit a block several times and must see identical numbers. The
            // key leaves out quant, which is sound because a plane lives for one Encode call with
            // one table.
            if (blocks.TryGetValue((bx, by), out int[] zz)) return zz;
            var coefficients = new double[64];
            for (int v = 0; v < 8; v++)
                for (int u = 0; u < 8; u++)
                {
                    double sum = 0;
                    for (int y = 0; y < 8; y++)
                        for (int x = 0; x < 8; x++)
                            sum += (Samples[(by * 8 + y) * Width + bx * 8 + x] - 128) * Cosines[x * 8 + u] * Cosines[y * 8 + v];
                    coefficients[v * 8 + u] = sum * (u == 0 ? Math.Sqrt(0.5) : 1) * (v == 0 ? Math.Sqrt(0.5) : 1) / 4;
                }
            zz = new int[64];
            // The coefficients lie row by row, while quant is already in zigzag order like the
            // result; only the first needs the mapping.
            for (int k = 0; k < 64; k++) zz[k] = (int)Math.Round(coefficients[JpegIdct.ZigZag[k]] / quant[k]);
            return blocks[(bx, by)] = zz;
        }
    }

    public byte[] Encode(Picture picture)
    {
        int w = picture.Width, h = picture.Height;
        int maxH = Colour == Colours.YCbCr ? LumaH : 1, maxV = Colour == Colours.YCbCr ? LumaV : 1;
        // Rounds up to whole MCUs: a width of 17 with LumaH 2 gives (17 + 15) / 16 = 2 MCUs, or 32
        // luma samples.
        int mcusX = (w + 8 * maxH - 1) / (8 * maxH), mcusY = (h + 8 * maxV - 1) / (8 * maxV);
        var planes = MakePlanes(picture, maxH, maxV, mcusX, mcusY);
        // Steps grow with frequency, from 2 for DC to 2 + 7 + 7 = 16 for the last position. They
        // fit in a byte, so the 16-bit form written below has a zero high byte.
        int[] quant = Enumerable.Range(0, 64).Select(k => 2 + JpegIdct.ZigZag[k] / 8 + JpegIdct.ZigZag[k] % 8).ToArray();

        var file = new MemoryStream();
        file.Write(new byte[] { 0xFF, 0xD8 });
        if (Orientation > 0) Segment(file, 0xE1, ExifBlock(Orientation));
        // The final 0 is the transform flag, telling a decoder that the components are RGB and
        // need no YCbCr conversion.
        if (Colour == Colours.AdobeRgb) Segment(file, 0xEE, "Adobe"u8.ToArray().Concat(new byte[] { 0, 100, 0, 0, 0, 0, 0 }).ToArray());
        var dqt = new List<byte> { (byte)(Extended ? 0x10 : 0x00) };
        foreach (int k in Enumerable.Range(0, 64))
        {
            if (Extended) dqt.Add(0);
            dqt.Add((byte)quant[k]);
        }
        Segment(file, 0xDB, dqt.ToArray());
        var sof = new List<byte> { 8, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, (byte)planes.Length };
        foreach (var p in planes) sof.AddRange(new[] { (byte)p.Id, (byte)(p.H << 4 | p.V), (byte)0 });
        // Progressive wins over Extended for the marker, though Extended still sets the width of
        // the quantization entries.
        Segment(file, Progressive ? 0xC2 : Extended ? 0xC1 : 0xC0, sof.ToArray());
        Segment(file, 0xC4, HuffmanSegment(0x00, DcSymbols, _ => 4));
        Segment(file, 0xC4, HuffmanSegment(0x10, AcSymbols, i => i < ShortAcCodes ? 8 : 12));
        if (RestartInterval > 0) Segment(file, 0xDD, new[] { (byte)(RestartInterval >> 8), (byte)RestartInterval });

        // The lengths must match those given to HuffmanSegment above, because a decoder rebuilds
        // the codes from that segment alone.
        var dc = Codes(DcSymbols, _ => 4);
        var ac = Codes(AcSymbols, i => i < ShortAcCodes ? 8 : 12);
        foreach (var (scan, start, end, high, low) in Scans(planes))
        {
            var sos = new List<byte> { (byte)scan.Length };
            foreach (var p in scan) sos.AddRange(new[] { (byte)p.Id, (byte)0x00 });
            sos.AddRange(new byte[] { (byte)start, (byte)end, (byte)(high << 4 | low) });
            Segment(file, 0xDA, sos.ToArray());
            var bits = new BitWriter(file);
            foreach (var p in scan) p.Predictor = 0;
            int mcu = 0, endOfBandRun = 0;
            // Writes the pending count of blocks with nothing left in the band. A run of 5 gives r
            // = 2: symbol 0x20, then 5 - 4 = 1 in two bits. A run of 1 is symbol 0x00 with no
            // extra bits.
            void FlushRun()
            {
                if (endOfBandRun == 0) return;
                int r = 31 - int.LeadingZeroCount(endOfBandRun);
                bits.Write(ac[r << 4]);
                bits.WriteValue(endOfBandRun - (1 << r), r, raw: true);
                endOfBandRun = 0;
            }
            // Called before an MCU is coded, so no marker follows the last one. The pending run
            // goes out first because it belongs to blocks before the marker. With an interval of
            // 4, MCU 4 is preceded by 0xD0, MCU 8 by 0xD1, and after 0xD7 the numbers wrap.
            void Restart()
            {
                if (RestartInterval > 0 && mcu > 0 && mcu % RestartInterval == 0)
                {
                    FlushRun();
                    bits.Flush();
                    file.Write(new byte[] { 0xFF, (byte)(0xD0 + (mcu / RestartInterval - 1) % 8) });
                    foreach (var p in scan) p.Predictor = 0;
                }
                mcu++;
            }
            void Code(Plane p, int bx, int by)
            {
                int[] zz = p.Coefficients(bx, by, quant);
                if (!Progressive)
                {
                    Block(bits, p, zz, dc, ac);
                }
                else if (start == 0 && high == 0)
                {
                    // The shift is arithmetic and rounds down: -3 becomes -2 here, and the
                    // refinement scan sends the low bit 1, restoring -2 × 2 + 1 = -3.
                    int value = zz[0] >> low, diff = value - p.Predictor;
                    p.Predictor = value;
                    bits.Write(dc[Magnitude(diff)]);
                    bits.WriteValue(diff, Magnitude(diff));
                }
                else if (start == 0)
                {
                    bits.WriteValue(zz[0] >> low & 1, 1, raw: true);
                }
                else
                {
                    // Searches backwards from end to start and gives -1 when the band is all zero,
                    // which also counts as below start.
                    int last = Array.FindLastIndex(zz, end, end - start + 1, v => v != 0);
                    if (last < start)
                    {
                        // 32767 is the longest run the symbols can express: r = 14 with fourteen
                        // extra bits.
                        if (++endOfBandRun == 32767) FlushRun();
                        return;
                    }
                    // Earlier empty blocks must be written before this block's coefficients, or
                    // the decoder would apply the run to the wrong blocks.
                    FlushRun();
                    int run = 0;
                    for (int k = start; k <= last; k++)
                    {
                        if (zz[k] == 0)
                        {
                            run++;
                            continue;
                        }
                        for (; run > 15; run -= 16) bits.Write(ac[0xF0]);
                        bits.Write(ac[run << 4 | Magnitude(zz[k])]);
                        bits.WriteValue(zz[k], Magnitude(zz[k]));
                        run = 0;
                    }
                    // The zeros after the last coefficient open a new run, which following empty
                    // blocks extend. A block filled up to end needs no such mark.
                    if (last < end) endOfBandRun = 1;
                }
            }
            if (scan.Length == 1)
            {
                var p = scan[0];
                // A scan of one component covers only the blocks its real samples touch, without
                // MCU padding. For a width of 17 and LumaH 2, luma has 3 blocks across although
                // its plane holds 4, and chroma has 9 samples in 2 blocks.
                int across = ((w * p.H + maxH - 1) / maxH + 7) / 8, down = ((h * p.V + maxV - 1) / maxV + 7) / 8;
                for (int by = 0; by < down; by++)
                    for (int bx = 0; bx < across; bx++)
                    {
                        Restart();
                        Code(p, bx, by);
                    }
            }
            else
            {
                for (int my = 0; my < mcusY; my++)
                    for (int mx = 0; mx < mcusX; mx++)
                    {
                        Restart();
                        // Within an MCU a component's H × V blocks go row by row before the next
                        // component starts; the decoder relies on this order.
                        foreach (var p in scan)
                            for (int v = 0; v < p.V; v++)
                                for (int u = 0; u < p.H; u++) Code(p, mx * p.H + u, my * p.V + v);
                    }
            }
            // A run still open at the end of the scan has to precede the padding bits, since the
            // next marker goes straight to the stream.
            FlushRun();
            bits.Flush();
        }
        file.Write(new byte[] { 0xFF, 0xD9 });
        return file.ToArray();
    }

    /// <summary>
    /// Builds fresh planes whose sizes are whole MCUs, so that blocks beyond the picture's edge
    /// still have samples to read.
    /// </summary>
    Plane[] MakePlanes(Picture picture, int maxH, int maxV, int mcusX, int mcusY)
    {
        int w = picture.Width, h = picture.Height;
        byte[] px = picture.Pixels;
        Plane[] planes = Colour switch
        {
            Colours.Grey => new[] { new Plane { Id = 1, H = 1, V = 1 } },
            Colours.AdobeRgb => new[] { new Plane { Id = 'R', H = 1, V = 1 }, new Plane { Id = 'G', H = 1, V = 1 }, new Plane { Id = 'B', H = 1, V = 1 } },
            _ => new[] { new Plane { Id = 1, H = LumaH, V = LumaV }, new Plane { Id = 2, H = 1, V = 1 }, new Plane { Id = 3, H = 1, V = 1 } },
        };
        for (int c = 0; c < planes.Length; c++)
        {
            var p = planes[c];
            // Pixels per sample in each direction: 1 for luma, and maxH and maxV for chroma.
            int sx = maxH / p.H, sy = maxV / p.V;
            p.Width = mcusX * p.H * 8;
            p.Height = mcusY * p.V * 8;
            p.Samples = new float[p.Width * p.Height];
            for (int y = 0; y < p.Height; y++)
                for (int x = 0; x < p.Width; x++)
                {
                    // The average of the pixels the sample covers, the picture's edge repeated past it.
                    float sum = 0;
                    for (int dy = 0; dy < sy; dy++)
                        for (int dx = 0; dx < sx; dx++)
                        {
                            // Pixels take four bytes, of which the first three are read as red,
                            // green and blue.
                            int i = (Math.Min(h - 1, y * sy + dy) * w + Math.Min(w - 1, x * sx + dx)) * 4;
                            float r = px[i], g = px[i + 1], b = px[i + 2];
                            sum += Colour switch
                            {
                                Colours.AdobeRgb => px[i + c],
                                _ => c switch
                                {
                                    0 => 0.299f * r + 0.587f * g + 0.114f * b,
                                    1 => 128 - 0.168736f * r - 0.331264f * g + 0.5f * b,
                                    _ => 128 + 0.5f * r - 0.418688f * g - 0.081312f * b,
                                },
                            };
                        }
                    p.Samples[y * p.Width + x] = sum / (sx * sy);
                }
        }
        return planes;
    }

    /// <summary>
    /// Codes a whole block for the sequential modes: the DC difference, then the AC values as pairs
    /// of zero run and size.
    /// </summary>
    static void Block(BitWriter bits, Plane p, int[] zz, (int Code, int Length)[] dc, (int Code, int Length)[] ac)
    {
        int diff = zz[0] - p.Predictor;
        p.Predictor = zz[0];
        int size = Magnitude(diff);
        bits.Write(dc[size]);
        bits.WriteValue(diff, size);
        int run = 0;
        for (int k = 1; k < 64; k++)
        {
            if (zz[k] == 0)
            {
                run++;
                continue;
            }
            // A symbol holds a run of at most 15, so 20 zeros become one 0xF0 for sixteen and a
            // run of 4. Trailing zeros never get here; the end-of-block code covers them.
            for (; run > 15; run -= 16) bits.Write(ac[0xF0]);
            size = Magnitude(zz[k]);
            bits.Write(ac[run << 4 | size]);
            bits.WriteValue(zz[k], size);
            run = 0;
        }
        if (run > 0) bits.Write(ac[0x00]);
    }

    /// <summary>
    /// The number of bits in the absolute value: 0 gives 0, -1 gives 1, 5 gives 3. It is both the
    /// Huffman symbol's size part and the count of value bits that follow.
    /// </summary>
    static int Magnitude(int value)
    {
        int size = 0;
        for (int a = Math.Abs(value); a > 0; a >>= 1) size++;
        return size;
    }

    /// <summary>Canonical codes by symbol, for the symbols in order, each of the length given by its index.</summary>
    static (int Code, int Length)[] Codes(byte[] symbols, Func<int, int> length)
    {
        var codes = new (int, int)[256];
        int code = 0, last = 0;
        for (int i = 0; i < symbols.Length; i++)
        {
            int l = length(i);
            code <<= l - last;
            last = l;
            codes[symbols[i]] = (code++, l);
        }
        return codes;
    }

    static byte[] HuffmanSegment(byte kindAndId, byte[] symbols, Func<int, int> length)
    {
        // Number of codes of each length from 1 to 16, which the format puts before the symbols.
        // The AC table has 128 at length 8 and 48 at length 12.
        var counts = new byte[16];
        for (int i = 0; i < symbols.Length; i++) counts[length(i) - 1]++;
        return new[] { kindAndId }.Concat(counts).Concat(symbols).ToArray();
    }

    static void Segment(Stream file, int marker, byte[] body)
    {
        // The length counts its own two bytes but not the marker, so a body may hold at most 65533
        // bytes.
        file.Write(new byte[] { 0xFF, (byte)marker, (byte)((body.Length + 2) >> 8), (byte)(body.Length + 2) });
        file.Write(body);
    }

    /// <summary>A big-endian EXIF block whose first directory holds only the orientation.</summary>
    static byte[] ExifBlock(int orientation) => "Exif\0\0MM\0*"u8.ToArray()
        .Concat(new byte[] { 0, 0, 0, 8, 0, 1, 0x01, 0x12, 0, 3, 0, 0, 0, 1, 0, (byte)orientation, 0, 0, 0, 0, 0, 0 }).ToArray();

    sealed class BitWriter(Stream output)
    {
        int buffer, count;

        public void Write((int Code, int Length) code) => Bits(code.Code, code.Length);

        /// <summary>A coefficient's bits in the standard's sign convention, or with <paramref name="raw"/> the bits as they are.</summary>
        public void WriteValue(int value, int size, bool raw = false)
        {
            // A negative value is stored as value + 2^size - 1: -5 in 3 bits becomes 2, or 010,
            // and the leading 0 tells the decoder the sign. Size 0 writes nothing.
            if (size > 0) Bits(!raw && value < 0 ? value + (1 << size) - 1 : value, size);
        }

        void Bits(int value, int length)
        {
            for (int i = length - 1; i >= 0; i--)
            {
                buffer = buffer << 1 | (value >> i & 1);
                if (++count == 8) Emit();
            }
        }

        void Emit()
        {
            output.WriteByte((byte)buffer);
            // A 0xFF in the coded data needs a zero after it, or a decoder would take it for the
            // start of a marker.
            if (buffer == 0xFF) output.WriteByte(0);
            buffer = count = 0;
        }

        /// <summary>Pads the last byte with ones.</summary>
        public void Flush()
        {
            while (count != 0) Bits(1, 1);
        }
    }
}
