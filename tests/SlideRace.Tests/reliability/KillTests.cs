using SlideRace.Engine;
using Xunit.Abstractions;

namespace SlideRace.Tests.Reliability;

/// <summary>A process writing settings without pause, killed at random moments: every write it finished is kept.</summary>
[Trait("Category", "Campaign")]
[Trait("Category", "Slow")]
public sealed class KillTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-tests", Guid.NewGuid().ToString("N"));
    readonly ITestOutputHelper output;

    public KillTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    // The child's text for round N.
    static string ChurnText(int n) => new((char)('a' + n % 26), n * 7919 % 300_000);

    [Fact]
    public async Task SettingsSurviveKillsAtRandomMoments()
    {
        int kills = Campaign.Size(5, 200);
        int seed = Environment.TickCount & 0xFFFF;
        var random = new Random(seed);
        long rounds = 0;
        for (int kill = 1; kill <= kills; kill++)
        {
            int lastSaid = await RunAndKill(TimeSpan.FromMilliseconds(random.Next(0, 600)));

            var log = new MemoryLog();
            using (var store = new SqliteSettingsStore(folder, log))
            {
                string where = $"seed {seed}, kill {kill}";
                Assert.True(log.Errors.Count == 0, $"{where}: {string.Join("; ", log.Errors)}");
                Assert.Null(store.MovedAsidePath);
                int n = store.GetInt("n");
                // A round may have landed in full or in part after its last report: never less than was reported.
                Assert.True(n >= lastSaid && n <= lastSaid + 1, $"{where}: the child said {lastSaid}, the file holds {n}");
                string text = store.GetString("t");
                Assert.True(text == ChurnText(n) || text == ChurnText(n - 1), $"{where}: the text of round {n} is {text.Length} characters of '{(text.Length > 0 ? text[0] : ' ')}'");
                rounds = n;
            }
        }
        Campaign.Report(output, $"kills: seed {seed}, {kills} kills at random moments, {rounds} rounds of three writes, 0 values lost, 0 files set aside");
    }

    /// <summary>Runs the churning child, kills it after the delay, and returns the last round it reported.</summary>
    async Task<int> RunAndKill(TimeSpan delay)
    {
        int last = 0;
        string problem = null;
        var ready = new TaskCompletionSource();
        using var child = ChildProcess.StartSettingsChild(folder, new[] { "--churn" }, line =>
        {
            if (line == "ready") ready.TrySetResult();
            else if (line.StartsWith("ok ", StringComparison.Ordinal)) Volatile.Write(ref last, int.Parse(line[3..]));
            else problem ??= line;
        });
        try
        {
            await ready.Task.WaitAsync(TimeSpan.FromSeconds(60));
            await Task.Delay(delay);
        }
        finally
        {
            // Returns once the lines the child wrote before it died are read from the pipe, so "last" can be trusted.
            child.Kill();
        }
        Assert.True(problem == null, $"the child said: {problem}; {child.Errors}");
        return Volatile.Read(ref last);
    }
}
