/*
 * Runs the start-up component in a host and checks what it stores in the settings, hands to the
 * advertising service and makes visible. The component acts when the host steps, so settings,
 * identifiers and a substitute network must be in place before that step. Each test builds its own
 * host for this reason, while the cross-scene state is shared and is reset before each test.
 */
using SlideRace.Ads;
using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Tests.Ads;

/// <summary>The game's start-up of the advertising service, and a race with advertising switched off.</summary>
[Collection(ProcessWideState.Name)]
public sealed class AdStartupTests
{
    static readonly AdCorner[] OtherCorners = { AdCorner.TopRight, AdCorner.BottomLeft, AdCorner.BottomRight };

    public AdStartupTests() => CrossSceneState.Reset();

    /// <summary>
    /// Adds the component and steps one frame, which is when it does its work. Anything it reads,
    /// such as RemoveAds, must be set before this call.
    /// </summary>
    static InitializeAdsManager StartUp(TestHost test)
    {
        var startUp = new InitializeAdsManager();
        test.Add(new GameObject("AdsManager") { Components = { startUp } });
        test.Step();
        return startUp;
    }

    [Fact]
    public void WithoutTheKeyTheStartUpStoresZeroAndShowsOnlyTheTopLeftBannerOnceLoaded()
    {
        var test = new TestHost();

        StartUp(test);

        Assert.True(test.Settings.HasKey("RemoveAds"));
        // The fallback of -1 tells a stored zero from a missing key.
        Assert.Equal(0, test.Settings.GetInt("RemoveAds", -1));
        Assert.True(test.Ads.IsStarted);
        // One frame after start-up the banner has been asked for but is not loaded, so it must not
        // count as visible yet.
        Assert.False(test.Ads.IsBannerVisible(AdCorner.TopLeft));
        test.StepSeconds(HouseAdNetwork.BannerLoadSeconds + 0.05f);
        Assert.True(test.Ads.IsBannerVisible(AdCorner.TopLeft));
        Assert.All(OtherCorners, c => Assert.False(test.Ads.IsBannerVisible(c)));
    }

    [Fact]
    public void TheEightIdentifiersAreHandedOverUnchanged()
    {
        var test = new TestHost();
        // Each identifier has a different value, so two swapped fields would fail the comparison.
        var startUp = new InitializeAdsManager
        {
            AppID = "app-1",
            BannerID1 = "tl",
            BannerID2 = "tr",
            BannerID3 = "bl",
            BannerID4 = "br",
            IntersID = "inters-9",
            RewardedID = "reward-3",
            GameID = "game-7",
        };
        test.Add(new GameObject("AdsManager") { Components = { startUp } });

        test.Step();

        Assert.Equal(new AdIdentifiers("app-1", "tl", "tr", "bl", "br", "inters-9", "reward-3", "game-7"), test.Ads.Identifiers);
    }

    [Fact]
    public void WithRemoveAdsSetNothingStarts()
    {
        var test = new TestHost();
        test.Settings.SetInt("RemoveAds", 1);

        StartUp(test);
        test.StepSeconds(5f);

        Assert.Equal(1, test.Settings.GetInt("RemoveAds"));
        Assert.False(test.Ads.IsStarted);
        Assert.False(test.Ads.IsBannerVisible(AdCorner.TopLeft));
    }

    [Fact]
    public void WithRemoveAdsSetARaceStillReachesItsPanelsWithoutAdvertising()
    {
        var test = new TestHost();
        test.Settings.SetInt("RemoveAds", 1);
        StartUp(test);
        var race = new RaceFixture(test, level: 2).BeginRacing();

        race.PressButton("Pause");
        test.StepSeconds(1f);
        Assert.True(race.PausePanel.ActiveSelf);
        race.PressButton("Resume");
        race.Controller.LevelComplete();
        // Gathered over all 270 frames, because an overlay that opened and closed again would
        // escape a check made only at the end.
        bool covered = false;
        for (int i = 0; i < 270; i++)
        {
            test.Step();
            covered |= test.Ads.OverlayVisible;
        }

        Assert.True(race.LevelCompletePanel.ActiveSelf);
        Assert.False(covered);
        Assert.Equal(0, test.Ads.VideosShown + test.Ads.InterstitialsShown);
        Assert.All(new[] { AdCorner.TopLeft, AdCorner.TopRight, AdCorner.BottomLeft, AdCorner.BottomRight },
            c => Assert.False(test.Ads.IsBannerVisible(c)));
    }

    [Fact]
    public void ASecondStartUpShowsTheTopLeftBannerAgainWithoutStartingTheNetworksAgain()
    {
        var network = new FakeAdNetwork();
        // The factory returns the same network object the test holds, so its counters cover both
        // scene loads.
        var test = new TestHost(adNetwork: _ => network);
        // Each load of the scene builds a new start-up component, so the second load repeats the
        // start-up on a service that is already running.
        test.Host.Scenes.Register("MainScene", host => host.Add(new GameObject("AdsManager") { Components = { new InitializeAdsManager() } }));
        test.LoadScene("MainScene");
        test.Step();
        // A race hides the banner.
        test.Ads.HideBanner(AdCorner.TopLeft);

        test.LoadScene("MainScene");
        test.Step();

        Assert.Equal(1, network.Initializations);
        Assert.Equal(1, network.VideoInitializations);
        // One request for each of the four corners. A second round of requests would make eight.
        Assert.Equal(4, network.BannerRequests);
        Assert.True(test.Ads.IsBannerVisible(AdCorner.TopLeft));
        Assert.All(OtherCorners, c => Assert.False(test.Ads.IsBannerVisible(c)));
    }

    [Fact]
    public void TheInstalledGameHandsItsOwnCardsToTheHouseNetwork()
    {
        var t = new TestHost();
        var house = Assert.IsType<HouseAdNetwork>(t.Ads.Network);
        // Checked before the install, so the equality below shows that installing replaced the
        // cards the network began with.
        Assert.Equal("Advertisement", house.Cards[0].Title);

        SlideRaceGame.Install(t.Host);

        Assert.Equal(HouseAds.Cards, house.Cards);
    }
}
