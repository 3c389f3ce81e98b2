/*
 * Pins the summary line FrameStats builds from the frame times added to it, including after a
 * reset and over ten thousand samples.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class FrameStatsTests
{
    [Fact]
    public void DescribesThePercentilesOfThePeriodAndWhatWasDrawn()
    {
        var stats = new FrameStats();
        // 95 smooth frames and 5 hitches: the median stays smooth, the tail shows the hitches.
        for (int i = 0; i < 95; i++) stats.Add(16f);
        // The 95th of the 100 sorted times is still 16, so p95 stays smooth while p99 reads 50.
        for (int i = 0; i < 5; i++) stats.Add(50f);

        string line = stats.Describe(40, 12345, 0.75f);

        Assert.Equal("frame ms p50 16.0 p95 16.0 p99 50.0 max 50.0; 40 draw calls, 12345 vertices, scene at 75 %", line);
    }

    [Fact]
    public void AnEmptyPeriodSaysZeroInsteadOfFailing()
    {
        var stats = new FrameStats();
        // Without this sample a maximum that survived the reset would go unnoticed.
        stats.Add(99f);
        stats.Reset();
        Assert.StartsWith("frame ms p50 0.0 p95 0.0 p99 0.0 max 0.0;", stats.Describe(0, 0));
    }

    [Fact]
    public void AVeryLongPeriodKeepsCountingWithoutGrowing()
    {
        var stats = new FrameStats();
        // Alternating values keep the percentiles the same even if older samples are dropped.
        for (int i = 0; i < 10000; i++) stats.Add(i % 2 == 0 ? 10f : 20f);
        Assert.Equal(10000, stats.Count);
        Assert.StartsWith("frame ms p50 10.0 p95 20.0", stats.Describe(0, 0));
    }
}
