/*
 * Runs the race and the menu on a level table one row longer than the planner's recipes, to show
 * that both take the level count from the table. The extended table is built once and handed in
 * through the levels option. One test lets the autopilot finish the added level, one follows the
 * unlock and Next button at the table's end, and one checks the menu's locks.
 */
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Scenes.World;
using SlideRace.State;
using static SlideRace.Scenes.World.CoinPattern;

namespace SlideRace.Tests.Scenes;

/// <summary>A level is one row of the level table: a table with one more row gives a 21st level everywhere.</summary>
[Collection(ProcessWideState.Name)]
public class LevelTableTests
{
    /// <summary>
    /// The added recipe goes through the same Build as the others, so the planner lays it out too.
    /// </summary>
    static readonly LevelDesign[] OneMoreRow = LevelPlanner.Build(LevelPlanner.Recipes
        .Append(new LevelPlanner.Recipe(5, 10, new[] { SineWave, Zigzag }, 3.0f, 14, 3.2f, 3.5f, 1, 7, 0.5f, 2))
        .ToArray());

    [Fact]
    [Trait("Category", "Slow")]
    public void TheExtraRowIsRacedToTheEndWithItsRivalsAndItsGroup()
    {
        // Level numbers count from 1 and GameLevels from 0, so level 21 is GameLevels[20].
        int last = OneMoreRow.Length;
        var race = LiveRace.Open(last, levels: OneMoreRow);
        race.Pilot.Enabled = true;
        var t = race.Test;

        Assert.Equal("Level " + last, race.Controller.lvltext.Text);
        Assert.True(race.Controller.GameLevels[last - 1].ActiveSelf);
        Assert.Equal(last, race.Controller.GameLevels.Length);
        Assert.True(race.Controller.AI2.ActiveSelf, "the row's two rivals race");
        Assert.True(t.StepUntil(() => race.Ended, maxRealSeconds: 120), "the race did not end");
        Assert.True(race.Controller.LevelCompletePanel.ActiveSelf, "the autopilot lost the extra level");
    }

    // Won on the row before the last, the last is unlocked and "Next" goes on to it; past the last, nothing is
    // unlocked and the menu opens instead of a match-making.
    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void TheNextButtonFollowsTheCount(int level, bool straightToMatchMaking)
    {
        var race = LiveRace.Open(level, levels: OneMoreRow);
        race.Test.Step();

        race.Controller.UnlockNextLevel();
        race.Controller.OnUiButtons("Next");

        // One flag serves both cases: level 20 must store key 21 as 1, while level 21 must leave
        // key 22 unset.
        Assert.Equal(straightToMatchMaking, race.Test.Settings.GetInt(LevelFacts.UnlockKey(level + 1)) == 1);
        Assert.Equal(straightToMatchMaking, CrossSceneState.matchmakeing);
    }

    [Fact]
    public void TheMenuOffersTheExtraRowBehindItsOwnLock()
    {
        // CrossSceneState is static, so values from an earlier test would otherwise carry over
        // into this menu.
        CrossSceneState.Reset();
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelFacts.UnlockKey(21), 1);
        var t = new TestHost(settings: settings);
        SlideRaceGame.Install(t.Host, new GameOptions { Levels = OneMoreRow });
        t.Step();

        var menu = t.Host.FindObjectOfType<MainSceneController>();
        Assert.Equal(20, menu.levellocks.Length);
        Assert.NotNull(menu.Levels.FindChild("Level21"));
        Assert.False(menu.Levels.FindChild("Lock21").ActiveSelf, "the stored key unlocks the extra level");
        Assert.True(menu.Levels.FindChild("Lock20").ActiveSelf);

        menu.OnSelectLevel(21);
        Assert.True(menu.AI2.ActiveSelf, "the extra level's second rival is searched for");
    }
}
