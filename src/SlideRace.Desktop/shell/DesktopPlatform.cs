using System.Diagnostics;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>The platform on the desktop: web addresses open in the system's browser; quitting ends the window loop.</summary>
public sealed class DesktopPlatform : BasicPlatform
{
    readonly ILog log;

    public DesktopPlatform(GameHost host, ILog log) : base(host)
    {
        this.log = log;
        UrlOpener = OpenWithSystem;
    }

    /// <summary>The program that opens an address on this system.</summary>
    public static string OpenerProgram() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    void OpenWithSystem(string url)
    {
        string program = OpenerProgram();
        var start = new ProcessStartInfo(program)
        {
            // The address is one argument handed straight to the opener; no shell ever reads it.
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            if (process == null) log.Error($"Couldn't open '{url}': {program} did not start");
            else log.Info($"Opened '{url}' with {program}");
        }
        catch (Exception ex)
        {
            log.Error($"Couldn't open '{url}' with {program}: {ex.Message}");
        }
    }
}
