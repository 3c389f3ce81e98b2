#nullable disable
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

    /// <summary>The decoded picture, or null with a short reason a player can read.</summary>
    public static Picture Read(string path, out string problem)
    {
        if (!RegularFile.TryReadAll(path, MaxFileBytes, RegularFile.DefaultStallTimeout, out byte[] data, out problem)) return null;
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
        var picture = PictureCodec.Decode(data, Path.GetFileName(path));
        problem = picture == null ? "it is not a picture" : null;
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
