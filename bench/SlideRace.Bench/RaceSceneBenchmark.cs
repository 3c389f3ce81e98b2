using BenchmarkDotNet.Attributes;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.State;

namespace SlideRace.Bench;

/// <summary>
/// One simulation tick of the real race scene with two rivals (level 12), racing, drawing excluded: every component,
/// the timed sequences, contacts and the per-tick log lines. Each iteration starts a fresh race and measures
/// ten seconds of it; the allocation column should read zero once racing.
/// </summary>
[MemoryDiagnoser]
// Enough warm-up iterations for the tiered compiler to finish: with a short run's three, much of what is measured is
// the first tier's code, two to three times slower than a game that has run for a minute.
[SimpleJob(launchCount: 1, warmupCount: 15, iterationCount: 10)]
public class RaceSceneBenchmark
{
    GameHost host;

    [IterationSetup]
    public void StartRace()
    {
        CrossSceneState.Reset();
        CrossSceneState.LevelNo = 12;
        host = new GameHost(new HostOptions { Seed = 5, Log = new BenchLog() });
        SlideRaceGame.Install(host, new GameOptions { FirstScene = "PlayScene" });
        // Past the countdown and the riders' first seconds on the slide.
        for (int i = 0; i < 330; i++) host.Tick();
    }

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(600)]
    public void RaceTick() => host.Tick();
}
