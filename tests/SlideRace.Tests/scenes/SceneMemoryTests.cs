using System.Runtime.CompilerServices;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.State;

namespace SlideRace.Tests.Scenes;

/// <summary>
/// Race after race in one process: nothing of a race scene outlives it once another scene is loaded, so the
/// heap does not grow with the number of races played.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class SceneMemoryTests
{
    [Fact]
    public void NothingOfAnOldRaceStaysAliveAfterTheNextRacesAndMenus()
    {
        CrossSceneState.Reset();
        CrossSceneState.LevelNo = 3;
        var test = new TestHost(seed: 9);
        SlideRaceGame.Install(test.Host, new GameOptions { FirstScene = "PlayScene", Autoplay = true });
        test.StepFrames(90);
        int raceRoots = test.Host.SceneRoots.Count;
        var firstRace = WatchScene(test.Host);

        for (int race = 0; race < 6; race++)
        {
            CrossSceneState.LevelNo = 1 + race * 3;
            test.LoadScene(race % 2 == 0 ? "MainScene" : "PlayScene");
            test.StepFrames(90);
        }
        test.LoadScene("PlayScene");
        test.StepFrames(90);

        Assert.Equal(raceRoots, test.Host.SceneRoots.Count);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var kept = firstRace.Where(w => w.Reference.IsAlive).Select(w => w.Name).ToList();
        Assert.True(kept.Count == 0, $"{kept.Count} objects and components of the first race are still alive: {string.Join(", ", kept.Take(20))}");
    }

    /// <summary>Weak references to every object and component of the loaded scene, made where no local keeps them.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<(string Name, WeakReference Reference)> WatchScene(GameHost host)
    {
        var watched = new List<(string, WeakReference)>();
        var walk = new Stack<GameObject>(host.SceneRoots);
        while (walk.Count > 0)
        {
            var go = walk.Pop();
            watched.Add((go.Name, new WeakReference(go)));
            foreach (var component in go.Components) watched.Add((go.Name + "/" + component.GetType().Name, new WeakReference(component)));
            foreach (var child in go.Transform.Children) walk.Push(child.GameObject);
        }
        Assert.True(watched.Count > 500, $"only {watched.Count} objects and components watched");
        return watched;
    }
}
