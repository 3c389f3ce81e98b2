namespace SlideRace.Engine;

/// <summary>Screen corner of a banner.</summary>
public enum AdCorner { TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>Banner size: the standard strip at the top corners, the medium rectangle at the bottom ones.</summary>
public enum AdSize { Banner, MediumRectangle }

/// <summary>The identifiers handed to the advertising networks at start-up.</summary>
public sealed record AdIdentifiers(
    string AppID, string BannerID1, string BannerID2, string BannerID3, string BannerID4,
    string IntersID, string RewardedID, string GameID);

/// <summary>
/// The advertising service the game calls. Every operation returns at once, reports nothing and calls nothing
/// back; an advertisement covers the screen by itself; on a service never started each operation does nothing.
/// </summary>
public interface IAdService
{
    bool IsStarted { get; }
    void StartAds(AdIdentifiers ids);
    void ShowBanner(AdCorner corner);
    void HideBanner(AdCorner corner);
    /// <summary>The video placement if a video is ready, else the interstitial.</summary>
    void ShowBreakAd();
    /// <summary>Shows a loaded interstitial, then requests the next one in every case.</summary>
    void ShowInterstitial();
    /// <summary>Shows the video placement if it holds a video, ready or not.</summary>
    void ShowVideoAd();
}

/// <summary>What covers the screen while an advertisement shows.</summary>
public sealed class AdOverlay
{
    public AdOverlay(string kind, HouseAd card, float durationSeconds)
    {
        Kind = kind;
        Card = card;
        DurationSeconds = durationSeconds;
    }

    /// <summary>"interstitial" or "video".</summary>
    public string Kind { get; }
    public HouseAd Card { get; }
    public float DurationSeconds { get; }
    public float ElapsedSeconds { get; internal set; }
}

/// <summary>One of our own promotional cards.</summary>
public sealed record HouseAd(string Title, string Tagline, Color Background, Color Accent);

/// <summary>The network that serves corner banners, interstitials and rewarded videos.</summary>
public interface IAdNetwork
{
    void Initialize(AdIdentifiers ids);
    void RequestBanner(AdCorner corner, AdSize size, string unitId);
    bool IsBannerLoaded(AdCorner corner);
    /// <summary>The card a loaded banner shows.</summary>
    HouseAd BannerCard(AdCorner corner);
    void RequestInterstitial(string unitId);
    bool IsInterstitialLoaded { get; }
    void ShowInterstitial();
    void RequestRewarded(string unitId);
    /// <summary>Advances loading and showing by real time.</summary>
    void Tick(float realSeconds);
    /// <summary>What covers the screen now, if anything.</summary>
    AdOverlay? Overlay { get; }
    void CloseOverlay();
}

/// <summary>The second network, serving the placement "video".</summary>
public interface IVideoAdNetwork
{
    void Initialize(string gameId);
    bool HasVideo(string placement);
    bool IsReady(string placement);
    void ShowVideo(string placement);
}
