namespace SlideRace.Engine;

/// <summary>The form of an address that is handed to the system's opener: absolute http or https, nothing else.</summary>
public static class WebAddress
{
    /// <summary>
    /// The normalised absolute address (scheme and host in lower case, the rest escaped as a URI has it), or null
    /// when the text is no http or https address or holds whitespace or a control character anywhere but at its
    /// ends: one text must never reach the opener as two addresses or as an option.
    /// </summary>
    public static string? Normalise(string? text)
    {
        if (text == null) return null;
        text = text.Trim();
        if (text.Length == 0) return null;
        foreach (char c in text)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.IdnHost)) return null;
        string normal = uri.AbsoluteUri;
        foreach (char c in normal)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return null;
        return normal;
    }
}
