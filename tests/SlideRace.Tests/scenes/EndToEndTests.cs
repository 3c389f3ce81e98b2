/*
 * Plays one host from the menu through a won level 1 into level 2, each stage starting from what
 * the last one left. CrossSceneState carries the level number and the match-making flag between
 * scenes, so it is reset before the game is installed.
 */
using SlideRace.Autopilot;
using SlideRace.Menu;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Scenes;

[Trait("Category", "Slow")]
[Collection(ProcessWideState.Name)]
public sealed class EndToEndTests
{
    [Fact]
    public void MenuToRaceToNextLevel()
    {
        CrossSceneState.Reset();
        var t = new TestHost(seed: 3);
        SlideRaceGame.Install(t.Host);
        Assert.Equal("MainScene", t.Host.Scenes.ActiveSceneName);
        t.StepFrames(2);

        t.PressButton("Play");
        t.Step();
        t.PressButton("Level1");
        Assert.True(t.StepUntil(() => t.Host.Scenes.ActiveSceneName == "PlayScene", maxRealSeconds: 10));
        Assert.Equal(1, CrossSceneState.LevelNo);

        // The autopilot steers; the test presses the result panel's button itself.
        Assert.True(t.Log.Errors.Count == 0, string.Join("\n", t.Log.Errors));
        // The pilot is looked up only once PlayScene is active, and kept off the result panels
        // before it is enabled.
        var pilot = t.Host.FindObjectOfType<RaceAutopilot>();
        pilot.DriveResultPanels = false;
        pilot.Enabled = true;
        var controller = t.Host.FindObjectOfType<CONTROLLER>();
        // Waiting for either panel lets a lost race fail at once with its own message, not after
        // 120 seconds.
        Assert.True(t.StepUntil(() => controller.LevelCompletePanel.ActiveSelf || controller.LevelFailPanel.ActiveSelf, maxRealSeconds: 120));
        Assert.True(controller.LevelCompletePanel.ActiveSelf, "level 1 was not won");
        Assert.Equal(1, t.Settings.GetInt("l2", 0));

        controller.LevelCompletePanel.FindChild("Next").GetComponent<SlideRace.Engine.UIButton>().Click();
        t.Step();
        // Next leads through MainScene again, where the flag opens match-making without a button
        // press.
        Assert.Equal("MainScene", t.Host.Scenes.ActiveSceneName);
        Assert.True(CrossSceneState.matchmakeing);
        t.Step();
        Assert.True(t.Host.Find("Loading") != null, "the match-making screen opens at once: " + t.Host.Scenes.ActiveSceneName + " " + string.Join("\n", t.Log.Errors));
        Assert.True(t.StepUntil(() => t.Host.Scenes.ActiveSceneName == "PlayScene", maxRealSeconds: 10));
        Assert.Equal(2, CrossSceneState.LevelNo);
    }
}
