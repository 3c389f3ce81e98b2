using SlideRace.Engine;

namespace SlideRace.Tests.Ads;

/// <summary>An ad network whose every advertisement is loaded and ready at once and covers nothing; it counts the calls.</summary>
public sealed class CountingAdNetwork : IAdNetwork, IVideoAdNetwork
{
    public int Initializations { get; private set; }
    public int VideoInitializations { get; private set; }
    public int BannerRequests { get; private set; }
    public int InterstitialRequests { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int VideosShown { get; private set; }

    public void Initialize(AdIdentifiers ids) => Initializations++;
    public void Initialize(string gameId) => VideoInitializations++;
    public void RequestBanner(AdCorner corner, AdSize size, string unitId) => BannerRequests++;
    public bool IsBannerLoaded(AdCorner corner) => true;
    public HouseAd BannerCard(AdCorner corner) => null;
    public void RequestInterstitial(string unitId) => InterstitialRequests++;
    public bool IsInterstitialLoaded => true;
    public void ShowInterstitial() => InterstitialsShown++;
    public void RequestRewarded(string unitId) { }
    public void Tick(float realSeconds) { }
    public AdOverlay Overlay => null;
    public void CloseOverlay() { }
    public bool HasVideo(string placement) => true;
    public bool IsReady(string placement) => true;
    public void ShowVideo(string placement) => VideosShown++;

    /// <summary>The identifiers the start-up hands over; their values do not matter to these networks.</summary>
    public static readonly AdIdentifiers Ids = new("app", "b1", "b2", "b3", "b4", "inters", "rewarded", "game");
}
