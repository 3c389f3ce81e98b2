namespace SlideRace.Engine;

/// <summary>
/// Our own ad network: it serves house advertisements (promotional cards for the game) with the timing of a
/// real one, banners after a short load, an interstitial and a video that cover the screen for a few seconds.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork, IVideoAdNetwork
{
    public const float BannerLoadSeconds = 1.2f;
    public const float InterstitialLoadSeconds = 2f;
    public const float VideoLoadSeconds = 3f;
    public const float InterstitialSeconds = 4f;
    public const float VideoSeconds = 6f;

    static readonly HouseAd[] Cards =
    {
        new("Slide Race", "Twenty slides. One splash. Can you win them all?", Color.FromHex(0x1E88E5), Color.FromHex(0xFFD54F)),
        new("Grab the boosts!", "Lightning pick-ups shoot you past your rivals.", Color.FromHex(0x8E24AA), Color.FromHex(0x80DEEA)),
        new("Collect coins", "Fill your bar with coins to claim the win.", Color.FromHex(0xF4511E), Color.FromHex(0xFFF176)),
        new("Dodge the hurdles", "Steer left and right, keep your speed.", Color.FromHex(0x00897B), Color.FromHex(0xFFCC80)),
        new("Make it yours", "Pick an avatar and a name in your profile.", Color.FromHex(0x3949AB), Color.FromHex(0xF48FB1)),
    };

    readonly float[] bannerLoad = { -1, -1, -1, -1 };
    readonly int[] bannerCard = new int[4];
    float interstitialLoad = -1;
    float videoLoad = -1;
    bool videoRequested;
    int nextCard;

    public bool Initialized { get; private set; }
    public AdOverlay Overlay { get; private set; }

    public void Initialize(AdIdentifiers ids) => Initialized = true;

    public void Initialize(string gameId)
    {
        videoRequested = true;
        videoLoad = VideoLoadSeconds;
    }

    public void RequestBanner(AdCorner corner, AdSize size, string unitId)
    {
        bannerLoad[(int)corner] = BannerLoadSeconds;
        bannerCard[(int)corner] = NextCard();
    }

    public bool IsBannerLoaded(AdCorner corner) => bannerLoad[(int)corner] == 0;

    public HouseAd BannerCard(AdCorner corner) => Cards[bannerCard[(int)corner]];

    public void RequestInterstitial(string unitId)
    {
        if (interstitialLoad < 0) interstitialLoad = InterstitialLoadSeconds;
    }

    public bool IsInterstitialLoaded => interstitialLoad == 0;

    public void ShowInterstitial()
    {
        if (!IsInterstitialLoaded || Overlay != null) return;
        interstitialLoad = -1;
        Overlay = new AdOverlay("interstitial", Cards[NextCard()], InterstitialSeconds);
    }

    public void RequestRewarded(string unitId) { }

    public bool HasVideo(string placement) => placement == AdService.VideoPlacement && videoRequested;

    public bool IsReady(string placement) => HasVideo(placement) && videoLoad == 0;

    public void ShowVideo(string placement)
    {
        if (!HasVideo(placement) || Overlay != null) return;
        Overlay = new AdOverlay("video", Cards[NextCard()], VideoSeconds);
        videoLoad = VideoLoadSeconds;
    }

    public void Tick(float realSeconds)
    {
        for (int i = 0; i < 4; i++)
            if (bannerLoad[i] > 0) bannerLoad[i] = MathF.Max(0, bannerLoad[i] - realSeconds);
        if (interstitialLoad > 0) interstitialLoad = MathF.Max(0, interstitialLoad - realSeconds);
        if (videoLoad > 0 && Overlay == null) videoLoad = MathF.Max(0, videoLoad - realSeconds);
        if (Overlay != null)
        {
            Overlay.ElapsedSeconds += realSeconds;
            if (Overlay.ElapsedSeconds >= Overlay.DurationSeconds) Overlay = null;
        }
    }

    public void CloseOverlay() => Overlay = null;

    int NextCard()
    {
        int card = nextCard;
        nextCard = (nextCard + 1) % Cards.Length;
        return card;
    }
}
