using System.Buffers.Binary;

namespace SlideRace.Desktop;

/// <summary>
/// Turns one face of a TrueType/OpenType collection (.ttc/.otc, as many system CJK fonts are) into data that reads
/// as a single font, for a rasteriser that only looks at the start of the data.
/// </summary>
internal static class FontCollection
{
    const uint CollectionTag = 0x74746366; // "ttcf"

    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>
    /// The face at the index as a single font, or null when the data is damaged. A collection's table offsets count
    /// from the start of the file, so moving the face's table directory to the front is all it takes, as long as no
    /// table lies where the directory goes. Data that is not a collection comes back as it is.
    /// </summary>
    public static byte[] Face(byte[] data, int index)
    {
        if (!IsCollection(data)) return data;
        uint count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (index < 0 || index >= count || 12 + 4L * (index + 1) > data.Length) return null;
        long start = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index));
        if (start + 12 > data.Length) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)start + 4));
        long directory = 12 + 16L * tables;
        if (start + directory > data.Length) return null;
        for (int t = 0; t < tables; t++)
        {
            long record = start + 12 + 16L * t;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)record + 8));
            long length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)record + 12));
            if (offset < directory || offset + length > data.Length) return null;
        }
        var face = (byte[])data.Clone();
        Array.Copy(face, start, face, 0, directory);
        return face;
    }
}
