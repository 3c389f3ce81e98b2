using System.Runtime.InteropServices;

namespace SlideRace.Desktop;

/// <summary>
/// The Windows build is a windowed program, so a double-click opens no console; started from a prompt, it borrows
/// the prompt's console so that --version, --help and --verbose still print there.
/// </summary>
internal static partial class WindowsConsole
{
    const int AttachParentProcess = -1;
    const int StdOutputHandle = -11;

    /// <summary>Attaches to the parent's console unless the output already goes somewhere (a file or a pipe).</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            if (GetStdHandle(StdOutputHandle) == IntPtr.Zero) AttachConsole(AttachParentProcess);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without a console the text has nowhere to go; the game itself runs the same.
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int handle);
}
