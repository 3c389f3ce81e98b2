using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// What happens when the X server goes away under a running game. Xlib's own answer is to print a line on the
/// terminal and end the process at once; instead the game logs one line, writes its settings and exits.
/// </summary>
public static unsafe class DisplayLoss
{
    /// <summary>Exit code when the display went away: the same as having none.</summary>
    public const int ExitCode = DesktopApp.ExitUsage;

    static ILog log;
    static Action beforeExit;
    static int lost;

    [DllImport("libX11.so.6")]
    static extern IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    /// <summary>Takes over Xlib's handler of a lost connection; <paramref name="writeSettings"/> runs before the exit.</summary>
    public static void Install(ILog log, Action writeSettings)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        DisplayLoss.log = log;
        beforeExit = writeSettings;
        try
        {
            XSetIOErrorHandler(&OnConnectionLost);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Error($"Losing the display could not be watched for: {ex.Message}");
        }
    }

    // Xlib ends the process if this returns, so it never does: it exits itself once the settings are written.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnConnectionLost(IntPtr display)
    {
        // A second connection (the shell's own) may lose the server at the same moment: the first one exits.
        if (Interlocked.Exchange(ref lost, 1) == 1)
        {
            Thread.Sleep(Timeout.Infinite);
            return 0;
        }
        try
        {
            log?.Error("The display went away (the connection to the X server was lost); settings written, exiting");
            beforeExit?.Invoke();
        }
        catch (Exception ex)
        {
            log?.Error($"Writing the settings after losing the display failed: {ex.Message}");
        }
        (log as FileLog)?.Flush();
        Console.Error.WriteLine("Slide Race: the display went away; settings written, exiting.");
        Environment.Exit(ExitCode);
        return 0;
    }
}
