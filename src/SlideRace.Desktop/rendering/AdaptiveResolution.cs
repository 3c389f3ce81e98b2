using System.Diagnostics;
using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Times the drawing of frames and picks the 3D scene's resolution to hold 60 frames a second. A software GL is
/// timed from the start: it is made to finish a frame before the clock is read, so the time is the real cost and
/// not the wait for the next frame. Only one frame in <see cref="SampleEvery"/> is made to finish (one in
/// <see cref="SampleEveryAtFloor"/> while the scene is at its smallest and still over budget): the wait keeps the main
/// thread from preparing the next frame while the rasteriser threads draw this one. A hardware GL is left at full
/// resolution unless its frames run long.
/// </summary>
internal sealed class AdaptiveResolution
{
    // What drawing may cost of a 1/60 s frame: the rest is the simulation, the sound and handing the picture over.
    const float BudgetMs = 13f;
    // A hardware GL slower than this on average (under 50 frames a second) is timed like a software one.
    const float SlowFrameMs = 20f;
    const double SlowSeconds = 2.0;
    /// <summary>Frames between two timed ones: enough samples for a decision every quarter second at 60 frames.</summary>
    public const int SampleEvery = 4;
    /// <summary>
    /// Frames between two timed ones while the scene is at its smallest and over budget: no step down is left, and a
    /// step up needs frames far under budget, so a timing now and then is enough to see it coming, and the other
    /// frames' drawing overlaps the next frame's preparation.
    /// </summary>
    public const int SampleEveryAtFloor = 16;

    readonly ILog log;
    readonly RenderScale scale = new(BudgetMs);
    bool timed;
    int untimed;
    double slowSince = -1;

    public AdaptiveResolution(ILog log, bool softwareGl)
    {
        this.log = log;
        timed = softwareGl;
    }

    public float Scale => scale.Value;

    /// <summary>Called once the frame is drawn, with the timestamp of its start.</summary>
    public void EndFrame(long startedTimestamp, double realSeconds)
    {
        if (!timed)
        {
            WatchForSlowFrames(realSeconds);
            return;
        }
        bool pinned = scale.Value <= RenderScale.Min && scale.AverageMs > BudgetMs;
        if (++untimed < (pinned ? SampleEveryAtFloor : SampleEvery)) return;
        untimed = 0;
        if (!GlDriver.Finish()) return;
        float ms = (float)((Stopwatch.GetTimestamp() - startedTimestamp) * 1000.0 / Stopwatch.Frequency);
        scale.Record(ms, realSeconds);
    }

    void WatchForSlowFrames(double realSeconds)
    {
        float frameMs = Raylib.GetFrameTime() * 1000f;
        if (frameMs < SlowFrameMs)
        {
            slowSince = -1;
            return;
        }
        if (slowSince < 0) slowSince = realSeconds;
        if (realSeconds - slowSince < SlowSeconds) return;
        timed = true;
        log.Info($"Frames take {frameMs:0} ms; the 3D scene's resolution now adapts to hold 60 frames a second");
    }
}
