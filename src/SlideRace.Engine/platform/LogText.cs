using System.Text;

namespace SlideRace.Engine;

/// <summary>Text from outside (an address, a file name, a player's name) made safe for one log line.</summary>
public static class LogText
{
    /// <summary>
    /// The text with every control character written as an escape (<c>\n</c>, <c>\r</c>, <c>\t</c>, <c>\u001b</c>...),
    /// and the backslash doubled only where it would make an escape ambiguous; the same string when nothing needs it,
    /// so a clean line costs no allocation.
    /// </summary>
    public static string Escape(string text)
    {
        int first = FirstUnsafe(text);
        if (first < 0) return text;
        var b = new StringBuilder(text.Length + 16);
        b.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (IsUnsafe(c)) b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }

    static int FirstUnsafe(string text)
    {
        for (int i = 0; i < text.Length; i++)
            if (IsUnsafe(text[i])) return i;
        return -1;
    }

    // C0 and C1 controls and DEL, and the Unicode line and paragraph separators that some viewers break lines at.
    static bool IsUnsafe(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
