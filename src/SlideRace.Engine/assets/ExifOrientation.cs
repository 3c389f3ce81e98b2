namespace SlideRace.Engine;

/// <summary>
/// The Orientation tag of a JPEG's EXIF block (1: as stored, 2–8: mirrored and/or turned) and turning a picture
/// upright by it, so a photo taken with the phone on its side stands the way it was taken.
/// </summary>
static class ExifOrientation
{
    const int OrientationTag = 0x0112;

    /// <summary>
    /// The orientation an APP1 segment's body declares (the bytes after its length), or 1 when it is no EXIF
    /// block, carries no such tag or a value outside 1–8.
    /// </summary>
    public static int Read(ReadOnlySpan<byte> app1)
    {
        if (app1.Length < 14 || !app1[..6].SequenceEqual("Exif\0\0"u8)) return 1;
        var tiff = app1[6..];
        bool little;
        if (tiff[0] == 'I' && tiff[1] == 'I') little = true;
        else if (tiff[0] == 'M' && tiff[1] == 'M') little = false;
        else return 1;
        long ifd = U32(tiff, 4, little);
        if (ifd < 8 || ifd + 2 > tiff.Length) return 1;
        int entries = U16(tiff, (int)ifd, little);
        for (int i = 0; i < entries; i++)
        {
            long at = ifd + 2 + 12L * i;
            if (at + 12 > tiff.Length) return 1;
            if (U16(tiff, (int)at, little) != OrientationTag) continue;
            // A SHORT (type 3), its value in the first two bytes of the value field.
            if (U16(tiff, (int)at + 2, little) != 3) return 1;
            int value = U16(tiff, (int)at + 8, little);
            return value is >= 1 and <= 8 ? value : 1;
        }
        return 1;
    }

    static int U16(ReadOnlySpan<byte> b, int at, bool little) =>
        little ? b[at] | (b[at + 1] << 8) : (b[at] << 8) | b[at + 1];

    static long U32(ReadOnlySpan<byte> b, int at, bool little) =>
        little ? (uint)(b[at] | (b[at + 1] << 8) | (b[at + 2] << 16) | (b[at + 3] << 24))
               : (uint)((b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3]);

    /// <summary>The picture as it is meant to be seen: itself for orientation 1, else a turned or mirrored copy.</summary>
    public static Picture Apply(Picture source, int orientation)
    {
        if (orientation is < 2 or > 8) return source;
        int w = source.Width, h = source.Height;
        bool swap = orientation >= 5;
        var result = new Picture(swap ? h : w, swap ? w : h, source.Name);
        int rw = result.Width, rh = result.Height;
        byte[] src = source.Pixels, dst = result.Pixels;
        for (int y = 0; y < rh; y++)
        {
            for (int x = 0; x < rw; x++)
            {
                // Where the shown pixel (x, y) is stored.
                (int sx, int sy) = orientation switch
                {
                    2 => (w - 1 - x, y),
                    3 => (w - 1 - x, h - 1 - y),
                    4 => (x, h - 1 - y),
                    5 => (y, x),
                    6 => (y, h - 1 - x),
                    7 => (w - 1 - y, h - 1 - x),
                    _ => (w - 1 - y, x),
                };
                int s = (sy * w + sx) * 4, d = (y * rw + x) * 4;
                dst[d] = src[s];
                dst[d + 1] = src[s + 1];
                dst[d + 2] = src[s + 2];
                dst[d + 3] = src[s + 3];
            }
        }
        result.MarkChanged();
        return result;
    }
}
