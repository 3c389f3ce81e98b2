/*
 * Presses the race screens' buttons and checks the resulting scene loads, static menu flags and
 * time scale. The scene tests open a race whose scene names are registered with a recording
 * callback, pause it for a real second, press one button and read the record after the next step.
 * The menu flags are static and outlive a test, so the constructor resets them before each case.
 * The camera tests call the controller directly.
 */
using SlideRace.Menu;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Race;

/// <summary>The race screens' button dispatch, the flags it leaves for the menu, and the camera switch.</summary>
[Collection(ProcessWideState.Name)]
public sealed class RaceButtonTests
{
    public RaceButtonTests() => CrossSceneState.Reset();

    /// <summary>A race whose two scene names are registered; each load records the menu flags as the new scene sees them.</summary>
    static RaceFixture RaceWithScenes(int level, List<string> loads)
    {
        var test = new TestHost();
        // The callback reads the flags while the scene loads, so a flag set only after the load
        // would be recorded with its old value.
        foreach (var name in new[] { "MainScene", "PlayScene" })
            test.Host.Scenes.Register(name, _ => loads.Add($"{name} lvls={CrossSceneState.lvls} matchmakeing={CrossSceneState.matchmakeing} LevelNo={CrossSceneState.LevelNo}"));
        return new RaceFixture(test, level).BeginRacing();
    }

    public static TheoryData<string, int, string> SceneButtons()
    {
        // Taken from the level list so that the boundary rows follow its length: with 20 levels,
        // Next on 19 leads to 20, and Next on 20 leaves LevelNo at 21.
        int last = SlideRace.Scenes.World.LevelDesign.All.Count;
        return new()
        {
            { "Restart", 5, "PlayScene lvls=False matchmakeing=False LevelNo=5" },
            { "MainScene", 5, "MainScene lvls=False matchmakeing=False LevelNo=5" },
            { "Levels", 5, "MainScene lvls=True matchmakeing=False LevelNo=5" },
            { "Next", 5, "MainScene lvls=False matchmakeing=True LevelNo=6" },
            { "Next", last - 1, $"MainScene lvls=False matchmakeing=True LevelNo={last}" },
            // Past the last level the menu opens instead of a match-making.
            { "Next", last, $"MainScene lvls=False matchmakeing=False LevelNo={last + 1}" },
        };
    }

    [Theory]
    [MemberData(nameof(SceneButtons))]
    public void SceneButtonsLoadTheirSceneWithTheMenuFlagsInPlace(string button, int level, string expectedLoad)
    {
        var loads = new List<string>();
        var race = RaceWithScenes(level, loads);
        race.PressButton("Pause");
        race.Test.StepSeconds(1f);

        race.PressButton(button);
        Assert.Empty(loads);
        // A press only requests the load; the scene opens during this step, which is why the list
        // is still empty just before it.
        race.Test.Step();

        Assert.Equal(new[] { expectedLoad }, loads);
    }

    /// <summary>
    /// The pause has already set 0.00001, so Next leaves the paused scale in place while the other
    /// three put it back to 1.
    /// </summary>
    [Theory]
    [InlineData("Restart", 1f)]
    [InlineData("MainScene", 1f)]
    [InlineData("Levels", 1f)]
    [InlineData("Next", 0.00001f)]
    public void SceneButtonsPressedWhilePausedSetTheTimeScale(string button, float expected)
    {
        var race = RaceWithScenes(5, new List<string>());
        race.PressButton("Pause");
        race.Test.StepSeconds(1f);

        race.PressButton(button);

        Assert.Equal(expected, race.Test.Time.TimeScale);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("pause")]
    [InlineData("Pause ")]
    [InlineData("Quit")]
    public void UnknownOrMissingNamesChangeNothing(string name)
    {
        var loads = new List<string>();
        var race = RaceWithScenes(8, loads);
        // Neither the running 1 nor the pause's 0.00001, so a write by either path would show.
        race.Test.Time.TimeScale = 0.2f;

        race.Controller.OnUiButtons(name);
        race.Test.StepSeconds(2f);

        Assert.Empty(loads);
        Assert.Equal(0.2f, race.Test.Time.TimeScale);
        Assert.Equal(8, CrossSceneState.LevelNo);
        Assert.False(CrossSceneState.lvls);
        Assert.False(CrossSceneState.matchmakeing);
        Assert.Equal(0, race.Controller.adcount);
        Assert.True(race.Control.ActiveSelf);
        Assert.False(race.AdPanel.ActiveSelf);
        Assert.False(race.PausePanel.ActiveSelf);
    }

    [Fact]
    public void ChangeCamSwapsTheTwoCameras()
    {
        var race = new RaceFixture(new TestHost()).Begin();

        race.Controller.changeCam();
        Assert.False(race.Cam[0].ActiveSelf);
        Assert.True(race.Cam[1].ActiveSelf);

        race.Controller.changeCam();
        Assert.True(race.Cam[0].ActiveSelf);
        Assert.False(race.Cam[1].ActiveSelf);
    }

    [Fact]
    public void ChangeCamWithBothCamerasOffShowsTheFirst()
    {
        var race = new RaceFixture(new TestHost()).Begin();
        // The second camera starts inactive, so both are now off; toggling each one separately
        // would turn both on.
        race.Cam[0].SetActive(false);

        race.Controller.changeCam();

        Assert.True(race.Cam[0].ActiveSelf);
        Assert.False(race.Cam[1].ActiveSelf);
    }
}
