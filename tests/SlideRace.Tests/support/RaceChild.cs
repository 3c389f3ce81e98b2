using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SlideRace.Tests;

/// <summary>
/// The test assembly run as a program of its own, to race many levels side by side: the game's race flags are
/// process-wide, so only separate processes can race at once. `dotnet SlideRace.Tests.dll races LEVEL:RIDER:SEED …`
/// prints one "race" line with the outcome of each, in order, and "done" at the end.
/// </summary>
public static class RaceChild
{
    public const string Verb = "races";

    static readonly JsonSerializerOptions Json = new() { NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != Verb)
        {
            Console.Error.WriteLine($"usage: {Verb} LEVEL:RIDER:SEED …");
            return 2;
        }
        foreach (string job in args.Skip(1))
        {
            var (level, rider, seed) = ParseJob(job);
            var outcome = RaceRun.Play(level, rider, seed);
            Console.WriteLine($"race {job} {JsonSerializer.Serialize(outcome, Json)}");
        }
        Console.WriteLine("done");
        return 0;
    }

    public static string Job(int level, RaceRider rider, int seed) => FormattableString.Invariant($"{level}:{rider}:{seed}");

    static (int, RaceRider, int) ParseJob(string job)
    {
        string[] parts = job.Split(':');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), Enum.Parse<RaceRider>(parts[1]), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    /// <summary>The outcome of a "race" line, keyed by its job.</summary>
    public static bool TryRead(string line, out string job, out RaceOutcome outcome)
    {
        job = null;
        outcome = null;
        if (!line.StartsWith("race ", StringComparison.Ordinal)) return false;
        int space = line.IndexOf(' ', 5);
        if (space < 0) return false;
        job = line[5..space];
        outcome = JsonSerializer.Deserialize<RaceOutcome>(line[(space + 1)..], Json);
        return outcome != null;
    }
}

/// <summary>Many races at once, spread over child processes that each race their share one after another.</summary>
public static class RaceProcesses
{
    /// <summary>The outcome of each job, raced by up to <paramref name="workers"/> processes side by side.</summary>
    public static IReadOnlyDictionary<string, RaceOutcome> Play(IReadOnlyList<string> jobs, int workers, TimeSpan timeout)
    {
        string self = typeof(RaceChild).Assembly.Location;
        var children = new List<ChildProcess>();
        try
        {
            int count = Math.Clamp(workers, 1, Math.Max(1, jobs.Count));
            for (int w = 0; w < count; w++)
            {
                // Dealt round so each process gets short and long levels alike.
                var share = jobs.Where((_, i) => i % count == w);
                children.Add(ChildProcess.StartDotnet(self, share.Prepend(RaceChild.Verb)));
            }
            var results = new Dictionary<string, RaceOutcome>();
            var deadline = DateTime.UtcNow + timeout;
            foreach (var child in children)
            {
                var left = deadline - DateTime.UtcNow;
                int? code = child.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero);
                Assert.True(code == 0, $"a racing process ended with {(code == null ? "its time running out" : "code " + code)}:\n{child.Errors}");
                foreach (string line in child.Output.Split('\n'))
                    if (RaceChild.TryRead(line, out string job, out var outcome)) results[job] = outcome;
            }
            foreach (string job in jobs) Assert.True(results.ContainsKey(job), $"no outcome for the race {job}");
            return results;
        }
        finally
        {
            foreach (var child in children) child.Dispose();
        }
    }
}
