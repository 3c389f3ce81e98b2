/*
 * Drives the resolution scale with invented frame costs on an invented clock, so no test waits for
 * real time. Each test builds a scale for a 13 ms budget, feeds it frames, mostly through Run, and
 * reads Value. The clock that Run returns goes into the next call, which keeps time moving forward
 * from one phase to the next.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class RenderScaleTests
{
    const float Budget = 13f;

    /// <summary>Feeds one frame cost every 1/60 s for the given seconds, from the given clock; returns the new clock.</summary>
    static double Run(RenderScale scale, float frameMs, double fromSeconds, double seconds)
    {
        double t = fromSeconds;
        // The count is cut to whole frames: 1 s gives 60, and 1.0 / 60.0 gives exactly one, which
        // the frame-by-frame loop in the settling test relies on.
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            t += 1.0 / 60.0;
            scale.Record(frameMs, t);
        }
        return t;
    }

    [Fact]
    public void FramesWithinTheBudgetKeepFullResolution()
    {
        var scale = new RenderScale(Budget);
        Run(scale, 11f, 0, 10);
        Assert.Equal(1f, scale.Value);
    }

    [Fact]
    public void SlowFramesStepDownWithinASecondAndNeverBelowHalf()
    {
        var scale = new RenderScale(Budget);
        double t = Run(scale, 20f, 0, 1);
        Assert.InRange(scale.Value, RenderScale.Min, 0.95f);
        Run(scale, 200f, t, 20);
        Assert.Equal(RenderScale.Min, scale.Value);
    }

    [Fact]
    public void RoomToSpareGrowsBackToFullOnlyAfterSettling()
    {
        // 0 s                   last step down          + settle              much later
        // |--slow: down to half--|--fast: held at half--|--grows a step at a time--> 1
        var scale = new RenderScale(Budget);
        // Feeding single frames leaves t at the frame that reached the minimum, so the settle time
        // counts from there. The 10 s limit ends the loop if the scale never gets that low.
        double t = 0;
        while (scale.Value > RenderScale.Min && t < 10) t = Run(scale, 40f, t, 1.0 / 60.0);
        Assert.Equal(RenderScale.Min, scale.Value);
        t = Run(scale, 5f, t, RenderScale.SettleSeconds - 0.5);
        Assert.Equal(RenderScale.Min, scale.Value);
        Run(scale, 5f, t, 10);
        Assert.Equal(1f, scale.Value);
    }

    [Fact]
    public void OneStallAmongGoodFramesDoesNotLowerTheResolution()
    {
        var scale = new RenderScale(Budget);
        double t = Run(scale, 10f, 0, 1);
        scale.Record(500f, t + 0.01);
        Run(scale, 10f, t + 0.01, 2);
        Assert.Equal(1f, scale.Value);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-4f)]
    public void NonsenseTimesAreIgnored(float frameMs)
    {
        var scale = new RenderScale(Budget);
        double t = Run(scale, 10f, 0, 1);
        // The clock still advances for 2 s here, so only the frame cost is nonsense, not the time
        // stamp.
        for (int i = 0; i < 120; i++) scale.Record(frameMs, t += 1.0 / 60.0);
        Assert.Equal(1f, scale.Value);
        Assert.True(float.IsFinite(scale.AverageMs));
    }
}
