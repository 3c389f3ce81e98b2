using System.Runtime.InteropServices;

namespace SlideRace.Engine;

/// <summary>
/// Reads files only when they are plain files: a FIFO, a device, a socket or a folder is refused before it is
/// opened (opening a FIFO blocks, and a device never ends), a read stops at a size cap, and a read that makes no
/// progress for a while is given up on.
/// </summary>
public static partial class RegularFile
{
    /// <summary>How long a read may go without progress before it is given up on.</summary>
    public static readonly TimeSpan DefaultStallTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// What <paramref name="path"/> is, looked at without opening it. With <paramref name="followLinks"/> a symbolic
    /// link is reported as what it leads to (<see cref="FileKind.BrokenLink"/> for a loop or a dangling link);
    /// without, as <see cref="FileKind.SymbolicLink"/>.
    /// </summary>
    public static FileKind Probe(string path, bool followLinks, out long sizeBytes)
    {
        sizeBytes = 0;
        if (string.IsNullOrEmpty(path)) return FileKind.Missing;
        FileKind kind = Stat(path, follow: false, out sizeBytes);
        if (kind != FileKind.SymbolicLink || !followLinks) return kind;
        kind = Stat(path, follow: true, out sizeBytes);
        return kind is FileKind.Missing or FileKind.SymbolicLink ? FileKind.BrokenLink : kind;
    }

    /// <summary>A few words for a log line: "a FIFO", "a folder", and so on.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.Socket => "a socket",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.BrokenLink => "a symbolic link that loops or leads nowhere",
        _ => "something that cannot be looked at",
    };

    /// <summary>
    /// Reads the whole file if it is a regular file (a link to one will do) of at most <paramref name="maxBytes"/>.
    /// Never blocks for longer than <paramref name="stallTimeout"/> without progress: a read that hangs is left to
    /// its own thread and reported as timed out. Returns false with a reason, never throws.
    /// </summary>
    public static bool TryReadAll(string path, long maxBytes, TimeSpan stallTimeout, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out byte[]? data, out string? problem)
    {
        data = null;
        FileKind kind = Probe(path, followLinks: true, out long size);
        if (kind == FileKind.Missing)
        {
            problem = "the file does not exist";
            return false;
        }
        if (kind != FileKind.Regular)
        {
            problem = $"it is {Describe(kind)}, not a regular file";
            return false;
        }
        if (size > maxBytes)
        {
            problem = $"the file is larger than {SizeText(maxBytes)}";
            return false;
        }

        var read = new PendingRead(path, maxBytes);
        var worker = new Thread(read.Run) { IsBackground = true, Name = "file read" };
        worker.Start();
        long seen = 0;
        while (!read.Done.Wait(stallTimeout))
        {
            long now = Volatile.Read(ref read.Progress);
            if (now == seen)
            {
                problem = $"the read stopped making progress for {stallTimeout.TotalSeconds:0.#} s";
                return false;
            }
            seen = now;
        }
        data = read.Data;
        problem = read.Problem;
        return data != null;
    }

    /// <summary>"64 MB", "512 kB", "100 bytes".</summary>
    internal static string SizeText(long bytes) =>
        bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : bytes >= 1024 ? $"{bytes / 1024} kB" : $"{bytes} bytes";

    /// <summary>A read on its own thread; the waiting side looks at its progress and its result.</summary>
    sealed class PendingRead(string path, long maxBytes)
    {
        public readonly ManualResetEventSlim Done = new();
        public long Progress;
        public byte[]? Data;
        public string? Problem;

        public void Run()
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
                // The size seen before opening may be stale; the cap holds for whatever is really there. A file of the
                // size it says is read into one array of that size: no slack and no copy, so a big picture costs once.
                var buffer = new byte[(int)Math.Min(maxBytes + 1, Math.Max(stream.Length, 0))];
                int filled = 0;
                while (true)
                {
                    if (filled == buffer.Length)
                    {
                        // Full: the end of the file, or a file that grew since it was measured.
                        int next = stream.ReadByte();
                        if (next < 0) break;
                        if (buffer.Length > maxBytes)
                        {
                            Problem = $"the file is larger than {SizeText(maxBytes)}";
                            return;
                        }
                        Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, Math.Max(1 << 16, (long)buffer.Length * 2)));
                        buffer[filled++] = (byte)next;
                        Interlocked.Add(ref Progress, 1);
                        continue;
                    }
                    int n = stream.Read(buffer, filled, Math.Min(buffer.Length - filled, 1 << 20));
                    if (n == 0) break;
                    filled += n;
                    Interlocked.Add(ref Progress, n);
                }
                if (filled > maxBytes)
                {
                    Problem = $"the file is larger than {SizeText(maxBytes)}";
                    return;
                }
                Data = filled == buffer.Length ? buffer : buffer[..filled];
            }
            catch (Exception ex)
            {
                Problem = ex.Message;
            }
            finally
            {
                Done.Set();
            }
        }
    }

    // ---- Looking without opening ----------------------------------------------------------------------

    const int AtFdCwd = -100;
    const int AtSymlinkNoFollow = 0x100;
    const uint StatxType = 0x1;
    const uint StatxSize = 0x200;
    const int ENOENT = 2;
    const int ENOTDIR = 20;
    const int ELOOP = 40;

    // struct statx has one layout on every Linux architecture, unlike struct stat: 256 bytes, the mode at 28, the size at 40.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct Statx
    {
        [FieldOffset(0)] public uint Mask;
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeStatx(int dirFd, string path, int flags, uint mask, out Statx result);

    static bool statxMissing;

    static FileKind Stat(string path, bool follow, out long sizeBytes)
    {
        sizeBytes = 0;
        if (OperatingSystem.IsLinux() && !statxMissing)
        {
            try
            {
                if (NativeStatx(AtFdCwd, path, follow ? 0 : AtSymlinkNoFollow, StatxType | StatxSize, out var st) != 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno is ENOENT or ENOTDIR) return FileKind.Missing;
                    return errno == ELOOP ? FileKind.BrokenLink : FileKind.Unknown;
                }
                sizeBytes = (long)Math.Min(st.Size, long.MaxValue);
                return (st.Mode & 0xF000) switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Directory,
                    0xA000 => FileKind.SymbolicLink,
                    0x1000 => FileKind.Fifo,
                    0xC000 => FileKind.Socket,
                    0x2000 => FileKind.CharacterDevice,
                    0x6000 => FileKind.BlockDevice,
                    _ => FileKind.Unknown,
                };
            }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
            {
                // A C library older than statx: the portable look below is all there is.
                statxMissing = true;
            }
        }
        return PortableStat(path, follow, out sizeBytes);
    }

    /// <summary>What .NET alone can tell: folders and links; anything else counts as regular, as nothing finer is known.</summary>
    static FileKind PortableStat(string path, bool follow, out long sizeBytes)
    {
        sizeBytes = 0;
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                if (!follow) return FileKind.SymbolicLink;
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target == null || !target.Exists) return FileKind.BrokenLink;
                if (target is DirectoryInfo) return FileKind.Directory;
                sizeBytes = ((FileInfo)target).Length;
                return FileKind.Regular;
            }
            if (Directory.Exists(path)) return FileKind.Directory;
            if (!info.Exists) return FileKind.Missing;
            sizeBytes = info.Length;
            return FileKind.Regular;
        }
        catch (IOException)
        {
            return FileKind.BrokenLink;
        }
        catch (Exception)
        {
            return FileKind.Unknown;
        }
    }
}
