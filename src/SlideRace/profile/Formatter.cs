using System.Globalization;

namespace SlideRace.Profile;

/// <summary>Texts for display: names cut to a maximum length, amounts in short form.</summary>
public static class Formatter
{
    public const int NAME_MAX_LENGTH = 20;

    /// <summary>
    /// The name cut to its first 20 text units. A cut that would split a surrogate pair stops before the pair,
    /// so no half character is shown.
    /// </summary>
    public static string FormatName(string name)
    {
        if (name == null) return "";
        if (name.Length <= NAME_MAX_LENGTH) return name;
        int cut = NAME_MAX_LENGTH;
        if (char.IsHighSurrogate(name[cut - 1]) && char.IsLowSurrogate(name[cut])) cut--;
        return name.Substring(0, cut);
    }

    /// <summary>An amount as 1.5B, 2.25M, 10K or a plain number of at most 7 significant digits.</summary>
    public static string FormatCash(float amount)
    {
        // The kept decimals are rounded from the amount taken to 7 significant digits.
        decimal value = ToSevenDigits(amount);
        if (amount > 1e9f || amount < -1e9f) return Short(value / 1_000_000_000m, 3) + "B";
        if (amount > 999999f || amount < -999999f) return Short(value / 1_000_000m, 2) + "M";
        if (amount > 9999f || amount < -9999f) return Short(value / 1_000m, 1) + "K";
        return value.ToString("G7", CultureInfo.InvariantCulture);
    }

    static decimal ToSevenDigits(float amount)
    {
        if (float.IsNaN(amount) || float.IsInfinity(amount)) return 0m;
        return decimal.Parse(((double)amount).ToString("G7", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    static string Short(decimal scaled, int decimals)
    {
        decimal rounded = Math.Round(scaled, decimals, MidpointRounding.AwayFromZero);
        string text = rounded.ToString("0." + new string('#', decimals), CultureInfo.InvariantCulture);
        return text == "-0" ? "0" : text;
    }
}
