using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>Counts drawn frames and simulation ticks, and every few seconds logs the drawn rate and the ticks a frame ran.</summary>
internal sealed class FrameRateLog
{
    const double PeriodSeconds = 5;

    readonly ILog log;
    double seconds;
    int frames;
    int ticks;

    public FrameRateLog(ILog log) => this.log = log;

    /// <summary>Adds one drawn frame of the given real length that ran the given ticks.</summary>
    public void Add(double realSeconds, int ticksRun)
    {
        seconds += realSeconds;
        frames++;
        ticks += ticksRun;
        if (seconds < PeriodSeconds) return;
        log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Drawing {frames / seconds:0.0} frames a second, {ticks / (double)frames:0.00} ticks a frame ({ticks / seconds:0.0} ticks a second)"));
        seconds = 0;
        frames = 0;
        ticks = 0;
    }
}
