using System.Runtime.CompilerServices;

namespace SlideRace.Engine;

/// <summary>One Huffman table of a JPEG file: codes up to 9 bits are found in one look-up, longer ones by length.</summary>
sealed class JpegHuffmanTable
{
    const int FastBits = 9;

    // (length << 8) | symbol for every 9-bit prefix that starts with a code of at most 9 bits; 0 otherwise.
    readonly ushort[] fast = new ushort[1 << FastBits];
    // Largest code of each length (-1: none), and what to add to a code of that length to find its symbol.
    readonly int[] maxCode = new int[17];
    readonly int[] symbolOffset = new int[17];
    readonly byte[] symbols;

    JpegHuffmanTable(byte[] symbols) => this.symbols = symbols;

    /// <summary>
    /// The table from its 16 code counts and its symbols, as a DHT segment gives them; null when the counts
    /// describe codes that cannot exist.
    /// </summary>
    public static JpegHuffmanTable? Build(ReadOnlySpan<byte> counts, ReadOnlySpan<byte> symbols)
    {
        var table = new JpegHuffmanTable(symbols.ToArray());
        int code = 0, k = 0;
        for (int length = 1; length <= 16; length++)
        {
            int n = counts[length - 1];
            table.maxCode[length] = -1;
            if (n > 0)
            {
                if (code + n > 1 << length) return null;
                table.symbolOffset[length] = k - code;
                for (int i = 0; i < n; i++, code++, k++)
                {
                    if (length > FastBits) continue;
                    int shift = FastBits - length;
                    ushort entry = (ushort)((length << 8) | symbols[k]);
                    for (int fill = code << shift, end = (code + 1) << shift; fill < end; fill++) table.fast[fill] = entry;
                }
                table.maxCode[length] = code - 1;
            }
            code <<= 1;
        }
        return table;
    }

    /// <summary>The next symbol, or -1 for bits that are no code of this table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Decode(JpegBitReader reader)
    {
        int peek = reader.Peek16();
        int entry = fast[peek >> (16 - FastBits)];
        if (entry != 0)
        {
            reader.Skip(entry >> 8);
            return entry & 0xFF;
        }
        for (int length = FastBits + 1; length <= 16; length++)
        {
            int code = peek >> (16 - length);
            if (code <= maxCode[length])
            {
                reader.Skip(length);
                return symbols[code + symbolOffset[length]];
            }
        }
        return -1;
    }
}
