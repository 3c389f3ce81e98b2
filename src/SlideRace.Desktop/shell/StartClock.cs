using System.Diagnostics;

namespace SlideRace.Desktop;

/// <summary>Seconds since the process started, for the start-up lines in the log.</summary>
internal static class StartClock
{
    static readonly DateTime Started = ReadStart();

    public static double Seconds => (DateTime.Now - Started).TotalSeconds;

    static DateTime ReadStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime;
        }
        catch (Exception)
        {
            return DateTime.Now;
        }
    }
}
