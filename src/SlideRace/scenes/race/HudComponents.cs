using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.Race;
using SlideRace.State;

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

/// <summary>
/// The result panel's pay line: the race's coins counted up into the wallet, and what the run set ("New best!").
/// On the win panel it also names the run's time over the subtitle.
/// </summary>
public sealed class RunSummary : Component, IFrameStep
{
    const float CountSeconds = 1.2f;

    public CONTROLLER Controller;
    public UIText PayLabel;
    /// <summary>The win panel's subtitle, which shows the run's time; none on the fail panel.</summary>
    public UIText TimeLabel;
    float age;
    int shown = -1;

    public void Update()
    {
        var reward = Controller?.Reward;
        if (reward == null || PayLabel == null) return;
        age += Time.UnscaledDeltaTime;
        float t = Mathx.Clamp01(age / CountSeconds);
        int counted = (int)MathF.Round(reward.Coins * t);
        if (counted == shown) return;
        shown = counted;
        PayLabel.Text = PayText(reward, counted);
        if (TimeLabel != null && reward.WinSeconds is double seconds)
            TimeLabel.Text = "Time " + Rewards.FormatTime((float)seconds) + (reward.Record.NewBestTime ? " - New best!" : "");
    }

    /// <summary>"+12 coins - New best!  Wallet 340" as the count reaches <paramref name="counted"/> of the race's coins.</summary>
    public static string PayText(RaceReward reward, int counted)
    {
        string best = counted == reward.Coins && reward.Record.NewMostCoins ? " - New best!" : "";
        return "+" + counted + " coins" + best + "  Wallet " + Formatter.FormatCash(reward.WalletBefore + counted);
    }
}
