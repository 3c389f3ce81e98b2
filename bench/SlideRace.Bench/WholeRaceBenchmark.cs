using BenchmarkDotNet.Attributes;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Bench;

/// <summary>
/// A whole race of level 12 headless, the autopilot steering, from "PlayScene" loaded to the result panel: every
/// tick of the countdown, the race, the slowed finish and the pool. With the scene build, the warm process also
/// builds the race scene first. Divide the race's game time (reported as Ticks / 60 s) by the mean for "× real time".
/// </summary>
[MemoryDiagnoser]
// Enough warm-up iterations for the tiered compiler to finish: with a short run's three, much of what is measured is
// the first tier's code, two to three times slower than a game that has run for a minute.
[SimpleJob(launchCount: 1, warmupCount: 15, iterationCount: 10)]
public class WholeRaceBenchmark
{
    const int MaxTicks = 60 * 180;

    GameHost host;
    CONTROLLER controller;

    [Params(false, true)]
    public bool WithSceneBuild { get; set; }

    /// <summary>Ticks the last race took, for the "× real time" figure.</summary>
    public static long Ticks;

    [GlobalSetup]
    public void Warm()
    {
        // The first build paints the pictures and fills the mesh caches; what is measured is a warm process.
        Open();
        Race();
    }

    [IterationSetup]
    public void Setup()
    {
        if (!WithSceneBuild) Open();
    }

    [Benchmark]
    public long Race()
    {
        if (WithSceneBuild) Open();
        long ticks = 0;
        while (ticks < MaxTicks && !controller.LevelCompletePanel.ActiveSelf && !controller.LevelFailPanel.ActiveSelf)
        {
            host.Tick();
            ticks++;
        }
        if (ticks >= MaxTicks) throw new InvalidOperationException("the race did not end");
        Ticks = ticks;
        return ticks;
    }

    void Open()
    {
        CrossSceneState.Reset();
        CrossSceneState.LevelNo = 12;
        host ??= new GameHost(new HostOptions { Seed = 5, Log = new BenchLog() });
        if (host.Scenes.Names.Any()) host.LoadSceneNow("PlayScene");
        else SlideRaceGame.Install(host, new GameOptions { FirstScene = "PlayScene", Autoplay = true });
        controller = host.FindObjectOfType<CONTROLLER>();
    }
}
