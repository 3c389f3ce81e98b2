using System.Runtime.CompilerServices;

namespace SlideRace.Engine;

/// <summary>
/// Reads the entropy-coded bits of a JPEG scan, most significant bit first, undoing the byte stuffing (0xFF 0x00).
/// At a marker or the end of the file it goes on handing out zero bits but remembers that it did: a scan that
/// needs them was cut short.
/// </summary>
sealed class JpegBitReader
{
    readonly byte[] data;
    int position;
    // The buffered bits sit at the top of the word; the lowest `padding` of the `count` bits are made-up zeros.
    ulong bits;
    int count;
    int padding;

    public JpegBitReader(byte[] data, int position)
    {
        this.data = data;
        this.position = position;
    }

    /// <summary>Where the next unread byte is.</summary>
    public int Position => position;

    // Set when the buffer is dropped after a read took made-up bits; until then the buffer itself tells, since the
    // made-up bits are its lowest and only ever added to.
    bool overrun;

    /// <summary>True once a read took bits the file does not have.</summary>
    public bool Overrun => overrun || count < padding;

    /// <summary>At least 57 bits buffered, zeros past a marker or the file's end.</summary>
    void Fill()
    {
        while (count <= 56)
        {
            int next = 0;
            if (padding == 0 && position < data.Length)
            {
                byte b = data[position];
                if (b != 0xFF)
                {
                    next = b;
                    position++;
                }
                else if (position + 1 < data.Length && data[position + 1] == 0)
                {
                    next = 0xFF;
                    position += 2;
                }
                else
                {
                    // A marker: the scan's data ends here; the marker stays for the caller.
                    padding += 8;
                }
            }
            else
            {
                padding += 8;
            }
            bits |= (ulong)next << (56 - count);
            count += 8;
        }
    }

    /// <summary>The next 16 bits without taking them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Peek16()
    {
        if (count < 16) Fill();
        return (int)(bits >> 48);
    }

    /// <summary>Takes <paramref name="n"/> bits (at most 16) already looked at.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Skip(int n)
    {
        bits <<= n;
        count -= n;
    }

    /// <summary>The next <paramref name="n"/> bits (0 to 16) as an unsigned number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Bits(int n)
    {
        if (n == 0) return 0;
        if (count < n) Fill();
        int value = (int)(bits >> (64 - n));
        Skip(n);
        return value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Bit() => Bits(1);

    /// <summary>The next <paramref name="n"/> bits as a signed coefficient value, in the standard's sign convention.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Receive(int n)
    {
        if (n == 0) return 0;
        int value = Bits(n);
        return value < 1 << (n - 1) ? value - (1 << n) + 1 : value;
    }

    /// <summary>
    /// Drops the buffered bits and takes the restart marker that must come next, the <paramref name="number"/>-th
    /// (counted modulo 8); false if another marker comes.
    /// </summary>
    public bool Restart(int number)
    {
        overrun = Overrun;
        bits = 0;
        count = 0;
        padding = 0;
        int marker = JpegMarkers.NextMarker(data, ref position);
        if (marker != 0xD0 + number % 8) return false;
        position += 2;
        return true;
    }

    /// <summary>Moves to the marker that ends the scan.</summary>
    public void EndScan()
    {
        overrun = Overrun;
        bits = 0;
        count = 0;
        padding = 0;
        while (true)
        {
            int marker = JpegMarkers.NextMarker(data, ref position);
            // Restart markers after the last interval belong to the scan.
            if (marker >= 0xD0 && marker <= 0xD7) position += 2;
            else return;
        }
    }
}
