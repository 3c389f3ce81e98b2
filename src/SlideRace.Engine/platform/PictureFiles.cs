namespace SlideRace.Engine;

/// <summary>
/// Picture files chosen by the player: read only when they are regular files of at most 64 MB, decoded only when
/// their header declares at most 8,192 × 8,192 pixels, and scaled down to what the game keeps.
/// </summary>
public static class PictureFiles
{
    /// <summary>Largest file read as a picture.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    /// <summary>Largest side of a picture that is decoded at all.</summary>
    public const int MaxDecodeSide = PictureCodec.MaxSide;

    /// <summary>Extensions the picture browser lists (lower case, with the dot).</summary>
    public static readonly IReadOnlyList<string> Extensions = new[] { ".png", ".jpg", ".jpeg", ".bmp", ".tga", ".gif" };

    public static bool HasPictureExtension(string path) =>
        Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>
    /// Most memory one picture may take while it is decoded, above what the game holds: the file's bytes and the
    /// decoder's pixels (about eight bytes a pixel, its own buffer and the result). A PNG is read scaled down row by
    /// row and a JPEG block by block, and need much less; another picture that would need more is not decoded.
    /// </summary>
    public const long DecodeBudgetBytes = 128L * 1024 * 1024;

    /// <summary>What decoding the whole of a picture costs at most, as <see cref="DecodeBudgetBytes"/> counts it.</summary>
    public static long DecodeCost(long fileBytes, int width, int height) => fileBytes + 8L * width * height;

    /// <summary>The reason given for a picture that was cut short or is otherwise broken.</summary>
    public const string Damaged = "the picture is damaged";

    /// <summary>The decoded picture at its own size, or null with a short reason a player can read.</summary>
    public static Picture? Read(string path, out string? problem) => Read(path, 0, false, out problem);

    /// <summary>
    /// The decoded picture, scaled down on the way in so its longer side (or, with <paramref name="cover"/>, its
    /// shorter side) is about <paramref name="side"/> when it is larger (0: its own size); or null with a short reason
    /// a player can read.
    /// </summary>
    public static Picture? Read(string path, int side, bool cover, out string? problem)
    {
        if (!RegularFile.TryReadAll(path, MaxFileBytes, RegularFile.DefaultStallTimeout, out byte[]? data, out problem)) return null;
        return Decode(data, Path.GetFileName(path), side, cover, out problem);
    }

    /// <summary>As <see cref="Read(string, int, bool, out string)"/>, from a file's bytes.</summary>
    public static Picture? Decode(byte[] data, string name, int side, bool cover, out string? problem)
    {
        if (!PictureCodec.TryReadSize(data, out int width, out int height) || width <= 0 || height <= 0)
        {
            problem = "it is not a picture";
            return null;
        }
        if (width > MaxDecodeSide || height > MaxDecodeSide)
        {
            problem = $"the picture is larger than {MaxDecodeSide} × {MaxDecodeSide} pixels";
            return null;
        }
        if (!PictureCodec.IsWhole(data))
        {
            problem = Damaged;
            return null;
        }
        int longer = Math.Max(width, height);
        int maxSide = side <= 0 ? longer : cover ? (int)Math.Min(longer, (long)side * longer / Math.Min(width, height)) : Math.Min(side, longer);
        long cost = DecodeCost(data.Length, width, height);
        if (PngScaledReader.IsPng(data) && (maxSide < longer || cost > DecodeBudgetBytes))
        {
            var result = PngScaledReader.TryDecode(data, maxSide, out Picture? scaled, name);
            if (result == PngScaledReader.Result.Decoded)
            {
                problem = null;
                return scaled;
            }
            if (result != PngScaledReader.Result.Unsupported)
            {
                problem = Damaged;
                return null;
            }
        }
        // A JPEG is read scaled too, and so is one that must be turned upright: the full decoder knows no EXIF.
        if (JpegScaledReader.IsJpeg(data) && (maxSide < longer || cost > DecodeBudgetBytes || JpegScaledReader.Orientation(data) != 1))
        {
            var result = JpegScaledReader.TryDecode(data, maxSide, out Picture? scaled, name, DecodeBudgetBytes);
            if (result == JpegScaledReader.Result.Decoded)
            {
                problem = null;
                return scaled;
            }
            if (result == JpegScaledReader.Result.Damaged)
            {
                problem = Damaged;
                return null;
            }
        }
        if (cost > DecodeBudgetBytes)
        {
            problem = $"the picture is too large to open here ({width} × {height} pixels)";
            return null;
        }
        var picture = PictureCodec.Decode(data, name);
        problem = picture == null ? Damaged : null;
        return picture;
    }

    /// <summary>The picture itself when its longer side is at most <paramref name="maxSide"/>, else a copy scaled down to it.</summary>
    public static Picture Fit(Picture source, int maxSide) => PictureCodec.ScaledToFit(source, maxSide);

    /// <summary>A square thumbnail of the picture's middle, <paramref name="side"/> pixels across (smaller pictures keep their size).</summary>
    public static Picture Thumbnail(Picture source, int side)
    {
        int square = Math.Min(source.Width, source.Height);
        int x0 = (source.Width - square) / 2;
        int y0 = (source.Height - square) / 2;
        int size = Math.Min(side, square);
        return PictureCodec.Downscaled(source, x0, y0, square, square, size, size);
    }
}
