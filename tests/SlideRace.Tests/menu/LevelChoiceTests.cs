/*
 * Follows the way from choosing a level, through the advertisement break and the rival search, to
 * the loading of "PlayScene". Choosing a level runs the break and then shows the match-making
 * screen, where the search sets find1 and, from level 11 on, find2; the menu asks for the race
 * once the flags the level needs are set. The flags live in the static CrossSceneState, so what a
 * test sets before opening the menu acts as the state left by an earlier scene. Opening the menu
 * clears the found flags, so a test that wants them set by hand must do it afterwards.
 */
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Menu;

[Collection(ProcessWideState.Name)]
public class LevelChoiceTests
{
    // The search's start step runs in the frame after the screen shows, and the menu sees a found flag in the
    // frame after it is set: the race may load up to these frames past the search's own 2.9 s to 3.5 s.
    const double Slack = 3 * TestHost.Frame;

    /// <summary>
    /// The flags are static and outlive a test, so each test case starts by clearing them.
    /// </summary>
    public LevelChoiceTests() => CrossSceneState.Reset();

    /// <summary>
    /// A property and not a field, so that each use reads the flag as it stands at that moment.
    /// </summary>
    static bool Found1 => CrossSceneState.find1;
    static bool Found2 => CrossSceneState.find2;

    // real s   0            0.5              3.0                               3 + (2.9 .. 3.5)
    //          |level 10    |interstitial    |match-making screen, banner back  |"PlayScene"
    //          adpanel on, banner hidden     adpanel off, first rival searched   (the frame after find1)
    //          AI2 stays inactive throughout; the second rival is never searched
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(99)]
    public void LevelTenRunsTheBreakThenLoadsTheRaceOnceTheFirstRivalIsFound(int seed)
    {
        // The search takes a varying time, so each seed is held to a range below and not to one
        // exact moment.
        var menu = new MenuFixture(seed).Open();
        menu.Press("Play");

        double chosen = menu.Host.Time.RealTimeSeconds;
        menu.ChooseLevel(10);
        Assert.Equal(10, CrossSceneState.LevelNo);
        Assert.False(menu.Levels.ActiveSelf);
        Assert.True(menu.AdPanel.ActiveSelf);
        Assert.False(menu.Loading.ActiveSelf);
        Assert.False(menu.AI2.ActiveSelf);
        Assert.False(menu.Test.Ads.IsBannerVisible(AdCorner.TopLeft));

        Assert.True(menu.StepUntil(() => menu.AdNetwork.Interstitials.Count > 0, 1f));
        Assert.Equal(0.5, menu.AdNetwork.Interstitials[0] - chosen, 3);
        Assert.True(menu.AdPanel.ActiveSelf);

        Assert.True(menu.StepUntil(() => menu.Loading.ActiveSelf, 3f));
        Assert.Equal(3.0, menu.Host.Time.RealTimeSeconds - chosen, 3);
        Assert.False(menu.AdPanel.ActiveSelf);
        Assert.True(menu.Test.Ads.IsBannerVisible(AdCorner.TopLeft));
        Assert.Single(menu.AdNetwork.Interstitials);
        Assert.False(menu.AI2.ActiveSelf);

        // The search is timed on the game clock, while the break above was timed on the real one.
        double shown = menu.Host.Time.TimeSeconds;
        // Taken while the menu is still up, so it can be asked about its search after "PlayScene"
        // has replaced the menu.
        var rival2 = menu.Rival2Panel;
        Assert.True(menu.StepUntil(() => menu.ActiveScene == "PlayScene", 5f));
        double loaded = menu.Host.Time.TimeSeconds - shown;
        Assert.InRange(loaded, 2.9, 3.5 + Slack);
        Assert.True(Found1);
        Assert.False(Found2);
        Assert.False(rival2.animRunning1);
        // One load is the menu's and one the race's, so a race asked for twice would show here.
        Assert.Equal(2, menu.Host.Scenes.LoadCount);
    }

    // real s   0            0.5              3.0                              3 + (2.5 .. 3.5)
    //          |level 11    |interstitial    |match-making screen              |"PlayScene", the frame after
    //          AI2 on at once                both rivals searched               the later of find1 and find2
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void LevelElevenShowsTheSecondRivalAndLoadsOnlyOnceBothAreFound(int seed)
    {
        var menu = new MenuFixture(seed).Open();
        menu.Press("Play");

        menu.ChooseLevel(11);
        Assert.True(menu.AI2.ActiveSelf);
        Assert.True(menu.StepUntil(() => menu.Loading.ActiveSelf, 3.1f));
        double shown = menu.Host.Time.TimeSeconds;

        bool bothSeen = false;
        // The five second limit ends the loop if the race never loads; the scene check after it
        // then fails instead of the test hanging.
        while (menu.ActiveScene == "MainScene" && menu.Host.Time.TimeSeconds - shown < 5)
        {
            // The load is asked for in the frame after the second flag, never before it.
            Assert.False(menu.Host.Scenes.PendingLoad != null && !bothSeen);
            // Updated after the check above, so that check sees the flags as they stood one pass
            // earlier. If the load were asked for in the same frame as the second flag, bothSeen
            // would still be false on the next pass and the check would fail. Swapping the two
            // lines would hide that.
            bothSeen = Found1 && Found2;
            menu.Step();
        }

        Assert.Equal("PlayScene", menu.ActiveScene);
        Assert.True(bothSeen);
        Assert.InRange(menu.Host.Time.TimeSeconds - shown, 2.9, 3.5 + Slack);
    }

    [Fact]
    public void TheLevelBreakCountsRealTimeWhateverTheTimeScale()
    {
        var menu = new MenuFixture().Open();
        menu.Press("Play");
        double chosen = menu.Host.Time.RealTimeSeconds;
        menu.ChooseLevel(4);
        // At this scale three real seconds move the game clock by only 0.00003 s, so a break
        // counted in game time would not end within the 3.1 s allowed below.
        menu.Host.Time.TimeScale = 0.00001f;

        Assert.True(menu.StepUntil(() => menu.Loading.ActiveSelf, 3.1f));

        Assert.Equal(3.0, menu.Host.Time.RealTimeSeconds - chosen, 3);
        Assert.Single(menu.AdNetwork.Interstitials);
        Assert.Equal(0.5, menu.AdNetwork.Interstitials[0] - chosen, 3);
    }

    /// <summary>
    /// At level 10 find1 alone is enough; at 11, 20 and 21 both flags are needed. find2 alone loads
    /// nothing at either 10 or 11.
    /// </summary>
    [Theory]
    [InlineData(10, true, false, true)]
    [InlineData(10, false, true, false)]
    [InlineData(11, true, false, false)]
    [InlineData(11, false, true, false)]
    [InlineData(11, true, true, true)]
    [InlineData(20, true, false, false)]
    [InlineData(21, true, false, false)]
    [InlineData(21, true, true, true)]
    public void TheRaceLoadsOnlyWhenTheRivalsTheLevelNeedsAreFound(int level, bool find1, bool find2, bool loads)
    {
        CrossSceneState.LevelNo = level;
        var menu = new MenuFixture().Open();

        // Set only after Open, which clears both flags.
        CrossSceneState.find1 = find1;
        CrossSceneState.find2 = find2;
        // One second is well below the shortest search of 2.9 s, so a load within it can only come
        // from the flags set by hand.
        menu.StepSeconds(1f);

        Assert.Equal(loads ? "PlayScene" : "MainScene", menu.ActiveScene);
    }

    [Fact]
    public void ReturningWithTheLevelsFlagOpensTheLevelSelectionAlsoAfterAVisitToTheProfileEditor()
    {
        CrossSceneState.lvls = true;
        var menu = new MenuFixture();
        for (int k = 2; k <= 6; k++) menu.Settings.SetInt("l" + k, 1);
        menu.Open();

        Assert.True(menu.Levels.ActiveSelf);
        Assert.False(menu.MM.ActiveSelf);
        Assert.False(menu.Loading.ActiveSelf);
        // Level 1 has no lock, so LevelLocks[0] belongs to level 2. With levels 2 to 6 stored as
        // open, k = 6 finds LevelLocks[4] off and k = 7 finds LevelLocks[5] on.
        for (int k = 2; k <= menu.LevelLocks.Length + 1; k++) Assert.Equal(k > 6, menu.LevelLocks[k - 2].ActiveSelf);

        menu.Press("Back");
        menu.Press("Profile");
        menu.Step();
        Assert.Equal("EditProfile", menu.ActiveScene);
        menu.StepSeconds(1f);
        menu.Open();

        // Opening the menu does not use the flag up, which is why the second Open lands on the
        // level selection again.
        Assert.True(CrossSceneState.lvls);
        Assert.True(menu.Levels.ActiveSelf);
        Assert.False(menu.MM.ActiveSelf);
    }

    // real s   0 (start step)      0.5               2.9 .. 3.5
    //          |match-making shown  |interstitial     |"PlayScene"
    //          no break panel, the break's last step finds the screen already up
    [Theory]
    [InlineData(8, false)]
    [InlineData(14, true)]
    public void ReturningWithTheMatchMakingFlagStartsTheSearchAtOnceWithTheInterstitialHalfASecondIn(int level, bool secondRival)
    {
        CrossSceneState.matchmakeing = true;
        CrossSceneState.LevelNo = level;
        var menu = new MenuFixture();
        // Read before Open, because Open already runs the first frame and the times below count
        // from there.
        double opened = menu.Host.Time.RealTimeSeconds;
        menu.Open();

        Assert.True(menu.Loading.ActiveSelf);
        Assert.False(menu.MM.ActiveSelf);
        Assert.False(menu.Levels.ActiveSelf);
        Assert.False(menu.AdPanel.ActiveSelf);
        Assert.Equal(secondRival, menu.AI2.ActiveSelf);
        Assert.Empty(menu.AdNetwork.Interstitials);

        Assert.True(menu.StepUntil(() => menu.ActiveScene == "PlayScene", 5f));
        Assert.Single(menu.AdNetwork.Interstitials);
        // The first frame, the one of the start step, counts too.
        Assert.Equal(0.5 + TestHost.Frame, menu.AdNetwork.Interstitials[0] - opened, 3);
        Assert.InRange(menu.Host.Time.RealTimeSeconds - opened, 2.9, 3.5 + Slack);
        Assert.True(Found1);
        // At level 8 the second rival is not searched, so find2 must still be false when the race
        // loads.
        Assert.Equal(secondRival, Found2);
    }

    [Fact]
    public void AfterNextOnTheLastLevelNothingLoadsUntilALevelIsChosen()
    {
        CrossSceneState.LevelNo = 21;
        var menu = new MenuFixture().Open();

        Assert.True(menu.MM.ActiveSelf);
        Assert.False(menu.Loading.ActiveSelf);
        // Eight seconds outlast a whole break and the longest search together, 3.0 + 3.5 s, so a
        // start that ran unseen would have reached the race by now.
        menu.StepSeconds(8f);
        Assert.Equal("MainScene", menu.ActiveScene);
        Assert.False(menu.Loading.ActiveSelf);
        Assert.Empty(menu.AdNetwork.Interstitials);

        menu.Press("Play");
        menu.ChooseLevel(3);
        // The limit is the break, the longest search and 0.1 s for the frames in between.
        Assert.True(menu.StepUntil(() => menu.ActiveScene == "PlayScene", 3f + 3.5f + 0.1f));
        Assert.Equal(3, CrossSceneState.LevelNo);
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 5)]
    [InlineData(false, 15)]
    [InlineData(true, 15)]
    public void EveryStartClearsTheFoundFlagsSoAnEarlierSearchNeverLoadsTheRace(bool levelsFlag, int level)
    {
        CrossSceneState.lvls = levelsFlag;
        CrossSceneState.LevelNo = level;
        // Both flags are set before Open, as a finished search would leave them. That would be
        // enough to load level 5 as well as level 15 if they were not cleared.
        CrossSceneState.find1 = true;
        CrossSceneState.find2 = true;
        var menu = new MenuFixture().Open();

        Assert.False(Found1);
        Assert.False(Found2);
        // A load already asked for during the start step would show here, before the scene has
        // changed.
        Assert.Null(menu.Host.Scenes.PendingLoad);
        menu.StepSeconds(5f);
        Assert.Equal("MainScene", menu.ActiveScene);
    }

    [Fact]
    public void TheMatchMakingStartClearsTheFoundFlagsBeforeItsOwnSearchSetsThem()
    {
        CrossSceneState.matchmakeing = true;
        CrossSceneState.LevelNo = 4;
        CrossSceneState.find1 = true;
        var menu = new MenuFixture().Open();

        Assert.False(Found1);
        Assert.Null(menu.Host.Scenes.PendingLoad);
        // Just short of the earliest end of a search at 2.9 s, so a race loaded by now could only
        // come from the old find1, which alone suffices at level 4.
        menu.StepSeconds(2.8f);
        Assert.Equal("MainScene", menu.ActiveScene);
    }
}
