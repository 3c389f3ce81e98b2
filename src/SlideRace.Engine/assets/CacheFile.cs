using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace SlideRace.Engine;

/// <summary>
/// One file of rebuildable content: a kind tag, the content version, the payload and a checksum of all before it.
/// A missing, damaged or older file reads as nothing (with a line in the log), and a write that fails is logged and
/// forgotten: the caller makes the content again, so a cache folder that is missing, read-only or full never stops
/// the game.
/// </summary>
public static class CacheFile
{
    /// <summary>The file's bytes for a payload of the given kind and content version.</summary>
    public static byte[] Wrap(uint kind, string? contentVersion, ReadOnlySpan<byte> payload)
    {
        byte[] versionBytes = Encoding.UTF8.GetBytes(contentVersion ?? "");
        var data = new byte[4 + 4 + versionBytes.Length + payload.Length + 8];
        BinaryPrimitives.WriteUInt32LittleEndian(data, kind);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), versionBytes.Length);
        versionBytes.CopyTo(data, 8);
        payload.CopyTo(data.AsSpan(8 + versionBytes.Length));
        int body = data.Length - 8;
        BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(body), Checksum(data.AsSpan(0, body)));
        return data;
    }

    /// <summary>The payload of a file's bytes, or null when they are damaged, of another kind or of another version.</summary>
    public static ArraySegment<byte>? Unwrap(byte[]? data, uint kind, string? contentVersion)
    {
        if (data == null || data.Length < 16) return null;
        int body = data.Length - 8;
        if (BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(body)) != Checksum(data.AsSpan(0, body))) return null;
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) != kind) return null;
        int versionLength = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4));
        if (versionLength < 0 || versionLength > body - 8) return null;
        if (Encoding.UTF8.GetString(data, 8, versionLength) != (contentVersion ?? "")) return null;
        int start = 8 + versionLength;
        return new ArraySegment<byte>(data, start, body - start);
    }

    /// <summary>The payload stored at the path, or null (logged unless the file is simply not there yet).</summary>
    /// <param name="maxBytes">A longer file is not read, whatever it says it holds.</param>
    public static ArraySegment<byte>? TryRead(string path, uint kind, string? contentVersion, ILog? log, long maxBytes = 256L << 20)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return null;
            if (file.Length > maxBytes)
            {
                log?.Info($"Cached {file.Name} is larger than it can be; making it again");
                return null;
            }
            var payload = Unwrap(File.ReadAllBytes(path), kind, contentVersion);
            if (payload == null) log?.Info($"Cached {Path.GetFileName(path)} is damaged or out of date; making it again");
            return payload;
        }
        catch (Exception ex)
        {
            log?.Info($"Cached {Path.GetFileName(path)} could not be read ({ex.Message}); making it again");
            return null;
        }
    }

    /// <summary>Stores the payload at the path, whole or not at all; a failure is logged and nothing else.</summary>
    public static bool TryWrite(string path, uint kind, string? contentVersion, ReadOnlySpan<byte> payload, ILog? log)
    {
        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllBytes(temp, Wrap(kind, contentVersion, payload));
            // Even if another copy of the game writes the same file, each reader sees one whole file.
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex)
        {
            log?.Info($"{Path.GetFileName(path)} could not be cached ({ex.Message})");
            try
            {
                File.Delete(temp);
            }
            catch (Exception)
            {
                // Left for the next run to overwrite.
            }
            return false;
        }
    }

    /// <summary>A 64-bit FNV-1a over the bytes, eight at a time: catches a cut or scrambled file, which is all it is for.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words) h = (h ^ w) * 1099511628211UL;
        for (int i = words.Length * 8; i < bytes.Length; i++) h = (h ^ bytes[i]) * 1099511628211UL;
        return h ^ (ulong)bytes.Length;
    }
}
