using SlideRace.Engine;

namespace SlideRace.Tests.Menu;

/// <summary>
/// An ad network whose banners, interstitial and video are always loaded and cover nothing; it notes the real time
/// of every advertisement shown, so a test can check when a break asked for it.
/// </summary>
public sealed class RecordingAdNetwork : IAdNetwork, IVideoAdNetwork
{
    readonly GameHost host;

    public RecordingAdNetwork(GameHost host) => this.host = host;

    /// <summary>Real time, in seconds since start, of each interstitial and each video shown.</summary>
    public List<double> Interstitials { get; } = new();
    public List<double> Videos { get; } = new();

    public void Initialize(AdIdentifiers ids) { }
    public void Initialize(string gameId) { }
    public void RequestBanner(AdCorner corner, AdSize size, string unitId) { }
    public bool IsBannerLoaded(AdCorner corner) => true;
    public HouseAd BannerCard(AdCorner corner) => null;
    public void RequestInterstitial(string unitId) { }
    public bool IsInterstitialLoaded => true;
    public void ShowInterstitial() => Interstitials.Add(host.Time.RealTimeSeconds);
    public void RequestRewarded(string unitId) { }
    public void Tick(float realSeconds) { }
    public AdOverlay Overlay => null;
    public void CloseOverlay() { }
    public bool HasVideo(string placement) => true;
    public bool IsReady(string placement) => true;
    public void ShowVideo(string placement) => Videos.Add(host.Time.RealTimeSeconds);
}
