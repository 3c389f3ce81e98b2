using System.Buffers.Binary;
using StbImageSharp;
using ReadComponents = StbImageSharp.ColorComponents;

namespace SlideRace.Engine;

/// <summary>Turns image files (PNG, JPEG, BMP, TGA, GIF, PSD, HDR, PIC) into pictures, and pictures into PNG.</summary>
public static class PictureCodec
{
    static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Largest side decoded, so a hostile header cannot ask for gigabytes (8,192 × 8,192 RGBA is 256 MB).</summary>
    public const int MaxSide = 8192;

    /// <summary>Largest pixel count decoded (a 8192×8192 texture).</summary>
    public const long MaxPixels = (long)MaxSide * MaxSide;

    /// <summary>
    /// The size an image file declares in its header, read without decoding it; false when the header cannot be
    /// read. <paramref name="data"/> may be only the start of the file.
    /// </summary>
    public static bool TryReadSize(byte[]? data, out int width, out int height)
    {
        width = height = 0;
        if (data == null || data.Length == 0) return false;
        // PNG, read here: the decoder's own look refuses a header too large to decode before saying how large.
        if (data.Length >= 24 && data.AsSpan(0, 8).SequenceEqual(PngSignature) && data.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            width = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16, 4));
            height = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20, 4));
            return true;
        }
        try
        {
            using var header = new MemoryStream(data, writable: false);
            if (ImageInfo.FromStream(header) is not { } info) return false;
            width = info.Width;
            height = info.Height;
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// False for a PNG or JPEG file that was cut short or whose structure does not add up (a PNG without its end
    /// chunk, a JPEG whose last scan has no end marker): the decoder would fill the missing part with grey.
    /// </summary>
    public static bool IsWhole(byte[] data)
    {
        if (data == null || data.Length == 0) return false;
        if (PngScaledReader.IsPng(data)) return PngScaledReader.IsWhole(data);
        if (data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8) return JpegIsWhole(data);
        return true;
    }

    static bool JpegIsWhole(byte[] data)
    {
        // Inside a scan a 0xFF byte is always followed by 0 or a restart marker, so the last start-of-scan and an
        // end-of-image after it are found by their bytes alone.
        int scan = data.AsSpan().LastIndexOf(new byte[] { 0xFF, 0xDA });
        return scan >= 0 && data.AsSpan(scan + 2).IndexOf(new byte[] { 0xFF, 0xD9 }) >= 0;
    }

    /// <summary>Whether a picture of this size is small enough to decode.</summary>
    public static bool Fits(int width, int height) =>
        width > 0 && height > 0 && width <= MaxSide && height <= MaxSide && (long)width * height <= MaxPixels;

    /// <summary>Decodes the image into <paramref name="target"/> at the image's own size; false, with the target untouched, if it cannot.</summary>
    public static bool TryLoadImage(Picture? target, byte[]? data)
    {
        if (target == null || data == null || data.Length == 0) return false;
        try
        {
            // Reading the header first keeps a corrupt file from making the decoder allocate huge buffers.
            if (!TryReadSize(data, out int declaredWidth, out int declaredHeight) || !Fits(declaredWidth, declaredHeight)) return false;
            if (!IsWhole(data)) return false;

            ImageResult image = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
            if (image?.Data == null || !Fits(image.Width, image.Height)) return false;
            if (image.Data.Length != image.Width * image.Height * 4) return false;
            target.Replace(image.Width, image.Height, image.Data);
            return true;
        }
        catch (Exception)
        {
            // Anything a damaged file makes the decoder do ends here: the caller keeps its old pixels.
            return false;
        }
    }

    /// <summary>A new picture from image data, or null if it cannot be decoded.</summary>
    public static Picture? Decode(byte[]? data, string name = "")
    {
        var picture = new Picture(1, 1, name);
        return TryLoadImage(picture, data) ? picture : null;
    }

    /// <summary>Encodes the picture as an RGBA PNG.</summary>
    public static byte[] EncodePng(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return PngWriter.Encode(picture.Pixels, picture.Width, picture.Height);
    }

    /// <summary>
    /// The picture itself when its longer side is at most <paramref name="maxSide"/>; else a new picture scaled down
    /// to that longer side, each pixel the average of what it covers, colour weighted by coverage so clear pixels
    /// do not darken the edges.
    /// </summary>
    public static Picture ScaledToFit(Picture source, int maxSide)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (maxSide <= 0 || (source.Width <= maxSide && source.Height <= maxSide)) return source;
        float scale = maxSide / (float)Math.Max(source.Width, source.Height);
        int width = Math.Clamp((int)MathF.Round(source.Width * scale), 1, maxSide);
        int height = Math.Clamp((int)MathF.Round(source.Height * scale), 1, maxSide);
        return Downscaled(source, 0, 0, source.Width, source.Height, width, height);
    }

    /// <summary>
    /// A new picture of the given size from an area of the source: each pixel averages its whole footprint,
    /// colour weighted by coverage so clear pixels do not darken the edges.
    /// </summary>
    public static Picture Downscaled(Picture source, int left, int top, int areaWidth, int areaHeight, int width, int height)
    {
        var result = new Picture(width, height, source.Name);
        byte[] src = source.Pixels;
        byte[] dst = result.Pixels;
        for (int y = 0; y < height; y++)
        {
            int y0 = top + (int)((long)y * areaHeight / height);
            int y1 = Math.Max(y0 + 1, top + (int)((long)(y + 1) * areaHeight / height));
            for (int x = 0; x < width; x++)
            {
                int x0 = left + (int)((long)x * areaWidth / width);
                int x1 = Math.Max(x0 + 1, left + (int)((long)(x + 1) * areaWidth / width));
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int i = (sy * source.Width + x0) * 4;
                    for (int sx = x0; sx < x1; sx++, i += 4)
                    {
                        int alpha = src[i + 3];
                        r += src[i] * alpha;
                        g += src[i + 1] * alpha;
                        b += src[i + 2] * alpha;
                        a += alpha;
                    }
                }
                int o = (y * width + x) * 4;
                if (a > 0)
                {
                    dst[o] = (byte)(r / a);
                    dst[o + 1] = (byte)(g / a);
                    dst[o + 2] = (byte)(b / a);
                }
                dst[o + 3] = (byte)(a / ((long)(x1 - x0) * (y1 - y0)));
            }
        }
        result.MarkChanged();
        return result;
    }
}
