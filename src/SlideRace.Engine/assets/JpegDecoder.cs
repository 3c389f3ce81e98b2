using Result = SlideRace.Engine.JpegScaledReader.Result;

namespace SlideRace.Engine;

/// <summary>
/// One decode of one JPEG file for <see cref="JpegScaledReader"/>: the markers in their order, the frame, and the
/// scaled picture the blocks are written into. The scans themselves are in <c>JpegDecoder.Scans.cs</c>.
/// </summary>
sealed partial class JpegDecoder
{
    /// <summary>A scan beyond this many is left to the full decoder: no encoder writes so many, and each costs a pass over the blocks.</summary>
    const int MaxScans = 256;
    // MCU rows of pixels held while a file is written out row by row.
    const int RingMcuRows = 3;

    sealed class Component
    {
        public int Id, H, V, QuantTable;
        // Blocks a side, padded out to whole MCUs; and those a scan of this component alone codes.
        public int BlocksPerLine, BlocksPerColumn, CodedPerLine, CodedPerColumn;
        // Pixels a block becomes across and down: the picture's scale, doubled for a component sampled at half
        // the rate where that stays within 8, so its plane matches the picture's; what is left to repeat, as a shift.
        public int BlockWidth, BlockHeight, HShift, VShift;
        // The coefficients kept of each block, and each one's place among them by its place in the file's order (-1: dropped).
        public int Kept;
        public readonly int[] SlotOf = new int[64];
        public JpegHuffmanTable? Dc, Ac;
        public int Predictor;
        public bool Scanned;
        // Dequantization factors by kept coefficient, taken when the component's first scan starts.
        public float[]? Quant;
        // The component's pixels at the chosen scale: the last three MCU rows, in turn, or (several sequential
        // scans) the whole picture. Three, so a row being written out has the rows above and below it to upsample from.
        public byte[] Plane = Array.Empty<byte>();
        public int PlaneWidth, PlaneRows;
        // One row upsampled to the picture's width.
        public byte[] Row = Array.Empty<byte>();

        /// <summary>Where a row of the component's pixels starts in <see cref="Plane"/>.</summary>
        public int RowAt(int row) => row % PlaneRows * PlaneWidth;
        // Progressive only: the kept coefficients of each block, and which of all 64 are not zero.
        public short[]? Coefficients;
        public ulong[]? NonZero;
    }

    readonly byte[] data;
    readonly int maxSide;
    readonly long budgetBytes;
    readonly string name;

    readonly ushort[]?[] quantTables = new ushort[4][];
    readonly JpegHuffmanTable?[] dcTables = new JpegHuffmanTable[4];
    readonly JpegHuffmanTable?[] acTables = new JpegHuffmanTable[4];
    int restartInterval;
    int adobeTransform = -1;
    int orientation = 1;

    Component[] components = Array.Empty<Component>();
    bool progressive;
    int width, height, maxH, maxV, mcusPerLine, mcusPerColumn;
    // Pixels the side of a block of the densest component becomes.
    int blockSide;
    int scans;
    bool wholePlanes;
    Picture? scaled;

    public JpegDecoder(byte[] data, int maxSide, long budgetBytes, string name)
    {
        this.data = data;
        this.maxSide = maxSide;
        this.budgetBytes = budgetBytes;
        this.name = name;
    }

    /// <summary>The picture, when <see cref="Run"/> gave Decoded.</summary>
    public Picture? Picture { get; private set; }

    public Result Run()
    {
        int at = 2;
        while (true)
        {
            int marker = JpegMarkers.NextMarker(data, ref at);
            if (marker < 0) return Result.Damaged;
            if (marker == 0xD9) return Finish();
            if (marker == 0xD8 || marker is >= 0xD0 and <= 0xD7) return Result.Damaged;
            // Markers without a length.
            if (marker == 0x01)
            {
                at += 2;
                continue;
            }
            if (at + 4 > data.Length) return Result.Damaged;
            int length = JpegMarkers.U16(data, at + 2);
            if (length < 2 || at + 2 + length > data.Length) return Result.Damaged;
            int body = at + 4, bodyLength = length - 2;
            at += 2 + length;
            Result result = marker switch
            {
                0xC0 or 0xC1 or 0xC2 => ReadFrame(marker == 0xC2, body, bodyLength),
                0xC4 => ReadHuffmanTables(body, bodyLength),
                0xDB => ReadQuantTables(body, bodyLength),
                0xDD => ReadRestartInterval(body, bodyLength),
                0xDA => ReadScan(body, bodyLength, ref at),
                // Lossless, hierarchical and arithmetic-coded frames, arithmetic conditioning, line counts after the scan.
                0xC3 or >= 0xC5 and <= 0xCF or 0xDC => Result.Unsupported,
                0xE1 => ReadExif(body, bodyLength),
                0xEE => ReadAdobe(body, bodyLength),
                _ => Result.Decoded,
            };
            if (result != Result.Decoded) return result;
        }
    }

    Result ReadExif(int body, int length)
    {
        if (orientation == 1) orientation = ExifOrientation.Read(data.AsSpan(body, length));
        return Result.Decoded;
    }

    Result ReadAdobe(int body, int length)
    {
        if (length >= 12 && data.AsSpan(body, 5).SequenceEqual("Adobe"u8)) adobeTransform = data[body + 11];
        return Result.Decoded;
    }

    Result ReadRestartInterval(int body, int length)
    {
        if (length != 2) return Result.Damaged;
        restartInterval = JpegMarkers.U16(data, body);
        return Result.Decoded;
    }

    Result ReadQuantTables(int body, int length)
    {
        int at = body, end = body + length;
        while (at < end)
        {
            int precision = data[at] >> 4, id = data[at] & 15;
            int size = precision == 0 ? 64 : 128;
            if (precision > 1 || id > 3 || at + 1 + size > end) return Result.Damaged;
            var table = new ushort[64];
            for (int k = 0; k < 64; k++)
                table[k] = precision == 0 ? data[at + 1 + k] : (ushort)JpegMarkers.U16(data, at + 1 + 2 * k);
            quantTables[id] = table;
            at += 1 + size;
        }
        return Result.Decoded;
    }

    Result ReadHuffmanTables(int body, int length)
    {
        int at = body, end = body + length;
        while (at < end)
        {
            int kind = data[at] >> 4, id = data[at] & 15;
            if (kind > 1 || id > 3 || at + 17 > end) return Result.Damaged;
            var counts = data.AsSpan(at + 1, 16);
            int total = 0;
            foreach (byte count in counts) total += count;
            if (total > 256 || at + 17 + total > end) return Result.Damaged;
            var table = JpegHuffmanTable.Build(counts, data.AsSpan(at + 17, total));
            if (table == null) return Result.Damaged;
            (kind == 0 ? dcTables : acTables)[id] = table;
            at += 17 + total;
        }
        return Result.Decoded;
    }

    Result ReadFrame(bool isProgressive, int body, int length)
    {
        if (components.Length > 0 || length < 6) return Result.Damaged;
        int precision = data[body];
        height = JpegMarkers.U16(data, body + 1);
        width = JpegMarkers.U16(data, body + 3);
        int count = data[body + 5];
        if (precision != 8) return Result.Unsupported;
        if (count == 0 || width == 0 || length != 6 + 3 * count) return Result.Damaged;
        // A height given only after the scan, grey with alpha, CMYK: left to the full decoder.
        if (height == 0 || count is not (1 or 3)) return Result.Unsupported;
        if (!PictureCodec.Fits(width, height)) return Result.Unsupported;
        progressive = isProgressive;
        var found = new Component[count];
        for (int i = 0; i < count; i++)
        {
            int at = body + 6 + 3 * i;
            var c = new Component { Id = data[at], H = data[at + 1] >> 4, V = data[at + 1] & 15, QuantTable = data[at + 2] };
            if (c.H is < 1 or > 4 || c.V is < 1 or > 4 || c.QuantTable > 3) return Result.Damaged;
            if (c.H > 2 || c.V > 2) return Result.Unsupported;
            for (int j = 0; j < i; j++)
                if (found[j].Id == c.Id) return Result.Damaged;
            // A lone component's factors mean nothing: its MCU is one block.
            if (count == 1) c.H = c.V = 1;
            found[i] = c;
        }
        components = found;
        maxH = found.Max(c => c.H);
        maxV = found.Max(c => c.V);
        mcusPerLine = (width + 8 * maxH - 1) / (8 * maxH);
        mcusPerColumn = (height + 8 * maxV - 1) / (8 * maxV);

        blockSide = JpegScaledReader.BlockSide(Math.Max(width, height), maxSide);
        int scaledWidth = (width * blockSide + 7) / 8, scaledHeight = (height * blockSide + 7) / 8;
        (int targetWidth, int targetHeight) = TargetSize();

        long cost = data.Length + 4L * scaledWidth * scaledHeight;
        if ((targetWidth, targetHeight) != (scaledWidth, scaledHeight)) cost += 4L * targetWidth * targetHeight;
        foreach (var c in found)
        {
            int across = blockSide * maxH / c.H, down = blockSide * maxV / c.V;
            c.BlockWidth = Math.Min(8, across);
            c.BlockHeight = Math.Min(8, down);
            c.HShift = across / c.BlockWidth - 1;
            c.VShift = down / c.BlockHeight - 1;
            c.Kept = c.BlockWidth * c.BlockHeight;
            for (int k = 0; k < 64; k++)
            {
                int natural = JpegIdct.ZigZag[k], row = natural >> 3, column = natural & 7;
                c.SlotOf[k] = row < c.BlockHeight && column < c.BlockWidth ? row * c.BlockWidth + column : -1;
            }
            c.BlocksPerLine = mcusPerLine * c.H;
            c.BlocksPerColumn = mcusPerColumn * c.V;
            c.CodedPerLine = ((width * c.H + maxH - 1) / maxH + 7) / 8;
            c.CodedPerColumn = ((height * c.V + maxV - 1) / maxV + 7) / 8;
            c.PlaneWidth = c.BlocksPerLine * c.BlockWidth;
            long blocks = (long)c.BlocksPerLine * c.BlocksPerColumn;
            cost += (long)c.PlaneWidth * RingMcuRows * c.V * c.BlockHeight + scaledWidth;
            if (progressive) cost += blocks * (2L * c.Kept + (c.Kept < 64 ? 8 : 0));
        }
        if (cost > budgetBytes) return Result.Unsupported;

        scaled = new Picture(scaledWidth, scaledHeight, name);
        foreach (var c in found)
        {
            c.PlaneRows = RingMcuRows * c.V * c.BlockHeight;
            c.Plane = new byte[c.PlaneWidth * c.PlaneRows];
            c.Row = new byte[scaledWidth];
            if (!progressive) continue;
            int blocks = c.BlocksPerLine * c.BlocksPerColumn;
            c.Coefficients = new short[blocks * c.Kept];
            if (c.Kept < 64) c.NonZero = new ulong[blocks];
        }
        return Result.Decoded;
    }

    /// <summary>The size handed back, before any turn: the longer side <see cref="maxSide"/> when that is smaller.</summary>
    (int Width, int Height) TargetSize()
    {
        if (maxSide <= 0) return (width, height);
        float scale = Math.Min(1f, maxSide / (float)Math.Max(width, height));
        return (Math.Clamp((int)MathF.Round(width * scale), 1, width), Math.Clamp((int)MathF.Round(height * scale), 1, height));
    }

    /// <summary>Whole planes for sequential files coded in several scans, where no MCU row is complete before the last scan.</summary>
    Result UseWholePlanes()
    {
        if (wholePlanes) return Result.Decoded;
        long cost = data.Length + 8L * scaled!.Width * scaled.Height;
        foreach (var c in components) cost += (long)c.PlaneWidth * c.BlocksPerColumn * c.BlockHeight;
        if (cost > budgetBytes) return Result.Unsupported;
        foreach (var c in components)
        {
            c.PlaneRows = c.BlocksPerColumn * c.BlockHeight;
            c.Plane = new byte[c.PlaneWidth * c.PlaneRows];
        }
        wholePlanes = true;
        return Result.Decoded;
    }

    Result Finish()
    {
        if (scaled == null || scans == 0) return Result.Damaged;
        foreach (var c in components)
            if (!c.Scanned) return Result.Damaged;
        if (progressive)
        {
            for (int row = 0; row < mcusPerColumn; row++)
            {
                InverseRow(row);
                if (row > 0) WriteRow(row - 1, row + 1);
            }
            WriteRow(mcusPerColumn - 1, mcusPerColumn);
        }
        else if (wholePlanes)
        {
            for (int row = 0; row < mcusPerColumn; row++) WriteRow(row, mcusPerColumn);
        }
        (int targetWidth, int targetHeight) = TargetSize();
        Picture result = scaled;
        if ((targetWidth, targetHeight) != (scaled.Width, scaled.Height))
        {
            // The last column and row of blocks may hold only a sliver of the picture, the rest its edge repeated:
            // the area downscaled is the picture's own, to the nearest scaled pixel.
            int areaWidth = Math.Max(1, (width * blockSide + 4) / 8), areaHeight = Math.Max(1, (height * blockSide + 4) / 8);
            result = PictureCodec.Downscaled(scaled, 0, 0, areaWidth, areaHeight, targetWidth, targetHeight);
        }
        else
            result.MarkChanged();
        Picture = ExifOrientation.Apply(result, orientation);
        return Result.Decoded;
    }

    /// <summary>Turns one MCU row of progressive coefficients into pixels.</summary>
    void InverseRow(int mcuRow)
    {
        Span<float> block = stackalloc float[64];
        Span<float> scratch = stackalloc float[64];
        foreach (var c in components)
        {
            float[] quant = c.Quant!;
            for (int by = mcuRow * c.V; by < (mcuRow + 1) * c.V; by++)
            {
                for (int bx = 0; bx < c.BlocksPerLine; bx++)
                {
                    int at = (by * c.BlocksPerLine + bx) * c.Kept;
                    for (int s = 0; s < c.Kept; s++) block[s] = c.Coefficients![at + s] * quant[s];
                    Inverse(c, bx, by, block, scratch);
                }
            }
        }
    }

    /// <summary>
    /// Writes the picture's rows of one MCU row from the component planes, which hold the MCU rows up to
    /// <paramref name="decodedRows"/>; a component sampled at half the rate is upsampled by the triangle filter
    /// (each sample ¾ its nearest and ¼ the next one out, across and down), repeating its edge.
    /// </summary>
    void WriteRow(int mcuRow, int decodedRows)
    {
        Picture picture = scaled!;
        byte[] pixels = picture.Pixels;
        int rows = maxV * blockSide;
        int first = mcuRow * rows, last = Math.Min(first + rows, picture.Height);
        int w = picture.Width;
        bool rgb = adobeTransform == 0 || adobeTransform < 0 && components.Length == 3
            && components[0].Id == 'R' && components[1].Id == 'G' && components[2].Id == 'B';
        for (int y = first; y < last; y++)
        {
            foreach (var c in components) Upsample(c, y, w, Math.Min(decodedRows, mcusPerColumn) * c.V * c.BlockHeight - 1);
            int o = y * w * 4;
            if (components.Length == 1)
            {
                byte[] grey = components[0].Row;
                for (int x = 0; x < w; x++, o += 4)
                {
                    pixels[o] = pixels[o + 1] = pixels[o + 2] = grey[x];
                    pixels[o + 3] = 255;
                }
                continue;
            }
            byte[] first0 = components[0].Row, second = components[1].Row, third = components[2].Row;
            for (int x = 0; x < w; x++, o += 4)
            {
                int a = first0[x], b = second[x], d = third[x];
                if (rgb)
                {
                    pixels[o] = (byte)a;
                    pixels[o + 1] = (byte)b;
                    pixels[o + 2] = (byte)d;
                }
                else
                {
                    // YCbCr to RGB (JFIF), in 16.16 fixed point.
                    int cb = b - 128, cr = d - 128;
                    pixels[o] = Clamp(a + ((91881 * cr + 32768) >> 16));
                    pixels[o + 1] = Clamp(a - ((22554 * cb + 46802 * cr + 32768) >> 16));
                    pixels[o + 2] = Clamp(a + ((116130 * cb + 32768) >> 16));
                }
                pixels[o + 3] = 255;
            }
        }
    }

    /// <summary>The component's samples for picture row <paramref name="y"/>, <paramref name="w"/> of them, into its <see cref="Component.Row"/>.</summary>
    static void Upsample(Component c, int y, int w, int lastRow)
    {
        byte[] plane = c.Plane, row = c.Row;
        int near = y >> c.VShift;
        int at = c.RowAt(near);
        if (c.HShift == 0 && c.VShift == 0)
        {
            Array.Copy(plane, at, row, 0, w);
            return;
        }
        int far = c.VShift == 0 ? near : Math.Clamp((y & 1) == 0 ? near - 1 : near + 1, 0, lastRow);
        int farAt = c.RowAt(far);
        int lastColumn = c.PlaneWidth - 1;
        for (int x = 0; x < w; x++)
        {
            int column = x >> c.HShift;
            // Down first: ¾ of this row and ¼ of the next one out (the same row when not subsampled down).
            int here = 3 * plane[at + column] + plane[farAt + column];
            if (c.HShift == 0)
            {
                row[x] = (byte)((here + 2) >> 2);
                continue;
            }
            int beside = Math.Clamp((x & 1) == 0 ? column - 1 : column + 1, 0, lastColumn);
            int there = 3 * plane[at + beside] + plane[farAt + beside];
            row[x] = (byte)((3 * here + there + 8) >> 4);
        }
    }

    static byte Clamp(int value) => (byte)Math.Clamp(value, 0, 255);
}
