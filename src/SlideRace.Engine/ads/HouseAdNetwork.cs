namespace SlideRace.Engine;

/// <summary>
/// Our own ad network: it serves house advertisements (promotional cards the game hands in) with the timing of a
/// real one, banners after a short load, an interstitial and a video that cover the screen for a few seconds.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork, IVideoAdNetwork
{
    public const float BannerLoadSeconds = 1.2f;
    public const float InterstitialLoadSeconds = 2f;
    public const float VideoLoadSeconds = 3f;
    public const float InterstitialSeconds = 4f;
    public const float VideoSeconds = 6f;

    // Until the game hands in its own cards, one plain card keeps the network usable on its own.
    static readonly HouseAd[] PlainCards = { new("Advertisement", "", Color.FromHex(0x455A64), Color.FromHex(0xECEFF1)) };

    HouseAd[] cards = PlainCards;

    readonly float[] bannerLoad = { -1, -1, -1, -1 };
    readonly int[] bannerCard = new int[4];
    float interstitialLoad = -1;
    float videoLoad = -1;
    bool videoRequested;
    int nextCard;

    public bool Initialized { get; private set; }

    /// <summary>The promotional cards served in turn; the game hands in its own.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public IReadOnlyList<HouseAd> Cards
    {
        get => cards;
        set
        {
            cards = value == null || value.Count == 0 ? PlainCards : value.ToArray();
            nextCard = 0;
            Array.Clear(bannerCard);
        }
    }
    public AdOverlay? Overlay { get; private set; }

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

    public HouseAd BannerCard(AdCorner corner) => cards[bannerCard[(int)corner]];

    public void RequestInterstitial(string unitId)
    {
        if (interstitialLoad < 0) interstitialLoad = InterstitialLoadSeconds;
    }

    public bool IsInterstitialLoaded => interstitialLoad == 0;

    public void ShowInterstitial()
    {
        if (!IsInterstitialLoaded || Overlay != null) return;
        interstitialLoad = -1;
        Overlay = new AdOverlay("interstitial", cards[NextCard()], InterstitialSeconds);
    }

    public void RequestRewarded(string unitId) { }

    public bool HasVideo(string placement) => placement == AdService.VideoPlacement && videoRequested;

    public bool IsReady(string placement) => HasVideo(placement) && videoLoad == 0;

    public void ShowVideo(string placement)
    {
        if (!HasVideo(placement) || Overlay != null) return;
        Overlay = new AdOverlay("video", cards[NextCard()], VideoSeconds);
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
        nextCard = (nextCard + 1) % cards.Length;
        return card;
    }
}
