using Xunit.Abstractions;

namespace SlideRace.Tests.Autopilot;

[Trait("Category", "Slow")]
public sealed class AutopilotLevelTests
{
    readonly ITestOutputHelper output;

    public AutopilotLevelTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= 20; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void AutopilotWinsAndARiderThatNeverSteersLoses(int level)
    {
        var steered = RaceRun.Play(level, autopilot: true);
        var idle = RaceRun.Play(level, autopilot: false);
        output.WriteLine($"level {level}: autopilot coins {steered.Coins}, margin {steered.MarginSeconds:0.00} s, hurdles {steered.Hurdles}, boosts {steered.Boosts}; never steering coins {idle.Coins}, margin {idle.MarginSeconds:0.00} s, hurdles {idle.Hurdles}, boosts {idle.Boosts}");
        Assert.True(steered.Finished, "the autopilot's race did not end");
        Assert.True(steered.Won, $"the autopilot lost level {level} with {steered.Coins} coins and a margin of {steered.MarginSeconds:0.00} s");
        Assert.True(idle.Finished, "the idle race did not end");
        Assert.False(idle.Won, $"a rider that never steers won level {level} with {idle.Coins} coins");
    }
}
