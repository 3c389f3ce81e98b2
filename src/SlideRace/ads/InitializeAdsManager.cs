/*
 * On start, stops early if the stored "RemoveAds" setting is 1; otherwise passes the identifiers
 * below to the ad service, shows the top-left banner and hides the other three.
 */
using SlideRace.Engine;

namespace SlideRace.Ads;

/// <summary>Hands the advertising identifiers to the service and starts it, unless "RemoveAds" is 1.</summary>
public sealed class InitializeAdsManager : Component
{
    public string AppID = "house-app";
    public string BannerID1 = "house-banner-top-left";
    public string BannerID2 = "house-banner-top-right";
    public string BannerID3 = "house-banner-bottom-left";
    public string BannerID4 = "house-banner-bottom-right";
    public string IntersID = "house-interstitial";
    public string RewardedID = "house-rewarded";
    public string GameID = "house-game";

    public override void Start()
    {
        // Stores 0 only when the key is missing, so an existing 1 survives.
        if (!Settings.HasKey("RemoveAds")) Settings.SetInt("RemoveAds", 0);
        if (Settings.GetInt("RemoveAds", 0) == 1) return;
        Ads.StartAds(new AdIdentifiers(AppID, BannerID1, BannerID2, BannerID3, BannerID4, IntersID, RewardedID, GameID));
        Ads.ShowBanner(AdCorner.TopLeft);
        Ads.HideBanner(AdCorner.TopRight);
        Ads.HideBanner(AdCorner.BottomLeft);
        Ads.HideBanner(AdCorner.BottomRight);
    }
}
