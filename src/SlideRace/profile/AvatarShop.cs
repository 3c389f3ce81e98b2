using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Profile;

/// <summary>What a purchase did.</summary>
public enum PurchaseResult
{
    Bought,
    AlreadyOwned,
    TooFewCoins,
    NotForSale,
}

/// <summary>
/// The rider shop: which avatars the player owns, and buying one with coins from the wallet. The first four avatars
/// (the match-making's pictures), the default and any priced at nothing are free; the others are owned once bought,
/// in the stored set "OwnedAvatars" (their ids, comma-separated). Nothing is sold for money: every price is in coins.
/// </summary>
public static class AvatarShop
{
    public const string OwnedKey = "OwnedAvatars";
    /// <summary>The first avatars of the catalogue that are always free.</summary>
    public const int FreeAvatars = 4;
    // A stored set longer than this is no set this game wrote, and is read as nothing bought.
    const int LongestOwnedText = 4096;

    /// <summary>The avatar's price in coins; 0 for a free one.</summary>
    public static int PriceOf(AvatarsList catalogue, PlayerAvatar avatar)
    {
        if (avatar == null || catalogue == null) return 0;
        if (avatar == catalogue.DefaultAvatar || avatar == catalogue.BotAvatar) return 0;
        int index = catalogue.Avatars.IndexOf(avatar);
        if (index >= 0 && index < FreeAvatars) return 0;
        float price = avatar.Price;
        return float.IsFinite(price) && price > 0 ? (int)MathF.Min(MathF.Ceiling(price), Rewards.MaxWallet) : 0;
    }

    /// <summary>
    /// Whether the player may ride the avatar: free, bought, or already the profile's avatar (chosen before the shop
    /// put a price on it, it stays the player's).
    /// </summary>
    public static bool Owns(ISettingsStore settings, AvatarsList catalogue, PlayerAvatar avatar) =>
        avatar != null && (PriceOf(catalogue, avatar) == 0
            || string.Equals(settings.GetString(Prefs.k_playerAvatarId, ""), avatar.AvatarId, StringComparison.Ordinal)
            || OwnedIds(settings).Contains(avatar.AvatarId));

    /// <summary>Buys the avatar: takes its price from the wallet once and stores it as owned; nothing changes otherwise.</summary>
    public static PurchaseResult Buy(ISettingsStore settings, AvatarsList catalogue, PlayerAvatar avatar)
    {
        if (avatar == null || catalogue == null || catalogue.Avatars.IndexOf(avatar) < 0 || avatar.AvatarId.Contains(','))
            return PurchaseResult.NotForSale;
        if (Owns(settings, catalogue, avatar)) return PurchaseResult.AlreadyOwned;
        if (!Rewards.TrySpend(settings, PriceOf(catalogue, avatar))) return PurchaseResult.TooFewCoins;
        var owned = OwnedIds(settings);
        owned.Add(avatar.AvatarId);
        settings.SetString(OwnedKey, string.Join(",", owned));
        settings.Save();
        return PurchaseResult.Bought;
    }

    /// <summary>The line for a refused purchase: how many coins the avatar costs and how many the wallet holds.</summary>
    public static string TooFewCoinsText(int price, int wallet) =>
        "Not enough coins: need " + Formatter.FormatCash(price) + ", you have " + Formatter.FormatCash(wallet);

    static HashSet<string> OwnedIds(ISettingsStore settings)
    {
        string stored = settings.GetString(OwnedKey, "");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(stored) || stored.Length > LongestOwnedText) return ids;
        foreach (string id in stored.Split(',', StringSplitOptions.RemoveEmptyEntries)) ids.Add(id);
        return ids;
    }
}
