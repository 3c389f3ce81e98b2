using System.Diagnostics;
using System.Globalization;

namespace SlideRace.Engine;

/// <summary>
/// Frame times of the window collected over a few seconds, and one log line per period with the frame rate,
/// the frame-time percentiles and what the last frame sent to the GPU. Allocates nothing per frame.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Seconds between two log lines.</summary>
    public const double PeriodSeconds = 5.0;

    // Room for a period at a few hundred frames per second; beyond that the oldest frames of the period are lost.
    readonly float[] frames = new float[4096];
    readonly float[] sorted = new float[4096];
    readonly ILog log;
    long lastStamp;
    long periodStart;
    int count;
    int total;

    public FrameStats(ILog log)
    {
        this.log = log;
    }

    /// <summary>The last line written, for tests and the screenshot tool.</summary>
    public string LastLine { get; private set; }

    /// <summary>Marks the end of a frame; logs a line when a period is over.</summary>
    public void EndFrame(int drawCalls, int vertices, float sceneScale = 1f)
    {
        long now = Stopwatch.GetTimestamp();
        if (lastStamp == 0)
        {
            lastStamp = periodStart = now;
            return;
        }
        Add((float)((now - lastStamp) * 1000.0 / Stopwatch.Frequency));
        lastStamp = now;
        double elapsed = (now - periodStart) / (double)Stopwatch.Frequency;
        if (elapsed < PeriodSeconds) return;
        LastLine = Summary(elapsed, drawCalls, vertices, sceneScale);
        log.Info(LastLine);
        periodStart = now;
        count = 0;
        total = 0;
    }

    /// <summary>Records one frame's duration in milliseconds.</summary>
    public void Add(float milliseconds)
    {
        frames[count % frames.Length] = milliseconds;
        count++;
        total++;
    }

    /// <summary>"fps …; frame ms p50 … p95 … p99 … max …; N draw calls, M vertices, scene at S %" over the frames recorded so far.</summary>
    public string Summary(double elapsedSeconds, int drawCalls, int vertices, float sceneScale = 1f)
    {
        int n = Math.Min(count, frames.Length);
        Array.Copy(frames, sorted, n);
        Array.Sort(sorted, 0, n);
        double fps = elapsedSeconds > 0 ? total / elapsedSeconds : 0;
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "fps {0:0.0}; frame ms p50 {1:0.0} p95 {2:0.0} p99 {3:0.0} max {4:0.0}; {5} draw calls, {6} vertices, scene at {7:0} %",
            fps, Percentile(n, 0.50), Percentile(n, 0.95), Percentile(n, 0.99), n > 0 ? sorted[n - 1] : 0f, drawCalls, vertices, sceneScale * 100f);
    }

    float Percentile(int n, double p)
    {
        if (n == 0) return 0f;
        int i = (int)Math.Ceiling(p * n) - 1;
        return sorted[Math.Clamp(i, 0, n - 1)];
    }
}
