namespace SlideRace.Race;

/// <summary>
/// The health bar's coin rule, the one place it is written: each coin adds a fixed share of health, the bar is set
/// to the health before the coin is added, and a win needs the bar at least half full at the finish. Every text
/// that names the coins a win needs is made from <see cref="CoinsToWin"/>.
/// </summary>
public static class CoinRule
{
    public const float HealthPerCoin = 1.98f;
    public const float MaxHealth = 100f;
    /// <summary>The bar's fill a win needs at the finish (and from which it shows green).</summary>
    public const float WinningFill = 0.5f;

    /// <summary>The coins a win needs under this rule: 27, since the bar lags one coin behind the health.</summary>
    public static readonly int CoinsToWin = CountCoinsToWin();

    /// <summary>One coin caught: the bar's new fill (the health before this coin), and the health grows by a coin.</summary>
    public static float Catch(ref float health, float maxhealth)
    {
        float fill = health / maxhealth;
        health += HealthPerCoin;
        return fill;
    }

    /// <summary>Whether a bar this full wins at the finish.</summary>
    public static bool Wins(float fill) => fill >= WinningFill;

    /// <summary>The coins caught that made this much health.</summary>
    public static int CoinsIn(float health) => (int)MathF.Round(health / HealthPerCoin);

    // Caught as the race catches them, with the same arithmetic, so the count matches the bar exactly.
    static int CountCoinsToWin()
    {
        float health = 0f, fill = 0f;
        int coins = 0;
        while (!Wins(fill))
        {
            fill = Catch(ref health, MaxHealth);
            coins++;
        }
        return coins;
    }
}
