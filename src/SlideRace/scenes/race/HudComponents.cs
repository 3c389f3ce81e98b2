using SlideRace.Engine;
using SlideRace.Race;

namespace SlideRace.Scenes.Race;

/// <summary>Shows how many coins the player has caught against the coins a win needs.</summary>
public sealed class CoinCounter : Component, IFrameStep
{
    public playerC Rules;
    public UIText Label;
    int shown = -1;

    // Made with the scene, so not even the first race's coins allocate in a tick.
    public override void Awake()
    {
        for (int i = 0; i < texts.Length; i++) TextFor(i);
    }

    public void Update()
    {
        if (Rules == null || Label == null) return;
        int coins = CoinRule.CoinsIn(Rules.health);
        if (coins == shown) return;
        shown = coins;
        Label.Text = TextFor(coins);
    }

    // Each count's text is made once per run: a coin caught in a race allocates nothing after the first race.
    static readonly string[] texts = new string[256];

    static string TextFor(int coins)
    {
        string Make() => coins >= CoinRule.CoinsToWin ? coins + " coins - bar full!" : CoinText(coins);
        if (coins < 0 || coins >= texts.Length) return Make();
        return texts[coins] ??= Make();
    }

    /// <summary>The counter's text for a count short of a win ("0 / 27 coins").</summary>
    public static string CoinText(int coins) => coins + " / " + CoinRule.CoinsToWin + " coins";
}

/// <summary>Hides its object after a few seconds of real time (hints during the countdown).</summary>
public sealed class HideAfter : Component, IFrameStep
{
    public float Seconds = 4f;
    float age;

    public void Update()
    {
        age += Time.UnscaledDeltaTime;
        if (age >= Seconds) GameObject.SetActive(false);
    }
}

/// <summary>Explains a lost race on the fail panel: too few coins, or a rival was first.</summary>
public sealed class FailReason : Component, IFrameStep
{
    public UIImage HealthBar;
    public UIText Label;

    static readonly string TooFewCoins = $"Catch at least {CoinRule.CoinsToWin} coins to fill your bar!";

    public void Update()
    {
        if (Label == null || HealthBar == null) return;
        Label.Text = !CoinRule.Wins(HealthBar.FillAmount) ? TooFewCoins : "A rival reached the finish first. Try again!";
    }
}
