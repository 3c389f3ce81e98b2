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
[ShortRunJob]
public class RaceSceneBenchmark
{
    GameHost host;

    [IterationSetup]
    public void StartRace()
    {
        CrossSceneState.Reset();
        MainSceneController.LevelNo = 12;
        host = new GameHost(new HostOptions { Seed = 5, Log = new BenchLog() });
        SlideRaceGame.Install(host, new GameOptions { FirstScene = "PlayScene" });
        // Past the countdown and the riders' first seconds on the slide.
        for (int i = 0; i < 330; i++) host.Tick();
    }

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(600)]
    public void RaceTick() => host.Tick();
}
