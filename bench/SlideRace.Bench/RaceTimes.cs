using System.Diagnostics;
using System.Runtime.InteropServices;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Bench;

/// <summary>
/// Races level 12 headless again and again in one warm process, the autopilot steering, and prints each race's
/// wall time and the main thread's own processor time, and the best of each: on a machine shared with other work
/// the processor time is the game's cost without the waits for a core. Run with <c>-- race-times [races]</c>.
/// </summary>
internal static class RaceTimes
{
    const int MaxTicks = 60 * 180;

    public static void Run(int races)
    {
        CrossSceneState.Reset();
        CrossSceneState.LevelNo = 12;
        var host = new GameHost(new HostOptions { Seed = 5, Log = new BenchLog() });
        SlideRaceGame.Install(host, new GameOptions { FirstScene = "PlayScene", Autoplay = true });
        double bestWall = double.MaxValue, bestCpu = double.MaxValue;
        long ticks = 0;
        for (int r = 0; r < races; r++)
        {
            if (r > 0)
            {
                CrossSceneState.Reset();
                CrossSceneState.LevelNo = 12;
                host.LoadSceneNow("PlayScene");
            }
            var controller = host.FindObjectOfType<CONTROLLER>();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            double cpu = ThreadMilliseconds();
            var wall = Stopwatch.StartNew();
            ticks = 0;
            while (ticks < MaxTicks && !controller.LevelCompletePanel.ActiveSelf && !controller.LevelFailPanel.ActiveSelf)
            {
                host.Tick();
                ticks++;
            }
            double wallMs = wall.Elapsed.TotalMilliseconds;
            double cpuMs = ThreadMilliseconds() - cpu;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            bestWall = Math.Min(bestWall, wallMs);
            bestCpu = Math.Min(bestCpu, cpuMs);
            Console.WriteLine($"race {r + 1}: {ticks} ticks, {wallMs:0.0} ms wall, {cpuMs:0.0} ms on the main thread, {allocated / 1024.0:0.0} KB allocated");
        }
        double play = ticks / 60.0 * 1000;
        Console.WriteLine($"best: {bestWall:0.0} ms wall = {play / bestWall:0} x real time; {bestCpu:0.0} ms on the main thread = {play / bestCpu:0} x; {bestCpu * 1000 / ticks:0.0} us a tick");
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    // The calling thread's processor time, from the system's per-thread clock.
    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    const int ThreadCpuClock = 3;

    static double ThreadMilliseconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return 0;
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }
}
