using System.Runtime.InteropServices;

namespace SlideRace.Engine;

/// <summary>What a path names, told from its status alone, without opening it.</summary>
public enum FileKind { Missing, Regular, Directory, Fifo, Device, Socket, Other }

/// <summary>
/// Reads of files that a player or a damaged disk may hand the game: only regular files are opened (a FIFO would
/// block the open for ever, a device would never end), and never more than a cap is read.
/// </summary>
public static unsafe class RegularFiles
{
    const int AtCurrentFolder = -100;
    const uint StatxType = 0x1;
    // stx_mode sits at the same offset on every architecture, which is why statx is used and not stat.
    const int ModeOffset = 28;
    const int StatxBufferBytes = 256;

    static bool statxMissing;

    /// <summary>What the path names, following symbolic links; never opens it, so it never blocks.</summary>
    public static FileKind Probe(string path)
    {
        if (string.IsNullOrEmpty(path)) return FileKind.Missing;
        if (OperatingSystem.IsLinux() && !statxMissing)
        {
            try
            {
                byte* buffer = stackalloc byte[StatxBufferBytes];
                if (statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0) return FileKind.Missing;
                int mode = *(ushort*)(buffer + ModeOffset);
                return (mode & 0xF000) switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Directory,
                    0x1000 => FileKind.Fifo,
                    0x2000 or 0x6000 => FileKind.Device,
                    0xC000 => FileKind.Socket,
                    _ => FileKind.Other,
                };
            }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
            {
                statxMissing = true;
            }
        }
        // Elsewhere the file system's own view; devices there are not reached through ordinary paths.
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>A short reason the path cannot be read as a file, or null when it is a regular file.</summary>
    public static string Problem(string path) => Probe(path) switch
    {
        FileKind.Regular => null,
        FileKind.Missing => "the file does not exist",
        FileKind.Directory => "it is a folder",
        FileKind.Fifo => "it is a pipe, not a file",
        FileKind.Device => "it is a device, not a file",
        FileKind.Socket => "it is a socket, not a file",
        _ => "it is not a regular file",
    };

    /// <summary>
    /// The whole file, or null with the reason when it is not a regular file or holds more than
    /// <paramref name="maxBytes"/>; the cap holds whatever the file's stated length is.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes, out string problem)
    {
        problem = Problem(path);
        if (problem != null) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            long length = stream.CanSeek ? stream.Length : -1;
            if (length > maxBytes)
            {
                problem = $"the file is larger than {maxBytes / (1024 * 1024)} MB";
                return null;
            }
            using var memory = new MemoryStream(length > 0 ? (int)length : 0);
            byte[] chunk = new byte[81920];
            while (true)
            {
                int read = stream.Read(chunk, 0, chunk.Length);
                if (read == 0) break;
                if (memory.Length + read > maxBytes)
                {
                    problem = $"the file is larger than {maxBytes / (1024 * 1024)} MB";
                    return null;
                }
                memory.Write(chunk, 0, read);
            }
            return memory.ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);
}
