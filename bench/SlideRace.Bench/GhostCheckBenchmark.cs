using BenchmarkDotNet.Attributes;
using SlideRace.Engine;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.Scenes.Ghosts;
using SlideRace.State;

namespace SlideRace.Bench;

/// <summary>
/// What a ghost costs the race's countdown on the main thread, beside the race scene's own load: taking the course
/// (the hurdles' and boosts' copies, the path sampled, the fingerprint) and checking a whole won run of level 1 by
/// replaying it unseen.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GhostCheckBenchmark
{
    GameHost host;
    CONTROLLER controller;
    GhostRider ghost;
    byte[] bytes;

    [GlobalSetup]
    public void RaceOnce()
    {
        string folder = Path.Combine(Path.GetTempPath(), "slide-race-ghost-bench-" + Guid.NewGuid().ToString("N"));
        CrossSceneState.Reset();
        CrossSceneState.LevelNo = 1;
        host = new GameHost(new HostOptions { Seed = 5, Log = new BenchLog() });
        SlideRaceGame.Install(host, new GameOptions { FirstScene = "PlayScene", Autoplay = true, GhostFolder = folder });
        controller = host.FindObjectOfType<CONTROLLER>();
        var rules = host.FindObjectOfType<playerC>();
        // A won run: the rivals held at the start, the bar full.
        while (!controller.PlayerMotion.Enabled) host.Tick();
        var rivals = new List<RivalMotion>();
        host.FindObjectsOfType(rivals);
        foreach (var rival in rivals) rival.Enabled = false;
        rules.health = 100;
        rules.healthBar.FillAmount = 1;
        while (controller.Reward == null) host.Tick();
        for (int i = 0; i < 3; i++) host.Tick();
        GhostStore.Flush(TimeSpan.FromSeconds(30));
        bytes = File.ReadAllBytes(GhostFile.PathOf(folder, 1));
        Directory.Delete(folder, recursive: true);
        CrossSceneState.LevelNo = 1;
        host.LoadSceneNow("PlayScene");
        controller = host.FindObjectOfType<CONTROLLER>();
        ghost = host.FindObjectOfType<GhostRider>();
        // A refused ghost would be measured stopping early.
        string refused = TakeTheCourseAndCheckTheGhost();
        if (refused != "") throw new InvalidOperationException("the ghost was refused: " + refused);
    }

    [Benchmark(Baseline = true)]
    public void LoadTheRaceScene()
    {
        CrossSceneState.LevelNo = 1;
        host.LoadSceneNow("PlayScene");
    }

    [Benchmark]
    public string TakeTheCourseAndCheckTheGhost()
    {
        var course = GhostCourse.Take(controller, controller.PlayerRoot.GetComponent<SplineAnimator>(), ghost.Path, controller.GameLevels[0], ghost.Design);
        var file = GhostFile.Decode(bytes, 1, course.Fingerprint, out string problem);
        return problem ?? GhostRun.Check(course, file) ?? "";
    }
}
