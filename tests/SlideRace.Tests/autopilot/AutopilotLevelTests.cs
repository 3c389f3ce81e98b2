using Xunit.Abstractions;

namespace SlideRace.Tests.Autopilot;

/// <summary>
/// Every level raced over game seeds 1–10 by the fair autopilot, by the same at its casual setting, and by a rider
/// that never steers, with the row of the closing table each level prints.
/// </summary>
[Trait("Category", "Slow")]
[Collection(ProcessWideState.Name)]
public sealed class AutopilotLevelTests
{
    static readonly int[] Seeds = Enumerable.Range(1, 10).ToArray();
    readonly ITestOutputHelper output;

    public AutopilotLevelTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= SlideRace.Scenes.World.LevelDesign.All.Count; level++) data.Add(level);
        return data;
    }

    static RaceOutcome[] Race(int level, RaceRider rider)
    {
        var outcomes = new RaceOutcome[Seeds.Length];
        // One at a time: the race flags are process-wide.
        for (int i = 0; i < Seeds.Length; i++) outcomes[i] = RaceRun.Play(level, rider, Seeds[i]);
        return outcomes;
    }

    static string Row(string who, RaceOutcome[] races)
    {
        var margins = races.Where(r => r.Won).Select(r => r.MarginSeconds).OrderBy(m => m).ToArray();
        string median = margins.Length == 0 ? "-" : margins[margins.Length / 2].ToString("0.00");
        string smallest = margins.Length == 0 ? "-" : margins[0].ToString("0.00");
        return $"{who,-7} wins {races.Count(r => r.Won),2}/{races.Length}  margin min {smallest,5} median {median,5}  " +
            $"lead changes {string.Join(" ", races.Select(r => r.LeadChanges))}  rival gap {races.Max(r => r.RivalGapSeconds):0.00} s max  " +
            $"places {string.Join(" ", races.Select(r => r.Place))}  hurdles {string.Join(" ", races.Select(r => r.Hurdles))}";
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ARiderWhoRidesWellWinsEverySeedAndARiderThatNeverSteersCrossesBehindARival(int level)
    {
        var fair = Race(level, RaceRider.Fair);
        var casual = Race(level, RaceRider.Casual);
        var idle = Race(level, RaceRider.Idle);
        output.WriteLine($"level {level}");
        output.WriteLine(Row("fair", fair));
        output.WriteLine(Row("casual", casual));
        output.WriteLine(Row("idle", idle));
        foreach (var r in fair.Concat(casual).Concat(idle)) output.WriteLine("  " + r);

        Assert.All(fair.Concat(casual).Concat(idle), r => Assert.True(r.Finished, $"a race did not end: {r}"));
        Assert.All(fair, r => Assert.True(r.Won, $"the autopilot lost: {r}"));
        if (level <= 10) Assert.All(casual, r => Assert.True(r.Won, $"the casual autopilot lost: {r}"));
        Assert.All(idle, r => Assert.False(r.Won, $"a rider that never steers won: {r}"));
        Assert.All(idle, r => Assert.True(r.Place >= 2, $"a rider that never steers crossed the line first: {r}"));
        if (level >= 11) Assert.All(fair, r => Assert.InRange(r.RivalGapSeconds, 0f, 1f));
    }
}
