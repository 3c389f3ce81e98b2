using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using SlideRace.Engine;

namespace SlideRace.Menu;

/// <summary>The game's own privacy policy: a page shipped beside the program, opened in the browser or shown in the game.</summary>
public static partial class PrivacyPage
{
    public const string FileName = "privacy.html";

    /// <summary>Where the page is shipped: assets/pages beside the program.</summary>
    public static string FilePath => Path.Combine(AppContext.BaseDirectory, "assets", "pages", FileName);

    /// <summary>The page's "file://" address for the browser.</summary>
    public static string Url => new Uri(FilePath).AbsoluteUri;

    /// <summary>
    /// The page as plain paragraphs for the game's own panel: the headings and paragraphs below the title, in order,
    /// then where this run keeps its files.
    /// </summary>
    public static string ToPlainText(string html, string settingsFolder, string logFolder)
    {
        var text = new StringBuilder();
        foreach (Match m in Blocks().Matches(html ?? ""))
        {
            if (m.Groups[1].Value.Equals("h1", StringComparison.OrdinalIgnoreCase)) continue;
            string inner = WebUtility.HtmlDecode(Tags().Replace(m.Groups[2].Value, ""));
            inner = Spaces().Replace(inner, " ").Trim();
            if (inner.Length == 0) continue;
            if (text.Length > 0) text.Append("\n\n");
            text.Append(inner);
        }
        if (text.Length > 0) text.Append("\n\n");
        text.Append($"On this computer: the settings are in {settingsFolder}, the log in {logFolder}.");
        return text.ToString();
    }

    /// <summary>The page for this run's folders.</summary>
    public static string ToPlainText(string html) => ToPlainText(html, GameFolders.Folders.SettingsFolder(), GameFolders.Folders.LogFolder());

    [GeneratedRegex(@"<(h1|h2|h3|p|li)\b[^>]*>(.*?)</\1\s*>", RegexOptions.Singleline | RegexOptions.IgnoreCase)]
    private static partial Regex Blocks();

    [GeneratedRegex(@"<[^>]*>", RegexOptions.Singleline)]
    private static partial Regex Tags();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
