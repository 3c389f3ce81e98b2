using System.Numerics;

namespace SlideRace.Engine;

/// <summary>
/// The process-wide advertising service over two networks; created with the host and kept across scene loads.
/// </summary>
public sealed class AdService : IAdService
{
    public const string VideoPlacement = "video";

    readonly GameHost host;
    readonly IAdNetwork network;
    readonly IVideoAdNetwork? video;
    readonly bool[] hidden = new bool[4];

    public AdService(GameHost host, IAdNetwork network)
    {
        this.host = host;
        this.network = network;
        video = network as IVideoAdNetwork;
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(Identifiers))]
    public bool IsStarted { get; private set; }
    public AdIdentifiers? Identifiers { get; private set; }
    public IAdNetwork Network => network;

    /// <summary>How many times each kind was shown, for tests and the log.</summary>
    public int InterstitialsShown { get; private set; }
    public int VideosShown { get; private set; }

    public void StartAds(AdIdentifiers ids)
    {
        if (IsStarted) return;
        IsStarted = true;
        Identifiers = ids;
        network.Initialize(ids);
        video?.Initialize(ids.GameID);
        network.RequestBanner(AdCorner.TopLeft, AdSize.Banner, ids.BannerID1);
        network.RequestBanner(AdCorner.TopRight, AdSize.Banner, ids.BannerID2);
        network.RequestBanner(AdCorner.BottomLeft, AdSize.MediumRectangle, ids.BannerID3);
        network.RequestBanner(AdCorner.BottomRight, AdSize.MediumRectangle, ids.BannerID4);
        network.RequestInterstitial(ids.IntersID);
        network.RequestRewarded(ids.RewardedID);
        host.Log.Info("Advertising started");
    }

    public void ShowBanner(AdCorner corner)
    {
        if (!IsStarted) return;
        hidden[(int)corner] = false;
    }

    public void HideBanner(AdCorner corner)
    {
        if (!IsStarted) return;
        hidden[(int)corner] = true;
    }

    /// <summary>Whether the corner's banner is on screen: loaded and not hidden.</summary>
    public bool IsBannerVisible(AdCorner corner) => IsStarted && !hidden[(int)corner] && network.IsBannerLoaded(corner);

    public static AdSize SizeOf(AdCorner corner) => corner is AdCorner.TopLeft or AdCorner.TopRight ? AdSize.Banner : AdSize.MediumRectangle;

    public HouseAd BannerCard(AdCorner corner) => network.BannerCard(corner);

    public void ShowBreakAd()
    {
        if (!IsStarted) return;
        if (video != null && video.IsReady(VideoPlacement)) PlayVideo(video);
        else ShowInterstitial();
    }

    public void ShowInterstitial()
    {
        if (!IsStarted) return;
        // One advertisement covers the screen at a time; a loaded one waits for the next call.
        if (network.IsInterstitialLoaded && network.Overlay == null)
        {
            network.ShowInterstitial();
            InterstitialsShown++;
        }
        network.RequestInterstitial(Identifiers.IntersID);
    }

    public void ShowVideoAd()
    {
        if (!IsStarted) return;
        if (video != null && video.HasVideo(VideoPlacement)) PlayVideo(video);
    }

    void PlayVideo(IVideoAdNetwork video)
    {
        if (network.Overlay != null) return;
        video.ShowVideo(VideoPlacement);
        VideosShown++;
    }

    /// <summary>The advertisement covering the screen, if any.</summary>
    public AdOverlay? Overlay => IsStarted ? network.Overlay : null;
    public bool OverlayVisible => Overlay != null;

    /// <summary>The overlay's close button in pixels (origin bottom left) for the current window.</summary>
    public ScreenRect CloseButtonRect
    {
        get
        {
            float size = MathF.Max(44, MathF.Min(host.ScreenWidth, host.ScreenHeight) * 0.1f);
            float margin = size * 0.3f;
            return new ScreenRect(host.ScreenWidth - size - margin, host.ScreenHeight - size - margin, size, size);
        }
    }

    internal void Tick(float realSeconds)
    {
        if (IsStarted) network.Tick(realSeconds);
    }

    /// <summary>
    /// The close button ends the overlay, and so does a key or gamepad button that would press it (the only one it
    /// has); the interface gets no input while it shows.
    /// </summary>
    internal void HandleOverlayInput(InputState input)
    {
        bool close = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)
            || input.GetKeyDown(Key.PadA) || input.GetKeyDown(Key.PadB) || input.GetKeyDown(Key.PadStart) || input.GetKeyDown(Key.PadBack);
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            if (t.Phase == TouchPhase.Began && CloseButtonRect.Contains(t.Position)) close = true;
        }
        if (close) network.CloseOverlay();
    }

    /// <summary>Closes the overlay as the close button does.</summary>
    public void CloseOverlay() => network.CloseOverlay();
}
