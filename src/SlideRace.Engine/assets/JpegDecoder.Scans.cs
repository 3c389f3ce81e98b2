using System.Numerics;
using Result = SlideRace.Engine.JpegScaledReader.Result;

namespace SlideRace.Engine;

/// <summary>The scans: sequential ones straight into pixels, progressive ones into the kept coefficients.</summary>
sealed partial class JpegDecoder
{
    // Blocks still to pass over as all zero in the band of a progressive AC scan.
    int endOfBandRun;

    Result ReadScan(int body, int length, ref int at)
    {
        if (scaled == null || length < 1) return Result.Damaged;
        int count = data[body];
        if (count < 1 || count > components.Length || length != 4 + 2 * count) return Result.Damaged;
        var inScan = new Component[count];
        for (int i = 0; i < count; i++)
        {
            int id = data[body + 1 + 2 * i], tables = data[body + 2 + 2 * i];
            var c = Array.Find(components, x => x.Id == id);
            if (c == null || Array.IndexOf(inScan, c) >= 0 || tables >> 4 > 3 || (tables & 15) > 3) return Result.Damaged;
            c.Dc = dcTables[tables >> 4];
            c.Ac = acTables[tables & 15];
            inScan[i] = c;
        }
        int spectrum = body + 1 + 2 * count;
        int start = data[spectrum], end = data[spectrum + 1], high = data[spectrum + 2] >> 4, low = data[spectrum + 2] & 15;
        if (++scans > MaxScans) return Result.Unsupported;

        var reader = new JpegBitReader(data, at);
        Result result = progressive ? ProgressiveScan(inScan, start, end, high, low, reader) : SequentialScan(inScan, reader);
        if (result != Result.Decoded) return result;
        if (reader.Overrun) return Result.Damaged;
        reader.EndScan();
        at = reader.Position;
        return Result.Decoded;
    }

    /// <summary>The component's dequantization factors for the kept coefficients, from the table current at its first scan.</summary>
    bool TakeQuant(Component c)
    {
        if (c.Quant != null) return true;
        if (quantTables[c.QuantTable] is not { } table) return false;
        c.Quant = new float[c.Kept];
        for (int k = 0; k < 64; k++)
            if (c.SlotOf[k] >= 0) c.Quant[c.SlotOf[k]] = table[k];
        return true;
    }

    /// <summary>Takes the restart marker due before MCU <paramref name="index"/>, if one is; false when it is missing.</summary>
    bool Restart(JpegBitReader reader, int index)
    {
        if (restartInterval == 0 || index == 0 || index % restartInterval != 0) return true;
        if (!reader.Restart(index / restartInterval - 1)) return false;
        foreach (var c in components) c.Predictor = 0;
        endOfBandRun = 0;
        return true;
    }

    Result SequentialScan(Component[] inScan, JpegBitReader reader)
    {
        foreach (var c in inScan)
        {
            if (c.Scanned || c.Dc == null || c.Ac == null || !TakeQuant(c)) return Result.Damaged;
            c.Scanned = true;
            c.Predictor = 0;
        }
        // One scan of every component, the usual file, is written out one MCU row at a time.
        bool streaming = scans == 1 && inScan.Length == components.Length;
        if (!streaming && UseWholePlanes() is var planes && planes != Result.Decoded) return planes;
        Span<float> block = stackalloc float[64];
        Span<float> scratch = stackalloc float[64];
        int mcu = 0;
        if (inScan.Length == 1)
        {
            // One component alone: its blocks in rows, without the MCUs' padding.
            var c = inScan[0];
            for (int by = 0; by < c.CodedPerColumn; by++)
            {
                for (int bx = 0; bx < c.CodedPerLine; bx++)
                {
                    if (!Restart(reader, mcu++) || !DecodeBlock(c, reader, block)) return Result.Damaged;
                    Inverse(c, bx, by, block, scratch);
                }
                if (reader.Overrun) return Result.Damaged;
                if (streaming && by > 0) WriteRow(by - 1, by + 1);
            }
            if (streaming) WriteRow(c.CodedPerColumn - 1, c.CodedPerColumn);
            return Result.Decoded;
        }
        for (int my = 0; my < mcusPerColumn; my++)
        {
            for (int mx = 0; mx < mcusPerLine; mx++)
            {
                if (!Restart(reader, mcu++)) return Result.Damaged;
                foreach (var c in inScan)
                    for (int v = 0; v < c.V; v++)
                        for (int h = 0; h < c.H; h++)
                        {
                            if (!DecodeBlock(c, reader, block)) return Result.Damaged;
                            Inverse(c, mx * c.H + h, my * c.V + v, block, scratch);
                        }
            }
            if (reader.Overrun) return Result.Damaged;
            if (streaming && my > 0) WriteRow(my - 1, my + 1);
        }
        if (streaming) WriteRow(mcusPerColumn - 1, mcusPerColumn);
        return Result.Decoded;
    }

    void Inverse(Component c, int bx, int by, Span<float> block, Span<float> scratch) =>
        JpegIdct.Inverse(block[..c.Kept], c.BlockWidth, c.BlockHeight, c.Plane,
            c.RowAt(by * c.BlockHeight) + bx * c.BlockWidth, c.PlaneWidth, scratch);

    /// <summary>One sequential block: all 64 coefficients are read, the kept ones dequantized into <paramref name="block"/>.</summary>
    bool DecodeBlock(Component c, JpegBitReader reader, Span<float> block)
    {
        block[..c.Kept].Clear();
        float[] quant = c.Quant!;
        int size = c.Dc!.Decode(reader);
        if (size is < 0 or > 16) return false;
        c.Predictor += reader.Receive(size);
        block[0] = c.Predictor * quant[0];
        JpegHuffmanTable ac = c.Ac!;
        int[] slotOf = c.SlotOf;
        for (int k = 1; k < 64;)
        {
            int symbol = ac.Decode(reader);
            if (symbol < 0) return false;
            int run = symbol >> 4;
            size = symbol & 15;
            if (size == 0)
            {
                // End of block, or sixteen zeros.
                if (run != 15) break;
                k += 16;
                continue;
            }
            k += run;
            if (k > 63) return false;
            int slot = slotOf[k];
            if (slot >= 0) block[slot] = reader.Receive(size) * quant[slot];
            else reader.Bits(size);
            k++;
        }
        return true;
    }

    Result ProgressiveScan(Component[] inScan, int start, int end, int high, int low, JpegBitReader reader)
    {
        if (start > end || end > 63 || start == 0 && end != 0 || high > 13 || low > 13) return Result.Damaged;
        // AC bands are coded one component at a time.
        if (start > 0 && inScan.Length != 1) return Result.Damaged;
        foreach (var c in inScan)
        {
            if (!TakeQuant(c)) return Result.Damaged;
            if (start == 0 && high == 0 && c.Dc == null || start > 0 && c.Ac == null) return Result.Damaged;
            c.Predictor = 0;
            if (start == 0 && high == 0) c.Scanned = true;
        }
        endOfBandRun = 0;
        int mcu = 0;
        if (inScan.Length == 1)
        {
            var c = inScan[0];
            for (int by = 0; by < c.CodedPerColumn; by++)
            {
                for (int bx = 0; bx < c.CodedPerLine; bx++)
                {
                    if (!Restart(reader, mcu++)) return Result.Damaged;
                    int block = by * c.BlocksPerLine + bx;
                    bool ok = start == 0 ? DcBits(c, block, high, low, reader)
                        : high == 0 ? AcFirst(c, block, start, end, low, reader)
                        : AcRefine(c, block, start, end, low, reader);
                    if (!ok) return Result.Damaged;
                }
                if (reader.Overrun) return Result.Damaged;
            }
            return Result.Decoded;
        }
        for (int my = 0; my < mcusPerColumn; my++)
        {
            for (int mx = 0; mx < mcusPerLine; mx++)
            {
                if (!Restart(reader, mcu++)) return Result.Damaged;
                foreach (var c in inScan)
                    for (int v = 0; v < c.V; v++)
                        for (int h = 0; h < c.H; h++)
                            if (!DcBits(c, (my * c.V + v) * c.BlocksPerLine + mx * c.H + h, high, low, reader)) return Result.Damaged;
            }
            if (reader.Overrun) return Result.Damaged;
        }
        return Result.Decoded;
    }

    /// <summary>The DC coefficient's first bits (a difference from the last block's) or one more bit of it.</summary>
    bool DcBits(Component c, int block, int high, int low, JpegBitReader reader)
    {
        int at = block * c.Kept;
        if (high == 0)
        {
            int size = c.Dc!.Decode(reader);
            if (size is < 0 or > 16) return false;
            c.Predictor += reader.Receive(size);
            c.Coefficients![at] = (short)(c.Predictor * (1 << low));
        }
        else if (reader.Bit() != 0)
        {
            c.Coefficients![at] |= (short)(1 << low);
        }
        return true;
    }

    /// <summary>A band's first bits in one block, or one block of a run of empty ones.</summary>
    bool AcFirst(Component c, int block, int start, int end, int low, JpegBitReader reader)
    {
        if (endOfBandRun > 0)
        {
            endOfBandRun--;
            return true;
        }
        short[] coefficients = c.Coefficients!;
        JpegHuffmanTable ac = c.Ac!;
        int at = block * c.Kept;
        for (int k = start; k <= end; k++)
        {
            int symbol = ac.Decode(reader);
            if (symbol < 0) return false;
            int run = symbol >> 4, size = symbol & 15;
            if (size == 0)
            {
                if (run < 15)
                {
                    // This block and 2^run − 1 + the next bits more are empty in this band.
                    endOfBandRun = (1 << run) - 1 + reader.Bits(run);
                    break;
                }
                k += 15;
                continue;
            }
            k += run;
            if (k > end) return false;
            int value = reader.Receive(size) * (1 << low);
            if (c.SlotOf[k] >= 0) coefficients[at + c.SlotOf[k]] = (short)value;
            if (c.NonZero != null) c.NonZero[block] |= 1UL << k;
        }
        return true;
    }

    /// <summary>
    /// One more bit of a band in one block: a correction bit for each coefficient already non-zero, and new
    /// coefficients of ±1 at this bit placed among the zero ones.
    /// </summary>
    bool AcRefine(Component c, int block, int start, int end, int low, JpegBitReader reader)
    {
        int plus = 1 << low, minus = -1 << low;
        short[] coefficients = c.Coefficients!;
        int[] slotOf = c.SlotOf;
        int at = block * c.Kept;
        // Which coefficients are non-zero: the mask when some are dropped, else their values.
        ulong[]? masks = c.NonZero;
        ulong mask = masks != null ? masks[block] : 0;

        int k = start;
        if (endOfBandRun == 0)
        {
            JpegHuffmanTable ac = c.Ac!;
            for (; k <= end; k++)
            {
                int symbol = ac.Decode(reader);
                if (symbol < 0) return false;
                int run = symbol >> 4, size = symbol & 15;
                int value = 0;
                if (size != 0)
                {
                    if (size != 1) return false;
                    value = reader.Bit() != 0 ? plus : minus;
                }
                else if (run != 15)
                {
                    endOfBandRun = (1 << run) + reader.Bits(run);
                    break;
                }
                // Pass `run` zero coefficients, correcting the non-zero ones on the way; the new one goes on the next zero.
                for (; k <= end; k++)
                {
                    int slot = slotOf[k];
                    if (masks != null ? (mask >> k & 1) != 0 : coefficients[at + slot] != 0)
                    {
                        if (reader.Bit() != 0 && slot >= 0) Correct(coefficients, at + slot, plus, minus);
                    }
                    else if (run-- == 0)
                    {
                        break;
                    }
                }
                if (value != 0 && k <= end)
                {
                    if (slotOf[k] >= 0) coefficients[at + slotOf[k]] = (short)value;
                    mask |= 1UL << k;
                }
            }
        }
        if (endOfBandRun > 0)
        {
            if (masks != null)
            {
                // Only the non-zero coefficients from k to the band's end take a bit: walk the mask's set bits.
                ulong left = k <= end ? mask & (ulong.MaxValue << k) & (ulong.MaxValue >> (63 - end)) : 0;
                for (; left != 0; left &= left - 1)
                {
                    int slot = slotOf[BitOperations.TrailingZeroCount(left)];
                    if (reader.Bit() != 0 && slot >= 0) Correct(coefficients, at + slot, plus, minus);
                }
            }
            else
            {
                for (; k <= end; k++)
                    if (coefficients[at + slotOf[k]] != 0 && reader.Bit() != 0) Correct(coefficients, at + slotOf[k], plus, minus);
            }
            endOfBandRun--;
        }
        if (masks != null) masks[block] = mask;
        return true;
    }

    /// <summary>A set correction bit: the non-zero coefficient grows by one at this bit, away from zero, unless it has that bit.</summary>
    static void Correct(short[] coefficients, int at, int plus, int minus)
    {
        int value = coefficients[at];
        if ((value & plus) == 0) coefficients[at] = (short)(value >= 0 ? value + plus : value + minus);
    }
}
