namespace SlideRace.Engine;

/// <summary>
/// A picture and its smaller copies down to one pixel, each the box average of the one above, laid end to end the
/// way a GL upload of several levels reads them. Made on the CPU because a software GL makes them through its
/// drawing pipeline, a tenth of a second for the glyph atlas alone.
/// </summary>
public static class MipChain
{
    /// <summary>The number of levels from the given size down to 1 × 1.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>All the levels of a picture of <paramref name="channels"/> bytes a pixel, the full-size one first.</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int channels, out int levels)
    {
        if (width <= 0 || height <= 0 || channels <= 0 || pixels.Length < width * height * channels)
            throw new ArgumentException("the pixels do not fill the given size");
        levels = LevelCount(width, height);
        long total = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * channels;
        var chain = new byte[total];
        pixels[..(width * height * channels)].CopyTo(chain);
        int from = 0;
        int fw = width, fh = height;
        for (int i = 1; i < levels; i++)
        {
            int tw = Math.Max(1, fw / 2), th = Math.Max(1, fh / 2);
            int to = from + fw * fh * channels;
            Halve(chain, from, fw, fh, chain, to, tw, th, channels);
            from = to;
            fw = tw;
            fh = th;
        }
        return chain;
    }

    static void Halve(byte[] src, int srcAt, int sw, int sh, byte[] dst, int dstAt, int dw, int dh, int channels)
    {
        // A side of one pixel stays one: its two samples are the same pixel.
        int dx = sw > 1 ? 1 : 0;
        int dy = sh > 1 ? 1 : 0;
        for (int y = 0; y < dh; y++)
        {
            int row0 = srcAt + 2 * y * sw * channels;
            int row1 = row0 + dy * sw * channels;
            int o = dstAt + y * dw * channels;
            for (int x = 0; x < dw; x++)
            {
                int a = 2 * x * channels;
                int b = a + dx * channels;
                for (int c = 0; c < channels; c++)
                    dst[o + c] = (byte)((src[row0 + a + c] + src[row0 + b + c] + src[row1 + a + c] + src[row1 + b + c] + 2) >> 2);
                o += channels;
            }
        }
    }
}
