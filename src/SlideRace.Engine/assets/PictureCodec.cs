using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace SlideRace.Engine;

/// <summary>Turns image files (PNG, JPEG, BMP, TGA, GIF, PSD, HDR, PIC) into pictures, and pictures into PNG.</summary>
public static class PictureCodec
{
    /// <summary>Largest side accepted, so a hostile header cannot ask for gigabytes.</summary>
    public const int MaxSide = 16384;

    /// <summary>Largest pixel count accepted (a 8192×8192 texture).</summary>
    public const long MaxPixels = 8192L * 8192;

    /// <summary>Decodes the image into <paramref name="target"/> at the image's own size; false, with the target untouched, if it cannot.</summary>
    public static bool TryLoadImage(Picture target, byte[] data)
    {
        if (target == null || data == null || data.Length == 0) return false;
        try
        {
            // Reading the header first keeps a corrupt file from making the decoder allocate huge buffers.
            ImageInfo? info;
            using (var header = new MemoryStream(data, writable: false))
                info = ImageInfo.FromStream(header);
            if (info is not { } i || !Fits(i.Width, i.Height)) return false;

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
    public static Picture Decode(byte[] data, string name = "")
    {
        var picture = new Picture(1, 1, name);
        return TryLoadImage(picture, data) ? picture : null;
    }

    /// <summary>Encodes the picture as an RGBA PNG.</summary>
    public static byte[] EncodePng(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(picture.Pixels, picture.Width, picture.Height, WriteComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    static bool Fits(int width, int height) =>
        width > 0 && height > 0 && width <= MaxSide && height <= MaxSide && (long)width * height <= MaxPixels;
}
