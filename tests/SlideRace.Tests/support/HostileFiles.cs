/*
 * Switches on a kind's name to create one obstacle at a path, through .NET calls or, for the FIFO,
 * libc. Only the socket hands back something to dispose; the other kinds return null, which a
 * using statement accepts, and stay on disk until removed.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace SlideRace.Tests;

/// <summary>Puts things that are not regular files where the game expects one.</summary>
public static partial class HostileFiles
{
    /// <summary>Every kind <see cref="Make"/> knows.</summary>
    public static readonly string[] Kinds = { "FIFO", "device", "folder", "symlink loop", "dangling symlink", "socket" };

    /// <summary>Makes a thing of the given kind at <paramref name="path"/>; the socket stays bound until disposed.</summary>
    public static IDisposable Make(string kind, string path)
    {
        switch (kind)
        {
            case "FIFO":
                // 0x1B6 is octal 666, read and write for everyone before the umask applies. A
                // non-zero result means failure, with errno kept by SetLastError on the import.
                if (mkfifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
                return null;
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case "folder":
                Directory.CreateDirectory(path);
                return null;
            case "symlink loop":
                // Each link names the other, so following either never ends at a file. A link may
                // be made before its target exists.
                File.CreateSymbolicLink(path, path + ".loop");
                File.CreateSymbolicLink(path + ".loop", path);
                return null;
            case "dangling symlink":
                File.CreateSymbolicLink(path, path + ".nowhere");
                return null;
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
            default:
                throw new ArgumentException(kind);
        }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);
}
