using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class FrameStatsTests
{
    [Fact]
    public void SummaryGivesRateAndPercentilesOfThePeriod()
    {
        var stats = new FrameStats(new MemoryLog());
        // 95 smooth frames and 5 hitches: the median stays smooth, the tail shows the hitches.
        for (int i = 0; i < 95; i++) stats.Add(16f);
        for (int i = 0; i < 5; i++) stats.Add(50f);

        string line = stats.Summary(2.0, 40, 12345, 0.75f);

        Assert.Equal("fps 50.0; frame ms p50 16.0 p95 16.0 p99 50.0 max 50.0; 40 draw calls, 12345 vertices, scene at 75 %", line);
    }

    [Fact]
    public void AnEmptyPeriodSaysZeroInsteadOfFailing()
    {
        var stats = new FrameStats(new MemoryLog());
        Assert.StartsWith("fps 0.0; frame ms p50 0.0 p95 0.0 p99 0.0 max 0.0;", stats.Summary(0, 0, 0));
    }

    [Fact]
    public void AVeryLongPeriodKeepsCountingWithoutGrowing()
    {
        var stats = new FrameStats(new MemoryLog());
        for (int i = 0; i < 10000; i++) stats.Add(i % 2 == 0 ? 10f : 20f);
        Assert.StartsWith("fps 1000.0; frame ms p50 10.0 p95 20.0", stats.Summary(10.0, 0, 0));
    }
}
