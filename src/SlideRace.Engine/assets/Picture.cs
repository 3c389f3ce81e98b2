namespace SlideRace.Engine;

/// <summary>
/// A picture in memory: RGBA8 pixels, row 0 at the top. Used for UI images and mesh textures alike.
/// </summary>
public sealed class Picture
{
    /// <summary>Creates a picture of the given size, filled transparent.</summary>
    public Picture(int width, int height, string? name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "picture size must be positive");
        Width = width;
        Height = height;
        Name = name ?? "";
        Pixels = new byte[width * height * 4];
    }

    /// <summary>The asset name of the picture.</summary>
    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>RGBA bytes, row-major from the top row.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Grows by one whenever the pixels change, so a renderer knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the texture repeats when sampled outside 0..1 (slide textures do).</summary>
    public bool Repeat { get; set; }

    /// <summary>
    /// Says nothing reads the pixels once the picture is painted, so a renderer may drop them after its upload and
    /// keep only its own copy (the painted textures and portraits, made once a run and never changed).
    /// </summary>
    public bool ReleaseAfterUpload { get; set; }

    /// <summary>True once the pixels were dropped; the size stays, and new pixels (<see cref="Replace"/>) bring them back.</summary>
    public bool PixelsReleased { get; private set; }

    /// <summary>Drops the pixels, keeping the size.</summary>
    public void ReleasePixels()
    {
        if (PixelsReleased) return;
        PixelsReleased = true;
        Pixels = Array.Empty<byte>();
    }

    /// <summary>Replaces size and pixels, as a loader that takes the image's own size does.</summary>
    public void Replace(int width, int height, byte[]? rgba)
    {
        if (width <= 0 || height <= 0 || rgba == null || rgba.Length != width * height * 4)
            throw new ArgumentException("pixel data does not match the size");
        Width = width;
        Height = height;
        Pixels = rgba;
        PixelsReleased = false;
        Version++;
    }

    /// <summary>Marks the pixels as changed after writing into <see cref="Pixels"/> directly.</summary>
    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || PixelsReleased) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>The pixel's colour; clear once the pixels were released.</summary>
    public Color GetPixel(int x, int y)
    {
        if (PixelsReleased) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
