using System.Globalization;
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.State;

namespace SlideRace.Scenes.Menu;

/// <summary>Shows the player's name on the main page, or a greeting for a new rider.</summary>
public sealed class ProfileNameLabel : Component
{
    public UIText Label;

    // The name only changes in the profile editor, another scene, so one read of the stored text is enough.
    public override void Start()
    {
        var info = PlayerInfo.Instance;
        if (info == null || Label == null) return;
        string name = info.PlayerName;
        Label.Text = name == "" ? "Welcome, rider!" : Formatter.FormatName(name);
    }
}

/// <summary>Animated dots after a label ("Finding opponents...").</summary>
public sealed class DotsLabel : Component, IFrameStep
{
    public UIText Label;
    public string BaseText = "";
    float age;
    int dots = -1;
    static readonly string[] Suffix = { "", ".", "..", "..." };
    readonly string[] texts = new string[4];

    public override void Start()
    {
        for (int i = 0; i < 4; i++) texts[i] = BaseText + Suffix[i];
    }

    public void Update()
    {
        age += Time.UnscaledDeltaTime;
        int n = (int)(age * 3) % 4;
        if (n == dots || Label == null) return;
        dots = n;
        Label.Text = texts[n];
    }
}

/// <summary>Shows the coin wallet on the main page ("340 coins", "12.5K coins").</summary>
public sealed class WalletLabel : Component
{
    public UIText Label;

    // The wallet changes only in a race or in the profile editor, other scenes: one read is enough.
    public override void Start()
    {
        if (Label != null) Label.Text = Text(Settings);
    }

    public static string Text(ISettingsStore settings) => Formatter.FormatCash(Rewards.Wallet(settings)) + " coins";
}

/// <summary>
/// Shows a level's best run on its button, under a smaller number: the fastest win ("42.4s") and the most coins
/// ("31c"); before a first race the button shows its number alone.
/// </summary>
public sealed class BestRunLabel : Component
{
    const float NumberSizeWithRecord = 52;

    public int Level;
    public UIText Number;
    public UIText TimeText;
    public UIText CoinsText;

    public override void Start()
    {
        var (time, coins) = Texts(Settings, Level);
        if (TimeText != null) TimeText.Text = time;
        if (CoinsText != null) CoinsText.Text = coins;
        if (Number == null || (time == "" && coins == "")) return;
        Number.FontSize = NumberSizeWithRecord;
        var rect = Number.GetComponent<UIRect>();
        if (rect != null) rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, rect.AnchoredPosition.Y + 42);
    }

    /// <summary>The best time ("42.4s", after a win) and the most coins ("31c"); empty where there is none.</summary>
    public static (string Time, string Coins) Texts(ISettingsStore settings, int level)
    {
        var time = Rewards.BestTime(settings, level);
        var coins = Rewards.BestCoins(settings, level);
        return (time is float t ? t.ToString("0.0", CultureInfo.InvariantCulture) + "s" : "",
            coins is int c ? c.ToString(CultureInfo.InvariantCulture) + "c" : "");
    }
}
