using Xunit.Abstractions;

namespace SlideRace.Tests.Autopilot;

/// <summary>Every level raced by the fair autopilot and by a rider that never steers, as the closing table prints them.</summary>
[Trait("Category", "Slow")]
[Collection(ProcessWideState.Name)]
public sealed class AutopilotLevelTests
{
    readonly ITestOutputHelper output;

    public AutopilotLevelTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= SlideRace.Scenes.World.LevelDesign.All.Count; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotWinsAndARiderThatNeverSteersLoses(int level)
    {
        var steered = RaceRun.Play(level, autopilot: true);
        var idle = RaceRun.Play(level, autopilot: false);
        output.WriteLine($"autopilot {steered}");
        output.WriteLine($"idle {idle}");
        Assert.True(steered.Finished, "the autopilot's race did not end");
        Assert.True(steered.Won, $"the autopilot lost: {steered}");
        Assert.True(idle.Finished, "the idle race did not end");
        Assert.False(idle.Won, $"a rider that never steers won: {idle}");
    }
}
