using System.Globalization;
using SlideRace.Engine;

namespace SlideRace.State;

/// <summary>
/// The player's stored rewards: the coin wallet every finished race pays into, and each level's best run (the
/// fastest win from "GO!" to the line, in game time, and the most coins caught). A stored value no build wrote
/// (negative, beyond the bounds) reads as none.
/// </summary>
public static class Rewards
{
    /// <summary>Stored integer: the coins in the wallet.</summary>
    public const string WalletKey = "Wallet";
    /// <summary>The most the wallet holds; a race's coins beyond it are not kept.</summary>
    public const int MaxWallet = 99_999_999;
    // A day of racing: a stored best time beyond it is no time this game could have written.
    const int MaxBestMilliseconds = 24 * 60 * 60 * 1000;
    const int MaxBestCoins = 100_000;

    /// <summary>Stored integer: a level's fastest win in milliseconds of game time, "BestTime1" for level 1.</summary>
    public static string BestTimeKey(int level) => "BestTime" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stored integer: the most coins caught in a finished race of a level, "BestCoins1" for level 1.</summary>
    public static string BestCoinsKey(int level) => "BestCoins" + level.ToString(CultureInfo.InvariantCulture);

    public static int Wallet(ISettingsStore settings)
    {
        int stored = settings.GetInt(WalletKey, 0);
        return stored < 0 || stored > MaxWallet ? 0 : stored;
    }

    /// <summary>Adds a race's coins to the wallet and stores it; the new amount.</summary>
    public static int Pay(ISettingsStore settings, int coins)
    {
        long total = (long)Wallet(settings) + Math.Max(0, coins);
        int kept = (int)Math.Min(total, MaxWallet);
        settings.SetInt(WalletKey, kept);
        settings.Save();
        return kept;
    }

    /// <summary>Takes a price from the wallet if it holds enough; false (and nothing taken) if not.</summary>
    public static bool TrySpend(ISettingsStore settings, int price)
    {
        if (price < 0) return false;
        int wallet = Wallet(settings);
        if (wallet < price) return false;
        settings.SetInt(WalletKey, wallet - price);
        settings.Save();
        return true;
    }

    /// <summary>A level's fastest win in seconds, or none.</summary>
    public static float? BestTime(ISettingsStore settings, int level)
    {
        int stored = settings.GetInt(BestTimeKey(level), 0);
        return stored <= 0 || stored > MaxBestMilliseconds ? null : stored / 1000f;
    }

    /// <summary>A level's most coins in a finished race, or none.</summary>
    public static int? BestCoins(ISettingsStore settings, int level)
    {
        if (!settings.HasKey(BestCoinsKey(level))) return null;
        int stored = settings.GetInt(BestCoinsKey(level), -1);
        return stored < 0 || stored > MaxBestCoins ? null : stored;
    }

    /// <summary>
    /// Keeps a finished race's run where it beats the stored best: its coins always count, its time only for a win
    /// (a lost run's time is no record). Only a better value replaces a stored one.
    /// </summary>
    public static RunRecord Record(ISettingsStore settings, int level, int coins, double? winSeconds)
    {
        bool newCoins = false, newTime = false;
        coins = Math.Clamp(coins, 0, MaxBestCoins);
        int? bestCoins = BestCoins(settings, level);
        if (bestCoins == null || coins > bestCoins)
        {
            settings.SetInt(BestCoinsKey(level), coins);
            newCoins = coins > 0;
        }
        if (winSeconds is double seconds && seconds > 0 && seconds * 1000 < MaxBestMilliseconds)
        {
            int ms = Math.Max(1, (int)Math.Round(seconds * 1000));
            float? bestTime = BestTime(settings, level);
            if (bestTime == null || ms < settings.GetInt(BestTimeKey(level), 0))
            {
                settings.SetInt(BestTimeKey(level), ms);
                newTime = true;
            }
        }
        settings.Save();
        return new RunRecord(newTime, newCoins);
    }

    /// <summary>A best time for display: "42.37 s".</summary>
    public static string FormatTime(float seconds) => seconds.ToString("0.00", CultureInfo.InvariantCulture) + " s";
}

/// <summary>What a finished race set: the level's best time (a first win sets one), its most coins (a first race with any).</summary>
public readonly record struct RunRecord(bool NewBestTime, bool NewMostCoins)
{
    public bool Any => NewBestTime || NewMostCoins;
}
