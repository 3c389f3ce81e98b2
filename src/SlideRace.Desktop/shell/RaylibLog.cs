using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Sends the window library's own messages to the game's log. With this in place the library also no longer
/// ends the process on a fatal error, so a failed window is reported like any other.
/// </summary>
internal static unsafe class RaylibLog
{
    static ILog target;

    public static void Install(ILog log, bool verbose)
    {
        target = log;
        // Its start-up chatter is only wanted when asked for; warnings and errors always reach the log.
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Error) target?.Error("raylib: " + message);
            else target?.Info("raylib: " + message);
        }
        catch (Exception)
        {
        }
    }
}
