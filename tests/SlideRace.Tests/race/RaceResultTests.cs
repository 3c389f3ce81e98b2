/*
 * Steps a race frame by frame through its pause and its two endings, and checks when panels,
 * banners and break adverts appear and what reaches the settings store. The timing tests use a
 * fake advert network and stop one frame short of each deadline before stepping over it. The
 * saving tests swap in a store that counts writes, lives in memory or sits on disk, then compare
 * keys before and after the race. An ending is reached either by calling the controller directly
 * or by sending the player through coins, the finish line and the water.
 */
using SlideRace.Engine;
using SlideRace.State;
using SlideRace.Tests.Ads;

namespace SlideRace.Tests.Race;

/// <summary>Pause, the level-end sequences and their advertisement breaks, all timed in real time.</summary>
[Collection(ProcessWideState.Name)]
public sealed class RaceResultTests
{
    /// <summary>
    /// Turns seconds into frames: half a second is 30 steps, so 29 steps stop just before it.
    /// </summary>
    const int FramesPerSecond = 60;

    /// <summary>
    /// The menu flags and level number are static, so what an earlier test left would otherwise
    /// carry over into this race.
    /// </summary>
    public RaceResultTests() => CrossSceneState.Reset();

    /// <summary>
    /// Adverts are started before the race is built, so the fake network is already in use when the
    /// first break asks for one.
    /// </summary>
    static (RaceFixture race, FakeAdNetwork network) StartedRace(int level = 1)
    {
        var network = new FakeAdNetwork();
        var test = new TestHost(adNetwork: _ => network);
        test.Ads.StartAds(FakeAdNetwork.Ids);
        var race = new RaceFixture(test, level).BeginRacing();
        return (race, network);
    }

    /// <summary>
    /// A break may be filled by a video or an interstitial, so the sum counts breaks without
    /// depending on which kind was shown.
    /// </summary>
    static int BreakAdverts(TestHost test) => test.Ads.VideosShown + test.Ads.InterstitialsShown;

    // Real time from "Pause" (game time nearly stands still at 0.00001):
    //
    //   0 s ............ 0.5 s ............ 1 s
    //   adpanel on       break advert       pause panel, adpanel off, top-left banner back
    [Fact]
    public void PauseShowsThePausePanelOneSecondOfRealTimeLater()
    {
        var (race, _) = StartedRace();
        var test = race.Test;

        race.PressButton("Pause");

        Assert.Equal(0.00001f, test.Time.TimeScale);
        Assert.True(race.AdPanel.ActiveSelf);
        Assert.False(race.Control.ActiveSelf);
        // Frame 29 is still without an advert and frame 30, at 0.5 s, brings it; the next 29 and 1
        // frames bracket the 1 s mark in the same way.
        test.StepFrames(FramesPerSecond / 2 - 1);
        Assert.Equal(0, BreakAdverts(test));
        test.Step();
        Assert.Equal(1, BreakAdverts(test));
        test.StepFrames(FramesPerSecond / 2 - 1);
        Assert.False(race.PausePanel.ActiveSelf);
        Assert.False(test.Ads.IsBannerVisible(AdCorner.TopLeft));

        test.Step();

        Assert.True(race.PausePanel.ActiveSelf);
        Assert.False(race.AdPanel.ActiveSelf);
        Assert.Equal(0, race.Controller.adcount);
        Assert.True(test.Ads.IsBannerVisible(AdCorner.TopLeft));
    }

    [Fact]
    public void ResumeHidesThePanelAndTheBannerAndRacesOn()
    {
        var (race, _) = StartedRace();
        race.PressButton("Pause");
        race.Test.StepSeconds(1f);

        race.PressButton("Resume");

        Assert.False(race.PausePanel.ActiveSelf);
        Assert.True(race.Control.ActiveSelf);
        Assert.Equal(1f, race.Test.Time.TimeScale);
        Assert.False(race.Test.Ads.IsBannerVisible(AdCorner.TopLeft));
    }

    [Fact]
    public void ASecondPauseRequestsNoSecondBreakAdvertButStillShowsThePanel()
    {
        var (race, _) = StartedRace();
        race.PressButton("Pause");
        race.Test.StepSeconds(1f);
        race.PressButton("Resume");
        race.Test.StepSeconds(2f);

        race.PressButton("Pause");
        race.Test.StepSeconds(1f);

        // The count covers the whole race, so 1 means that the first pause used up the only advert
        // and the second pause added none.
        Assert.Equal(1, BreakAdverts(race.Test));
        Assert.True(race.PausePanel.ActiveSelf);
    }

    [Fact]
    public void ARaceCompletedAfterAPauseRequestsNoBreakAdvertBeforeItsPanel()
    {
        var (race, _) = StartedRace(level: 3);
        race.PressButton("Pause");
        race.Test.StepSeconds(1f);
        race.PressButton("Resume");

        // The pause has already had its advert, so the ending keeps its full 4.5 s wait but leaves
        // the count at 1.
        race.Controller.LevelComplete();
        race.Test.StepSeconds(4.5f);

        Assert.Equal(1, BreakAdverts(race.Test));
        Assert.True(race.LevelCompletePanel.ActiveSelf);
    }

    public static TheoryData<int, string> UnlockKeys()
    {
        var data = new TheoryData<int, string>();
        // Stops before the last level, which has no successor: level 1 expects key l2, and with 20
        // levels the final row is level 19 with l20.
        for (int level = 1; level < SlideRace.Scenes.World.LevelDesign.All.Count; level++) data.Add(level, "l" + (level + 1));
        return data;
    }

    [Theory]
    [MemberData(nameof(UnlockKeys))]
    public void WinningALevelUnlocksTheNextOnceAtTheCrossing(int level, string key)
    {
        var settings = new CountingSettings();
        var race = new RaceFixture(new TestHost(settings: settings), level).BeginRacing();
        Assert.False(settings.HasKey(key));

        WinTheCrossing(race);
        // Checked straight after the line, before the water and the panel, so the key must be
        // written by the crossing itself.
        Assert.Equal(1, settings.GetInt(key));
        race.PlayerEnters("water");
        race.Test.StepSeconds(5f);

        Assert.True(race.LevelCompletePanel.ActiveSelf);
        // Reading the value could not reveal a second write of the same 1, so the writes are
        // counted through the water and the panel.
        Assert.Equal(1, settings.Writes(key));
    }

    static void WinTheCrossing(RaceFixture race)
    {
        // The coins must come before the line, because the result is decided there. 27 are enough
        // on each level these tests run.
        for (int i = 0; i < 27; i++) race.PlayerEnters("Coin");
        race.PlayerEnters("Destination");
    }

    /// <summary>A store that counts how often each key is written.</summary>
    sealed class CountingSettings : ISettingsStore
    {
        /// <summary>
        /// Holds the values; this wrapper only adds the counting, so the race sees the behaviour of
        /// the ordinary memory store.
        /// </summary>
        readonly MemorySettingsStore inner = new();
        readonly Dictionary<string, int> writes = new();

        public int Count => inner.Count;
        public int Writes(string key) => writes.GetValueOrDefault(key);
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value)
        {
            // An unwritten key reads as 0, so the first write stores 1. Integer and string writes
            // to one key share the same counter.
            writes[key] = Writes(key) + 1;
            inner.SetInt(key, value);
        }
        public void SetString(string key, string value)
        {
            writes[key] = Writes(key) + 1;
            inner.SetString(key, value);
        }
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void Save() => inner.Save();
    }

    [Fact]
    public void AWinIsOnDiskBeforeTheResultPanelSoAClosedWindowKeepsIt()
    {
        // A fresh name for each run keeps a folder left by an earlier run from supplying the key.
        string folder = Path.Combine(Path.GetTempPath(), "slide-race-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Never disposed: the game is gone before it could close its settings.
            var settings = new SqliteSettingsStore(folder, new MemoryLog());
            int last = SlideRace.Scenes.World.LevelDesign.All.Count;
            var race = new RaceFixture(new TestHost(settings: settings), level: last - 1).BeginRacing();
            WinTheCrossing(race);
            race.Test.Step();
            Assert.False(race.LevelCompletePanel.ActiveSelf);

            // A second store on the same folder sees only what has reached the disk, while the
            // first is still open and has not been closed.
            using var afterwards = new SqliteSettingsStore(folder, new MemoryLog());
            Assert.Equal(1, afterwards.GetInt("l" + last));
        }
        finally
        {
            // The store left open may still hold its file, and a failed clean-up must not hide the
            // test's own result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void CompletingTheLastLevelWritesNoKey()
    {
        var settings = new MemorySettingsStore();
        var race = new RaceFixture(new TestHost(settings: settings), level: SlideRace.Scenes.World.LevelDesign.All.Count).BeginRacing();
        // Taken after the race has started, so keys written during set-up are not counted as
        // writes of the ending.
        int keysBefore = settings.Count;

        WinTheCrossing(race);
        race.PlayerEnters("water");
        race.Test.StepSeconds(5f);

        // Its only writes are the race's pay and records: the wallet, the best coins and the best time.
        Assert.Equal(keysBefore + 3, settings.Count);
        Assert.False(settings.HasKey("l21"));
        Assert.True(race.LevelCompletePanel.ActiveSelf);
    }

    // Real time from LevelComplete, whatever the time scale:
    //
    //   0 s ................. 3.5 s ........ 4 s ........ 4.5 s
    //   control hidden        key, adpanel    advert       result panel
    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    public void TheResultPanelComesFourAndAHalfSecondsOfRealTimeAfterTheCall(float timeScale)
    {
        var (race, _) = StartedRace(level: 5);
        race.Test.Time.TimeScale = timeScale;

        race.Controller.LevelComplete();

        Assert.False(race.Control.ActiveSelf);
        // 210 frames are 3.5 s, 59 more reach 269, and the next step makes 270, or 4.5 s. At scale
        // 0.2 only 0.9 s of game time has passed by then, so a wait in game time would miss the
        // deadline.
        race.Test.StepFrames(210);
        Assert.True(race.AdPanel.ActiveSelf);
        Assert.Equal(3, race.Controller.adcount);
        race.Test.StepFrames(59);
        Assert.False(race.LevelCompletePanel.ActiveSelf);
        race.Test.Step();
        Assert.True(race.LevelCompletePanel.ActiveSelf);
        Assert.False(race.AdPanel.ActiveSelf);
        Assert.False(race.LevelFailPanel.ActiveSelf);
        Assert.Equal(1, BreakAdverts(race.Test));
    }

    [Fact]
    public void LevelFailShowsTheFailPanelAndUnlocksNothing()
    {
        var settings = new MemorySettingsStore();
        var race = new RaceFixture(new TestHost(settings: settings), level: 6).BeginRacing();
        int keysBefore = settings.Count;

        race.Controller.LevelFail();
        Assert.False(race.Control.ActiveSelf);
        // The same 270-frame wait as for a win: the panel is still hidden at 269 and shown one
        // step later.
        race.Test.StepFrames(269);
        Assert.False(race.LevelFailPanel.ActiveSelf);
        race.Test.Step();

        Assert.True(race.LevelFailPanel.ActiveSelf);
        Assert.False(race.LevelCompletePanel.ActiveSelf);
        // Its only writes are the race's pay and records: the wallet and the best coins.
        Assert.Equal(keysBefore + 2, settings.Count);
        Assert.True(settings.HasKey(SlideRace.State.Rewards.WalletKey));
        Assert.True(settings.HasKey(SlideRace.State.Rewards.BestCoinsKey(6)));
    }
}
