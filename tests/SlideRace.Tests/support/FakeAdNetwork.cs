using SlideRace.Engine;

namespace SlideRace.Tests;

/// <summary>
/// An ad network whose banners, interstitial and video are always loaded and cover nothing. It counts the calls and,
/// given a host, notes the real time of every advertisement shown, so a test can check when a break asked for it.
/// </summary>
public sealed class FakeAdNetwork : IAdNetwork, IVideoAdNetwork
{
    readonly GameHost host;

    public FakeAdNetwork(GameHost host = null) => this.host = host;

    /// <summary>The identifiers the start-up hands over; their values do not matter to this network.</summary>
    public static readonly AdIdentifiers Ids = new("app", "b1", "b2", "b3", "b4", "inters", "rewarded", "game");

    public int Initializations { get; private set; }
    public int VideoInitializations { get; private set; }
    public int BannerRequests { get; private set; }
    public int InterstitialRequests { get; private set; }
    public int InterstitialsShown => Interstitials.Count;
    public int VideosShown => Videos.Count;

    /// <summary>Real time, in seconds since start, of each interstitial and each video shown (0 without a host).</summary>
    public List<double> Interstitials { get; } = new();
    public List<double> Videos { get; } = new();

    double Now => host?.Time.RealTimeSeconds ?? 0;

    public void Initialize(AdIdentifiers ids) => Initializations++;
    public void Initialize(string gameId) => VideoInitializations++;
    public void RequestBanner(AdCorner corner, AdSize size, string unitId) => BannerRequests++;
    public bool IsBannerLoaded(AdCorner corner) => true;
    public HouseAd BannerCard(AdCorner corner) => null;
    public void RequestInterstitial(string unitId) => InterstitialRequests++;
    public bool IsInterstitialLoaded => true;
    public void ShowInterstitial() => Interstitials.Add(Now);
    public void RequestRewarded(string unitId) { }
    public void Tick(float realSeconds) { }
    public AdOverlay Overlay => null;
    public void CloseOverlay() { }
    public bool HasVideo(string placement) => true;
    public bool IsReady(string placement) => true;
    public void ShowVideo(string placement) => Videos.Add(Now);
}
