namespace SlideRace.Engine;

/// <summary>
/// Decodes a JPEG scaled down on the way in, so a 50-megapixel photo costs its file and a picture a little larger
/// than the one asked for, never all its pixels. Each 8 × 8 block is turned into 8, 4, 2 or 1 pixels a side by a
/// reduced inverse DCT, the smallest that keeps the longer side at least the size asked for, and the result is
/// brought to the exact size by <see cref="PictureCodec.Downscaled"/>. Reads baseline, extended sequential and
/// progressive Huffman-coded files of 8-bit grey, YCbCr or RGB, with restart intervals, sampling factors 1 and 2,
/// and turns the result upright by its EXIF orientation. Arithmetic coding, 12-bit samples, four components
/// (CMYK) and hierarchical or lossless files are left to the full decoder.
/// </summary>
public static class JpegScaledReader
{
    /// <summary>What reading gave: a picture, a file that is cut short or broken, no JPEG, or one this reader leaves to the full decoder.</summary>
    public enum Result { Decoded, Damaged, NotJpeg, Unsupported }

    /// <summary>True when the data starts like a JPEG file (start of image, then a marker).</summary>
    public static bool IsJpeg(byte[] data) => data != null && data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>
    /// Pixels a block's side becomes (1, 2, 4 or 8): the smallest that keeps the longer side, <paramref name="longer"/>
    /// pixels at full size, at least <paramref name="maxSide"/> (0 or less: full size). A picture of a few blocks is
    /// decoded whole: its last blocks are mostly its edge repeated, which a reduced block would average in.
    /// </summary>
    public static int BlockSide(int longer, int maxSide)
    {
        if (maxSide <= 0 || longer < 64) return 8;
        for (int n = 1; n < 8; n *= 2)
            if (((long)longer * n + 7) / 8 >= maxSide) return n;
        return 8;
    }

    /// <summary>
    /// Decodes the JPEG into a picture whose longer side is at most <paramref name="maxSide"/> (0: its own size),
    /// upright by its EXIF orientation. A file that would need more than <paramref name="budgetBytes"/> at the
    /// chosen scale, its own bytes included, is Unsupported, so a header claiming a huge picture never makes it
    /// allocate more.
    /// </summary>
    public static Result TryDecode(byte[] data, int maxSide, out Picture? picture, string name = "", long budgetBytes = PictureFiles.DecodeBudgetBytes)
    {
        picture = null;
        if (!IsJpeg(data)) return Result.NotJpeg;
        var decoder = new JpegDecoder(data, maxSide, budgetBytes, name);
        Result result;
        try
        {
            result = decoder.Run();
        }
        catch (IndexOutOfRangeException)
        {
            // Every length is checked against the file; this is the last guard, so a broken file never escapes as an exception.
            result = Result.Damaged;
        }
        if (result == Result.Decoded) picture = decoder.Picture;
        return result;
    }

    /// <summary>The EXIF orientation of a JPEG (1 when it has none or the data is no JPEG), read from its header segments only.</summary>
    public static int Orientation(byte[] data)
    {
        if (!IsJpeg(data)) return 1;
        int at = 2;
        while (true)
        {
            int marker = JpegMarkers.NextMarker(data, ref at);
            // The EXIF block comes before the frame; stop at the frame, a scan or anything without a length.
            if (marker < 0 || marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC || marker is >= 0xD0 and <= 0xDA || at + 4 > data.Length) return 1;
            int length = JpegMarkers.U16(data, at + 2);
            if (length < 2 || at + 2 + length > data.Length) return 1;
            if (marker == 0xE1)
            {
                int orientation = ExifOrientation.Read(data.AsSpan(at + 4, length - 2));
                if (orientation != 1) return orientation;
            }
            at += 2 + length;
        }
    }
}
