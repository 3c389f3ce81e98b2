using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;

namespace SlideRace.Tests;

/// <summary>
/// Runs whole races side by side, each worker in a load context of its own: the game's process-wide flags are
/// statics, so every worker has its own copy of them and no race sees another's. Only what the races report crosses
/// back, as plain values.
/// </summary>
public sealed class IsolatedRaces
{
    /// <summary>Loads the test's own folder's assemblies afresh; the framework's stay shared.</summary>
    sealed class Context(string folder) : AssemblyLoadContext(isCollectible: false)
    {
        protected override Assembly Load(AssemblyName name)
        {
            string path = Path.Combine(folder, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    readonly BlockingCollection<Action<MethodInfo, Type>> jobs = new();

    public IsolatedRaces(int workers)
    {
        for (int i = 0; i < workers; i++) new Thread(Work) { IsBackground = true, Name = "isolated races " + i }.Start();
    }

    /// <summary>As many workers as half the machine's cores, made once for the test run.</summary>
    public static IsolatedRaces Shared { get; } = new(Math.Clamp(Environment.ProcessorCount / 2, 1, 8));

    void Work()
    {
        string self = typeof(IsolatedRaces).Assembly.Location;
        var context = new Context(Path.GetDirectoryName(self));
        var tests = context.LoadFromAssemblyPath(self);
        var riderType = tests.GetType(typeof(RaceRider).FullName);
        var play = tests.GetType(typeof(RaceRun).FullName)
            .GetMethod(nameof(RaceRun.Play), new[] { typeof(int), riderType, typeof(int), typeof(float) });
        foreach (var job in jobs.GetConsumingEnumerable()) job(play, riderType);
    }

    /// <summary>Races the level once for each seed, all at once, in the seeds' order.</summary>
    public RaceOutcome[] Play(int level, RaceRider rider, IReadOnlyList<int> seeds)
    {
        var results = new TaskCompletionSource<RaceOutcome>[seeds.Count];
        for (int i = 0; i < seeds.Count; i++)
        {
            var done = results[i] = new TaskCompletionSource<RaceOutcome>();
            int seed = seeds[i];
            jobs.Add((play, riderType) =>
            {
                try
                {
                    object outcome = play.Invoke(null, new[] { level, Enum.ToObject(riderType, (int)rider), seed, (object)TestHost.Frame });
                    done.SetResult(Copy(outcome));
                }
                catch (TargetInvocationException ex)
                {
                    done.SetException(ex.InnerException ?? ex);
                }
                catch (Exception ex)
                {
                    done.SetException(ex);
                }
            });
        }
        return results.Select(r => r.Task.GetAwaiter().GetResult()).ToArray();
    }

    static RaceOutcome Copy(object o)
    {
        T Get<T>(string name) => (T)o.GetType().GetProperty(name).GetValue(o);
        return new RaceOutcome(Get<int>(nameof(RaceOutcome.Level)), Get<bool>(nameof(RaceOutcome.Won)), Get<int>(nameof(RaceOutcome.Coins)),
            Get<float>(nameof(RaceOutcome.MarginSeconds)), Get<bool>(nameof(RaceOutcome.Finished)), Get<int>(nameof(RaceOutcome.Hurdles)),
            Get<int>(nameof(RaceOutcome.Boosts)), Get<int>(nameof(RaceOutcome.LeadChanges)), Get<float>(nameof(RaceOutcome.RivalOnScreenShare)),
            Get<long>(nameof(RaceOutcome.RaceTicks)), Get<int>(nameof(RaceOutcome.Place)), Get<float>(nameof(RaceOutcome.RivalGapSeconds)));
    }
}
