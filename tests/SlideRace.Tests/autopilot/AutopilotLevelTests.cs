using Xunit.Abstractions;

namespace SlideRace.Tests.Autopilot;

/// <summary>
/// Every level raced over game seeds 1–10 by the fair autopilot, by the same at its casual setting, and by a rider
/// that never steers, with the row of the closing table each level prints.
/// </summary>
[Trait("Category", "Slow")]
public sealed class AutopilotLevelTests : IClassFixture<AutopilotLevelTests.Sweep>
{
    static readonly int[] Seeds = Enumerable.Range(1, 10).ToArray();
    static readonly RaceRider[] Riders = { RaceRider.Fair, RaceRider.Casual, RaceRider.Idle };
    readonly ITestOutputHelper output;
    readonly Sweep sweep;

    public AutopilotLevelTests(ITestOutputHelper output, Sweep sweep)
    {
        this.output = output;
        this.sweep = sweep;
    }

    /// <summary>
    /// Every race of the table, raced once for the class in processes of their own, side by side: in this process the
    /// race flags would allow only one race at a time.
    /// </summary>
    public sealed class Sweep
    {
        readonly IReadOnlyDictionary<string, RaceOutcome> outcomes;

        public Sweep()
        {
            var jobs = new List<string>();
            for (int level = 1; level <= SlideRace.Scenes.World.LevelDesign.All.Count; level++)
                foreach (var rider in Riders)
                    foreach (int seed in Seeds) jobs.Add(RaceChild.Job(level, rider, seed));
            outcomes = RaceProcesses.Play(jobs, Math.Clamp(Environment.ProcessorCount / 2, 1, 8), TimeSpan.FromMinutes(20));
        }

        public RaceOutcome[] Races(int level, RaceRider rider) => Seeds.Select(seed => outcomes[RaceChild.Job(level, rider, seed)]).ToArray();
    }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= SlideRace.Scenes.World.LevelDesign.All.Count; level++) data.Add(level);
        return data;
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
        var fair = sweep.Races(level, RaceRider.Fair);
        var casual = sweep.Races(level, RaceRider.Casual);
        var idle = sweep.Races(level, RaceRider.Idle);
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
