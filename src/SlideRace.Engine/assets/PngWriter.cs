/*
 * Turns a raw RGBA buffer into a complete PNG held in memory. Encode checks the dimensions, then
 * writes the signature and three chunks in the order the format requires: header, compressed
 * pixels, end marker. CompressRows tries the five filters on each row and feeds the cheapest
 * result, prefixed by its filter number, to zlib. WriteChunk frames each piece with its length and
 * a checksum looked up in a table built once at type initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SlideRace.Engine;

/// <summary>
/// Writes 8-bit RGBA PNG files. Each row gets the filter whose output is smallest by the usual sum-of-magnitudes
/// guess, which keeps painted gradients and photos compact in the settings file.
/// </summary>
static class PngWriter
{
    static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        // Widening to long stops the product wrapping: 32768 × 32768 × 4 is 0 in int, which any
        // buffer would satisfy. Bytes beyond the picture are ignored.
        if (width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4)
            throw new ArgumentException("The pixels do not fill a picture of this size.", nameof(rgba));

        using var file = new MemoryStream();
        file.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(file, "IHDR"u8, header);

        WriteChunk(file, "IDAT"u8, CompressRows(rgba, width, height));
        WriteChunk(file, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    static byte[] CompressRows(byte[] rgba, int width, int height)
    {
        int stride = width * 4;
        var best = new byte[stride];
        var trial = new byte[stride];
        using var packed = new MemoryStream();
        // Disposing this stream writes the final block and zlib checksum, so it must close before
        // packed is read or the data would be cut short.
        using (var deflate = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                ReadOnlySpan<byte> row = rgba.AsSpan(y * stride, stride);
                // Prediction uses the unfiltered row above, since a decoder has already restored
                // that row when it undoes this one.
                ReadOnlySpan<byte> above = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : ReadOnlySpan<byte>.Empty;
                byte bestFilter = 0;
                long bestCost = long.MaxValue;
                for (byte filter = 0; filter <= 4; filter++)
                {
                    long cost = Filter(filter, row, above, trial);
                    // Ties keep the lower filter number. Swapping the buffers saves the winner
                    // without copying and leaves the loser as scratch space.
                    if (cost >= bestCost) continue;
                    bestCost = cost;
                    bestFilter = filter;
                    (best, trial) = (trial, best);
                }
                deflate.WriteByte(bestFilter);
                deflate.Write(best);
            }
        }
        return packed.ToArray();
    }

    /// <summary>Filters one row into <paramref name="output"/> and returns its cost (bytes read as signed magnitudes).</summary>
    static long Filter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> output)
    {
        long cost = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= 4 ? row[i - 4] : 0;
            int up = above.IsEmpty ? 0 : above[i];
            int upLeft = i >= 4 && !above.IsEmpty ? above[i - 4] : 0;
            int predicted = filter switch
            {
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                4 => Paeth(left, up, upLeft),
                _ => 0,
            };
            // The difference wraps modulo 256 and a decoder's addition wraps it back: 3 predicted
            // as 5 stores 254, which costs 2.
            byte value = (byte)(row[i] - predicted);
            output[i] = value;
            cost += value < 128 ? value : 256 - value;
        }
        return cost;
    }

    /// <summary>
    /// Picks the neighbour closest to left + up - upLeft; for 10, 20 and 12 the estimate is 18, so
    /// up wins. Ties must go left, up, upLeft, as decoders repeat the same choice.
    /// </summary>
    static int Paeth(int left, int up, int upLeft)
    {
        int estimate = left + up - upLeft;
        int toLeft = Math.Abs(estimate - left);
        int toUp = Math.Abs(estimate - up);
        int toUpLeft = Math.Abs(estimate - upLeft);
        if (toLeft <= toUp && toLeft <= toUpLeft) return left;
        return toUp <= toUpLeft ? up : upLeft;
    }

    static void WriteChunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        file.Write(type);
        file.Write(data);
        // The checksum runs on from type into data but leaves out the length.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
