using SlideRace.Engine;

namespace SlideRace.Profile;

/// <summary>The profile's four stored texts; every read fetches and every write stores at once.</summary>
public static class Prefs
{
    public static readonly string k_playerName = "PlayerName";
    public static readonly string k_OtherName = "OtherName";
    public static readonly string k_OtherName1 = "OtherName1";
    public static readonly string k_playerAvatarId = "PlayerAvatarId";

    /// <summary>The stored settings the profile lives in; set by the profile facade when it is created.</summary>
    public static ISettingsStore Store { get; set; }

    public static string PlayerName
    {
        get => Get(k_playerName);
        set => Set(k_playerName, value);
    }

    public static string OtherName
    {
        get => Get(k_OtherName);
        set => Set(k_OtherName, value);
    }

    public static string OtherName1
    {
        get => Get(k_OtherName1);
        set => Set(k_OtherName1, value);
    }

    public static string PlayerAvatarId
    {
        get => Get(k_playerAvatarId);
        set => Set(k_playerAvatarId, value);
    }

    static string Get(string key) => Store?.GetString(key, "") ?? "";

    static void Set(string key, string value) => Store?.SetString(key, value ?? "");
}
