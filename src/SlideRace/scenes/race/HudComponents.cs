using SlideRace.Engine;
using SlideRace.Race;

namespace SlideRace.Scenes.Race;

/// <summary>Shows how many coins the player has caught against the 27 a win needs.</summary>
public sealed class CoinCounter : Component
{
    public playerC Rules;
    public UIText Label;
    public const int CoinsToWin = 27;
    int shown = -1;

    // Made with the scene, so not even the first race's coins allocate in a tick.
    public override void Awake()
    {
        for (int i = 0; i < texts.Length; i++) TextFor(i);
    }

    public override void Update()
    {
        if (Rules == null || Label == null) return;
        int coins = (int)MathF.Round(Rules.health / 1.98f);
        if (coins == shown) return;
        shown = coins;
        Label.Text = TextFor(coins);
    }

    // Each count's text is made once per run: a coin caught in a race allocates nothing after the first race.
    static readonly string[] texts = new string[256];

    static string TextFor(int coins)
    {
        string Make() => coins >= CoinsToWin ? coins + " coins - bar full!" : coins + " / " + CoinsToWin + " coins";
        if (coins < 0 || coins >= texts.Length) return Make();
        return texts[coins] ??= Make();
    }
}

/// <summary>Hides its object after a few seconds of real time (hints during the countdown).</summary>
public sealed class HideAfter : Component
{
    public float Seconds = 4f;
    float age;

    public override void Update()
    {
        age += Time.UnscaledDeltaTime;
        if (age >= Seconds) GameObject.SetActive(false);
    }
}

/// <summary>Explains a lost race on the fail panel: too few coins, or a rival was first.</summary>
public sealed class FailReason : Component
{
    public UIImage HealthBar;
    public UIText Label;

    public override void Update()
    {
        if (Label == null || HealthBar == null) return;
        Label.Text = HealthBar.FillAmount < 0.5f
            ? "Catch at least 27 coins to fill your bar!"
            : "A rival reached the finish first. Try again!";
    }
}
