/*
 * Drives a started advertising service through simulated time and checks what it shows, counts and
 * holds back. Most tests start the service, step the host far enough for an advert to load, ask
 * for one, and then read the overlay and the two counters. How long a test waits therefore decides
 * which kinds of advert are ready when it asks.
 */
using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Tests.Ads;

/// <summary>What the game relies on from the advertising service, over the house network.</summary>
[Collection(ProcessWideState.Name)]
public sealed class AdServiceTests
{
    readonly TestHost test = new();

    public AdServiceTests() => CrossSceneState.Reset();

    void Start() => test.Ads.StartAds(FakeAdNetwork.Ids);

    [Fact]
    public void AnInterstitialShowsOnlyOnceLoadedAndIsRequestedAgainAfterShowing()
    {
        Start();
        var house = (HouseAdNetwork)test.Ads.Network;

        test.Ads.ShowInterstitial();
        Assert.Equal(0, test.Ads.InterstitialsShown);
        Assert.Null(test.Ads.Overlay);

        // The extra 0.05 s carries the clock just past the load time, so frame rounding cannot
        // leave the advert still loading.
        test.StepSeconds(HouseAdNetwork.InterstitialLoadSeconds + 0.05f);
        test.Ads.ShowInterstitial();

        Assert.Equal(1, test.Ads.InterstitialsShown);
        Assert.Equal("interstitial", test.Ads.Overlay.Kind);
        // Showing uses up the loaded advert. The test asks for no other, so the one found loaded
        // below was requested by the service itself.
        Assert.False(house.IsInterstitialLoaded);
        test.StepSeconds(HouseAdNetwork.InterstitialLoadSeconds + 0.05f);
        Assert.True(house.IsInterstitialLoaded);
    }

    [Fact]
    public void AnAdvertCoveringTheScreenHoldsBackTheNextAndItIsNotCounted()
    {
        Start();
        test.StepSeconds(3.5f);
        test.Ads.ShowVideoAd();
        test.Ads.ShowInterstitial();

        Assert.Equal("video", test.Ads.Overlay.Kind);
        Assert.Equal(1, test.Ads.VideosShown);
        Assert.Equal(0, test.Ads.InterstitialsShown);
        // The refused interstitial stays loaded and can still be shown later.
        Assert.True(((HouseAdNetwork)test.Ads.Network).IsInterstitialLoaded);
    }

    /// <summary>
    /// At 2.5 s only the interstitial has loaded, so it is the fallback; by 3.5 s the video is
    /// ready too and wins.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "interstitial")]
    [InlineData(3.5f, "video")]
    public void ABreakAdvertPrefersAReadyVideo(float afterSeconds, string kind)
    {
        Start();
        test.StepSeconds(afterSeconds);

        test.Ads.ShowBreakAd();

        Assert.Equal(kind, test.Ads.Overlay.Kind);
        Assert.Equal(kind == "video" ? 1 : 0, test.Ads.VideosShown);
        Assert.Equal(kind == "video" ? 0 : 1, test.Ads.InterstitialsShown);
    }

    [Fact]
    public void OnAServiceNeverStartedEveryOperationDoesNothing()
    {
        // Four seconds is enough for adverts to load on a started service, so slow loading cannot
        // explain an empty result.
        test.StepSeconds(4f);

        test.Ads.ShowBanner(AdCorner.TopLeft);
        test.Ads.HideBanner(AdCorner.TopRight);
        test.Ads.ShowBreakAd();
        test.Ads.ShowInterstitial();
        test.Ads.ShowVideoAd();
        test.Step();

        Assert.False(test.Ads.IsStarted);
        Assert.Null(test.Ads.Overlay);
        Assert.Equal(0, test.Ads.VideosShown + test.Ads.InterstitialsShown);
        Assert.False(test.Ads.IsBannerVisible(AdCorner.TopLeft));
    }

    [Fact]
    public void TheOverlayClosesByEscape()
    {
        Start();
        test.StepSeconds(2.5f);
        test.Ads.ShowInterstitial();
        test.Step();
        Assert.True(test.Ads.OverlayVisible);

        test.Input.PressKey(Key.Escape);
        test.Step();

        Assert.False(test.Ads.OverlayVisible);
    }

    [Fact]
    public void TheOverlayClosesAfterItsDuration()
    {
        Start();
        test.StepSeconds(2.5f);
        test.Ads.ShowInterstitial();

        // Stops 0.1 s before the end, then steps 0.2 s to land 0.1 s past it, which brackets the
        // closing moment.
        test.StepSeconds(HouseAdNetwork.InterstitialSeconds - 0.1f);
        Assert.True(test.Ads.OverlayVisible);
        test.StepSeconds(0.2f);

        Assert.False(test.Ads.OverlayVisible);
    }

    [Fact]
    public void RealTimeSequencesGoOnBeneathTheOverlay()
    {
        Start();
        var race = new RaceFixture(test, level: 3).BeginRacing();

        race.PressButton("Pause");
        // At 0.6 s the video is up; at 1.0 s the pause panel has replaced the advert panel
        // although the overlay still covers the screen.
        test.StepSeconds(0.6f);
        Assert.Equal("video", test.Ads.Overlay?.Kind);
        test.StepSeconds(0.4f);

        Assert.True(test.Ads.OverlayVisible);
        Assert.True(race.PausePanel.ActiveSelf);
        Assert.False(race.AdPanel.ActiveSelf);
    }
}
