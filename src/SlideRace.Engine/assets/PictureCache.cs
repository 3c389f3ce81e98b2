using System.Buffers.Binary;
using System.Text;

namespace SlideRace.Engine;

/// <summary>
/// Generated pictures kept on disk between runs, so painting them is paid once: a set of pictures per key, in a
/// file stamped with the content version and a checksum. A missing, damaged or older file is painted again and
/// rewritten; without a folder every picture is painted. Safe to call from several threads for different keys.
/// </summary>
public sealed class PictureCache
{
    const uint Magic = 0x31435253; // "SRC1"
    const int MaxPictures = 4096;
    const int MaxSide = 8192;

    readonly string? folder;
    readonly string version;
    readonly ILog? log;

    /// <summary>A cache that keeps nothing: every picture is painted.</summary>
    public static readonly PictureCache None = new(null, "", null);

    /// <param name="folder">Where the files go; null keeps nothing.</param>
    /// <param name="contentVersion">Changes whenever the painting could give other pixels; older files are repainted.</param>
    public PictureCache(string? folder, string? contentVersion, ILog? log)
    {
        this.folder = folder;
        version = contentVersion ?? "";
        this.log = log;
    }

    /// <summary>Pictures painted from disk (for the log).</summary>
    public int Loaded { get; private set; }
    /// <summary>Pictures painted anew.</summary>
    public int Painted { get; private set; }

    /// <summary>The pictures stored under the key, or the painter's pictures, stored for next time.</summary>
    public Picture[] Get(string key, Func<Picture[]> paint)
    {
        string? path = folder == null ? null : Path.Combine(folder, Sanitise(key) + ".pictures");
        if (path != null)
        {
            var stored = TryRead(path);
            if (stored != null)
            {
                lock (this) Loaded += stored.Length;
                return stored;
            }
        }
        var made = paint();
        lock (this) Painted += made.Length;
        if (folder != null && path != null) TryWrite(folder, path, made);
        return made;
    }

    /// <summary>One picture under the key.</summary>
    public Picture Get(string key, Func<Picture> paint) => Get(key, () => new[] { paint() })[0];

    Picture[]? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            byte[] data = File.ReadAllBytes(path);
            var pictures = Parse(data, version);
            if (pictures == null) log?.Info($"Cached pictures in {Path.GetFileName(path)} are damaged or out of date; painting them again");
            return pictures;
        }
        catch (Exception ex)
        {
            log?.Info($"Cached pictures in {Path.GetFileName(path)} could not be read ({ex.Message}); painting them again");
            return null;
        }
    }

    void TryWrite(string folder, string path, Picture[] pictures)
    {
        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(temp, Serialise(pictures, version));
            // The file appears whole or not at all, even if another copy of the game writes it too.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex)
        {
            log?.Info($"Painted pictures could not be cached in {folder} ({ex.Message})");
            try
            {
                File.Delete(temp);
            }
            catch (Exception)
            {
                // Left for the next run to overwrite.
            }
        }
    }

    /// <summary>The file's bytes: header, pictures, then a checksum of all before it.</summary>
    public static byte[] Serialise(Picture[] pictures, string? contentVersion)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(contentVersion ?? "");
            w.Write(pictures.Length);
            foreach (var p in pictures)
            {
                w.Write(p.Name ?? "");
                w.Write(p.Width);
                w.Write(p.Height);
                w.Write(p.Repeat);
                w.Write(p.Pixels);
            }
        }
        ulong sum = Checksum(stream.GetBuffer().AsSpan(0, (int)stream.Length));
        Span<byte> tail = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(tail, sum);
        stream.Write(tail);
        return stream.ToArray();
    }

    /// <summary>The pictures in a file's bytes, or null when they are damaged or of another content version.</summary>
    public static Picture[]? Parse(byte[]? data, string? contentVersion)
    {
        if (data == null || data.Length < 16) return null;
        var body = data.AsSpan(0, data.Length - 8);
        if (BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(data.Length - 8)) != Checksum(body)) return null;
        try
        {
            using var r = new BinaryReader(new MemoryStream(data, 0, data.Length - 8, writable: false), Encoding.UTF8);
            if (r.ReadUInt32() != Magic || r.ReadString() != (contentVersion ?? "")) return null;
            int count = r.ReadInt32();
            if (count < 0 || count > MaxPictures) return null;
            var pictures = new Picture[count];
            for (int i = 0; i < count; i++)
            {
                string name = r.ReadString();
                int width = r.ReadInt32();
                int height = r.ReadInt32();
                bool repeat = r.ReadBoolean();
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return null;
                byte[] pixels = r.ReadBytes(width * height * 4);
                if (pixels.Length != width * height * 4) return null;
                var picture = new Picture(1, 1, name) { Repeat = repeat };
                picture.Replace(width, height, pixels);
                pictures[i] = picture;
            }
            return r.BaseStream.Position == r.BaseStream.Length ? pictures : null;
        }
        catch (EndOfStreamException)
        {
            return null;
        }
    }

    static ulong Checksum(ReadOnlySpan<byte> bytes) => CacheFile.Checksum(bytes);

    static string Sanitise(string key)
    {
        var sb = new StringBuilder(key.Length);
        foreach (char c in key) sb.Append(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '_');
        return sb.ToString();
    }
}
