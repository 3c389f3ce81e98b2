using System.Buffers.Binary;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// The glyph atlas before it goes to the GPU: the distance of every pixel (one byte each) and where each glyph is.
/// Rasterising and measuring the faces takes a few hundred milliseconds, so the image is kept in the cache folder
/// and read back in a few.
/// </summary>
internal sealed class GlyphAtlasImage
{
    /// <summary>"SRG1": the kind tag of the atlas's cache file.</summary>
    const uint Kind = 0x31475253;
    const int MaxSide = 8192;
    const int MaxGlyphs = 65536;

    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Width × height distances, the edge at 128.</summary>
    public byte[] Distance { get; init; }
    public List<GlyphRecord> Glyphs { get; init; } = new();

    /// <summary>The image stored at the path for this content version, or null.</summary>
    public static GlyphAtlasImage Load(string path, string contentVersion, ILog log)
    {
        var payload = CacheFile.TryRead(path, Kind, contentVersion, log);
        if (payload == null) return null;
        var image = Parse(payload.Value);
        if (image == null) log?.Info($"Cached {Path.GetFileName(path)} does not hold a usable atlas; making it again");
        return image;
    }

    /// <summary>Keeps the image at the path for the next run; a failure is only logged.</summary>
    public void Store(string path, string contentVersion, ILog log) => CacheFile.TryWrite(path, Kind, contentVersion, Serialise(), log);

    public byte[] Serialise()
    {
        const int recordBytes = 8 * 4;
        var data = new byte[12 + Glyphs.Count * recordBytes + Distance.Length];
        var span = data.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, Width);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], Height);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], Glyphs.Count);
        int at = 12;
        foreach (var g in Glyphs)
        {
            foreach (int v in new[] { g.Codepoint, g.X, g.Y, g.Width, g.Height, g.OffsetX, g.OffsetY, g.Advance })
            {
                BinaryPrimitives.WriteInt32LittleEndian(span[at..], v);
                at += 4;
            }
        }
        Distance.CopyTo(span[at..]);
        return data;
    }

    /// <summary>The image in the bytes, or null when they do not describe one whose glyphs all lie inside it.</summary>
    public static GlyphAtlasImage Parse(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return null;
        int width = BinaryPrimitives.ReadInt32LittleEndian(data);
        int height = BinaryPrimitives.ReadInt32LittleEndian(data[4..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(data[8..]);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || count < 0 || count > MaxGlyphs) return null;
        long expected = 12L + count * 32L + (long)width * height;
        if (data.Length != expected) return null;
        var glyphs = new List<GlyphRecord>(count);
        int at = 12;
        for (int i = 0; i < count; i++)
        {
            var g = new GlyphRecord
            {
                Codepoint = Int(data, at),
                X = Int(data, at + 4),
                Y = Int(data, at + 8),
                Width = Int(data, at + 12),
                Height = Int(data, at + 16),
                OffsetX = Int(data, at + 20),
                OffsetY = Int(data, at + 24),
                Advance = Int(data, at + 28),
            };
            at += 32;
            if (g.Width < 0 || g.Height < 0 || g.X < 0 || g.Y < 0 || g.X + g.Width > width || g.Y + g.Height > height) return null;
            glyphs.Add(g);
        }
        return new GlyphAtlasImage { Width = width, Height = height, Distance = data[at..].ToArray(), Glyphs = glyphs };
    }

    static int Int(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
}
