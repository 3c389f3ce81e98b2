using System.Globalization;

namespace SlideRace.Engine;

/// <summary>
/// Frame times collected over a period, summed up as percentiles for the frame-rate log line, with what the last
/// frame sent to the GPU. Allocates nothing per frame.
/// </summary>
public sealed class FrameStats
{
    // Room for a period at a few hundred frames per second; beyond that the oldest frames of the period are overwritten.
    readonly float[] frames = new float[4096];
    readonly float[] sorted = new float[4096];
    int count;

    /// <summary>Frames recorded since the last reset.</summary>
    public int Count => count;

    /// <summary>Records one frame's duration in milliseconds.</summary>
    public void Add(float milliseconds)
    {
        frames[count % frames.Length] = milliseconds;
        count++;
    }

    /// <summary>Forgets the period's frames.</summary>
    public void Reset() => count = 0;

    /// <summary>"frame ms p50 … p95 … p99 … max …; N draw calls, M vertices, scene at S %" over the frames recorded since the reset.</summary>
    public string Describe(int drawCalls, int vertices, float sceneScale = 1f)
    {
        int n = Math.Min(count, frames.Length);
        Array.Copy(frames, sorted, n);
        Array.Sort(sorted, 0, n);
        return string.Format(CultureInfo.InvariantCulture,
            "frame ms p50 {0:0.0} p95 {1:0.0} p99 {2:0.0} max {3:0.0}; {4} draw calls, {5} vertices, scene at {6:0} %",
            Percentile(n, 0.50), Percentile(n, 0.95), Percentile(n, 0.99), n > 0 ? sorted[n - 1] : 0f, drawCalls, vertices, sceneScale * 100f);
    }

    float Percentile(int n, double p)
    {
        if (n == 0) return 0f;
        int i = (int)Math.Ceiling(p * n) - 1;
        return sorted[Math.Clamp(i, 0, n - 1)];
    }
}
