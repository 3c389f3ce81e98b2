using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Counts drawn frames and simulation ticks, and every few seconds logs the drawn rate, the ticks a frame ran, the
/// frame-time percentiles and what the renderer sent to the GPU in the last frame.
/// </summary>
internal sealed class FrameRateLog
{
    const double PeriodSeconds = 5;

    readonly ILog log;
    double seconds;
    int frames;
    int ticks;

    readonly FrameStats stats = new();
    readonly DesktopRenderer renderer;

    public FrameRateLog(ILog log, DesktopRenderer renderer = null)
    {
        this.log = log;
        this.renderer = renderer;
    }

    /// <summary>Adds one drawn frame of the given real length that ran the given ticks.</summary>
    public void Add(double realSeconds, int ticksRun)
    {
        seconds += realSeconds;
        frames++;
        ticks += ticksRun;
        stats.Add((float)(realSeconds * 1000.0));
        if (seconds < PeriodSeconds) return;
        log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Drawing {frames / seconds:0.0} frames a second, {ticks / (double)frames:0.00} ticks a frame ({ticks / seconds:0.0} ticks a second); {Drawn()}; memory {Environment.WorkingSet >> 20} MB resident, {GC.GetTotalMemory(false) >> 20} MB managed ({GC.GetGCMemoryInfo().TotalCommittedBytes >> 20} MB committed)"));
        stats.Reset();
        seconds = 0;
        frames = 0;
        ticks = 0;
    }

    string Drawn() => renderer == null ? stats.Describe(0, 0) : stats.Describe(renderer.LastDrawCalls, renderer.LastDrawnVertices, renderer.SceneScale);
}
