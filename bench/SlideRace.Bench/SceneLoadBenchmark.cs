using BenchmarkDotNet.Attributes;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.State;

namespace SlideRace.Bench;

/// <summary>Loading a scene in a warm process (pictures painted, mesh caches full): the race of level 12 and the menu.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SceneLoadBenchmark
{
    GameHost host;

    [Params("PlayScene", "MainScene")]
    public string Scene { get; set; }

    [GlobalSetup]
    public void Warm()
    {
        CrossSceneState.Reset();
        CrossSceneState.LevelNo = 12;
        host = new GameHost(new HostOptions { Seed = 5, Log = new BenchLog() });
        SlideRaceGame.Install(host, new GameOptions { FirstScene = Scene });
        host.LoadSceneNow(Scene);
    }

    [Benchmark]
    public void Load()
    {
        CrossSceneState.LevelNo = 12;
        host.LoadSceneNow(Scene);
    }
}
