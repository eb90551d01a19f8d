namespace Curbside.Engine.Ui;

/// <summary>
/// The bracketed markup codes text may carry: colours "[rrggbb]", "[rrggbbaa]", alpha "[aa]", "[-]" (end of colour),
/// "[b]", "[i]", "[u]", "[s]", "[sub]", "[sup]", "[c]", "[url=...]" and their closing forms. Labels show text
/// with the codes removed.
/// </summary>
public static class Markup
{
    static readonly string[] Tags = { "-", "b", "/b", "i", "/i", "u", "/u", "s", "/s", "sub", "/sub", "sup", "/sup", "c", "/c", "/url" };

    /// <summary>The text with every markup code removed (the same string when it has none).</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf('[') < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[')
            {
                int len = CodeLength(text, i);
                if (len > 0) { i += len; continue; }
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>Length of the markup code starting at <paramref name="start"/>, or 0 when none starts there.</summary>
    static int CodeLength(string s, int start)
    {
        int close = s.IndexOf(']', start + 1);
        if (close < 0) return 0;
        var inner = s.AsSpan(start + 1, close - start - 1);
        if ((inner.Length == 6 || inner.Length == 8 || inner.Length == 2) && IsHex(inner)) return close - start + 1;
        foreach (var t in Tags) if (inner.SequenceEqual(t)) return close - start + 1;
        if (inner.StartsWith("url=", StringComparison.Ordinal)) return close - start + 1;
        return 0;
    }

    static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (char c in s) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
