namespace SlideRace.Tests.Reliability;

/// <summary>
/// The size of the fault campaign's runs: short in every test run, long with SLIDE_RACE_CAMPAIGN=1
/// (the command and the last figures are in docs/reliability.md). Nothing is skipped either way.
/// </summary>
public static class Campaign
{
    public const string Variable = "SLIDE_RACE_CAMPAIGN";

    /// <summary>True when the long forms are asked for.</summary>
    public static bool Long => Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>The short or the long figure.</summary>
    public static int Size(int shortForm, int longForm) => Long ? longForm : shortForm;

    /// <summary>Writes a result line where a campaign run can be read back: the test output and, when asked, a file.</summary>
    public static void Report(Xunit.Abstractions.ITestOutputHelper output, string line)
    {
        output?.WriteLine(line);
        string file = Environment.GetEnvironmentVariable("SLIDE_RACE_CAMPAIGN_REPORT");
        if (!string.IsNullOrEmpty(file))
            lock (typeof(Campaign)) File.AppendAllText(file, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm} {line}\n");
    }
}
