using System.Buffers.Binary;
using System.Text;

namespace SlideRace.Engine;

/// <summary>
/// Wraps PNG pictures in the icon files of other desktops: the Windows <c>.ico</c> (PNG entries, read since
/// Windows Vista) and the macOS <c>.icns</c> (PNG entries, read since OS X 10.7).
/// </summary>
public static class IconContainers
{
    /// <summary>An <c>.ico</c> holding one PNG per square size; sizes run from 1 to 256 pixels.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        if (images.Count is 0 or > ushort.MaxValue) throw new ArgumentException("an icon holds 1 to 65535 pictures", nameof(images));
        const int headerBytes = 6, entryBytes = 16;
        using var output = new MemoryStream();
        var writer = new BinaryWriter(output);
        writer.Write((ushort)0);
        // Type 1: an icon, not a cursor.
        writer.Write((ushort)1);
        writer.Write((ushort)images.Count);
        int offset = headerBytes + entryBytes * images.Count;
        foreach (var (size, png) in images)
        {
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), size, "icon pictures run from 1 to 256 pixels");
            // A width or height of 0 stands for 256.
            writer.Write((byte)(size & 0xFF));
            writer.Write((byte)(size & 0xFF));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) writer.Write(png);
        writer.Flush();
        return output.ToArray();
    }

    /// <summary>An <c>.icns</c> holding PNG pictures under their four-letter types (such as "ic08" for 256 pixels).</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        using var output = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        output.Write("icns"u8);
        output.Write(length);
        foreach (var (type, png) in images)
        {
            if (type is not { Length: 4 } || !type.All(ch => ch is >= ' ' and <= '~')) throw new ArgumentException($"icns types have four letters, not '{type}'", nameof(images));
            output.Write(Encoding.ASCII.GetBytes(type));
            // Every length counts its own eight-byte header, in big-endian order.
            BinaryPrimitives.WriteInt32BigEndian(length, png.Length + 8);
            output.Write(length);
            output.Write(png);
        }
        byte[] file = output.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        return file;
    }
}
